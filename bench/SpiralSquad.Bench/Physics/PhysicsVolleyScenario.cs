namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// 125 solid dynamic bullets fired at once from one muzzle in a fan, over a floor among 250 kinematic
/// enemies, and the frame that steps them: every measured call fires the pooled bullets, ticks the scene
/// once and puts them back. Bullets share a layer set apart from itself, as the content's table does.
/// </summary>
public sealed class PhysicsVolleyScenario : IScenario
{
    const int Bullets = 125;
    const int Enemies = 250;
    const int BulletLayer = 13;
    const int EnemyLayer = 12;

    public string Name => "physics-volley";

    public void Run()
    {
        var scene = new Scene(seed: 5);
        scene.Physics.IgnoreLayerCollision(BulletLayer, BulletLayer, true);
        var floor = scene.CreateObject("floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        for (var i = 0; i < Enemies; i++)
        {
            var enemy = scene.CreateObject("enemy");
            enemy.layer = EnemyLayer;
            enemy.transform.position = new Vector3(scene.Random.Range(-15f, 15f), 0f, scene.Random.Range(-15f, 15f));
            var capsule = enemy.AddComponent<CapsuleCollider>();
            capsule.isTrigger = true;
            capsule.center = new Vector3(0f, 0.75f, 0f);
            capsule.radius = 0.4f;
            capsule.height = 1.5f;
            enemy.AddComponent<Rigidbody>().isKinematic = true;
        }
        var bullets = new Rigidbody[Bullets];
        for (var i = 0; i < Bullets; i++)
        {
            var bullet = scene.CreateObject("bullet");
            bullet.layer = BulletLayer;
            bullet.AddComponent<SphereCollider>().radius = 0.1f;
            bullets[i] = bullet.AddComponent<Rigidbody>();
            bullets[i].useGravity = false;
            bullet.SetActive(false);
        }
        scene.Tick(1f / 60f);

        var muzzle = new Vector3(0f, 0.6f, 0f);
        var slowest = float.PositiveInfinity;
        OpStats.Measure(Name + " (125 bullets fired from one point, one frame)", warmup: 200, count: 2_000, () =>
        {
            for (var i = 0; i < Bullets; i++)
            {
                var angle = i * MathF.Tau / Bullets;
                bullets[i].position = muzzle;
                bullets[i].gameObject.SetActive(true);
                bullets[i].velocity = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 20f;
            }
            scene.Tick(1f / 60f);
            for (var i = 0; i < Bullets; i++)
            {
                slowest = MathF.Min(slowest, bullets[i].velocity.Length());
                bullets[i].gameObject.SetActive(false);
            }
        });
        if (slowest < 19.9f) throw new InvalidOperationException($"A bullet slowed to {slowest} u/s: bullets met each other.");
    }
}
