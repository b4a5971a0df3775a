/*
 * Measures the full life of a short-lived object: copy, destroy, and the tick that completes the
 * removal. Run builds a three-level template, bullet over trail over glow, whose components refer
 * to each other, then repeats the cycle under one "level" parent. A final object count shows that
 * nothing piled up.
 */
namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// Copying a small bullet-like template (three objects, a few components, in-hierarchy references), removing it,
/// and the frame whose end takes the removal: every measured call pays for both.
/// </summary>
public sealed class InstantiateScenario : IScenario
{
    const int Copies = 5_000;

    public string Name => "core-instantiate";

    sealed class Projectile : Behaviour
    {
        public float damage = 10f;
        public float speed = 30f;
        public Transform? trail;
        public Transform? glow;
        public List<int> hits = new();

        protected override void Update() => transform.localPosition += transform.forward * speed * Time.deltaTime;
    }

    sealed class Decoration : Behaviour
    {
        public float spin = 90f;
        public Projectile? owner;
    }

    public void Run()
    {
        var scene = new Scene(seed: 1);
        var template = new GameObject("bullet").AddComponent<Projectile>();
        var trail = new GameObject("trail");
        trail.transform.SetParent(template.transform, false);
        var glow = new GameObject("glow");
        glow.transform.SetParent(trail.transform, false);
        // References run both ways, from the bullet down to its children and from each Decoration
        // back up, so a copy has links at several depths to deal with.
        template.trail = trail.transform;
        template.glow = glow.transform;
        trail.AddComponent<Decoration>().owner = template;
        glow.AddComponent<Decoration>().owner = template;

        var parent = scene.CreateObject("level").transform;
        OpStats.Measure(Name + " (copied, removed, frame run)", warmup: 2_000, count: Copies, () =>
        {
            // The tick belongs inside the measured call: without it removals would queue up and
            // their cost would go uncounted.
            scene.Destroy(scene.Instantiate(template, Vector3.UnitY, Quaternion.Identity, parent).gameObject);
            scene.Tick(1f / 60f);
        });
        // Only "level" should remain; the template was made with new GameObject, not through the
        // scene, and is not part of this count.
        if (scene.Objects.Count != 1) throw new InvalidOperationException($"{scene.Objects.Count} objects left; removal did not keep up.");
    }
}
