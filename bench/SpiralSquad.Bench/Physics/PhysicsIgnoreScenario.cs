namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// An enemy bullet that ignores every one of 250 enemies, as a bullet does when it is made, then is removed:
/// every measured call makes the bullet, sets the 250 pairs, removes it and runs the frame that takes the removal.
/// </summary>
public sealed class PhysicsIgnoreScenario : IScenario
{
    const int Enemies = 250;

    public string Name => "physics-ignore";

    public void Run()
    {
        var scene = new Scene(seed: 3);
        var enemies = new Collider[Enemies];
        for (var i = 0; i < Enemies; i++)
        {
            var enemy = scene.CreateObject("enemy");
            enemy.transform.position = new Vector3(i % 25 * 2f, 0f, i / 25 * 2f);
            enemies[i] = enemy.AddComponent<SphereCollider>();
        }
        var template = new GameObject("bullet");
        template.AddComponent<SphereCollider>().radius = 0.1f;
        template.AddComponent<Rigidbody>().useGravity = false;
        var far = new Vector3(-100f, 0f, 0f);

        OpStats.Measure(Name + " (bullet made, 250 pairs ignored, removed, frame run)", warmup: 2_000, count: 5_000, () =>
        {
            var bullet = scene.Instantiate(template, far, Quaternion.Identity).GetComponent<Collider>()!;
            foreach (var enemy in enemies) scene.Physics.IgnoreCollision(bullet, enemy, true);
            scene.Destroy(bullet.gameObject);
            scene.Tick(1f / 60f);
        });
        if (scene.Objects.Count != Enemies) throw new InvalidOperationException($"{scene.Objects.Count} objects left; removal did not keep up.");
    }
}
