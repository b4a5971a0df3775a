namespace SpiralSquad.Platform;

/// <summary>
/// A particle effect simulated with the scene (scaled time unless <see cref="useUnscaledTime"/>), so tests
/// read its playback time and particle count headless and the window draws what it holds. A cycle lasts
/// <see cref="duration"/> seconds: <see cref="burstCount"/> particles at its start and
/// <see cref="rateOverTime"/> per second through it; a looping effect starts the next cycle, another stops
/// emitting and stops playing once its last particle has died. Particles live in world space in the scene's
/// <see cref="ParticleWorld"/>, at most <see cref="maxParticles"/> (the burst alone for a single burst), each
/// drawn from a generator seeded per effect. Duration, looping, capacity and time kind are read when a cycle
/// starts; speed, lifetime and gravity at each emission; colour and sizes whenever particles are read.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public float duration = 1f;
    public bool looping;
    public bool playOnAwake = true;
    public bool useUnscaledTime;
    public Color startColor = Color.White;
    public float startSize = 0.2f;
    public float startSpeed = 3f;
    public float startLifetime = 0.8f;
    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float endSizeMultiplier = 1f;
    /// <summary>When set, a particle's alpha falls to 0 over its life.</summary>
    public bool fadeOut = true;
    /// <summary>Multiple of 9.81 u/s² pulling particles down.</summary>
    public float gravityModifier;
    public float rateOverTime = 10f;
    public int burstCount;
    public int maxParticles = 200;
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 0.5f;
    /// <summary>Opening half-angle of the cone, degrees.</summary>
    public float shapeAngle = 25f;
    public Vector3 boxSize = Vector3.One;

    // Where the scene's particle world keeps this effect's state, from its first play until it is removed.
    ParticleWorld? world;
    int slot = -1;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => world?.TimeOf(slot) ?? 0f;
    public bool isPlaying => world?.IsPlaying(slot) ?? false;
    public bool isEmitting => world?.IsEmitting(slot) ?? false;
    public int particleCount => world?.CountOf(slot) ?? 0;

    /// <summary>Starts a cycle from time 0 unless already playing; <paramref name="withChildren"/> also plays effects below. An effect outside a scene does not play.</summary>
    public void Play(bool withChildren = true)
    {
        if (!isPlaying) Restart();
        if (withChildren) ForChildren(transform, static e => e.Play(false));
    }

    /// <summary>Stops emitting and playing; live particles fly on until they die.</summary>
    public void Stop(bool withChildren = true)
    {
        world?.Stop(slot);
        if (withChildren) ForChildren(transform, static e => e.Stop(false));
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => world?.Drop(slot);

    /// <summary>A live particle as drawn now, in emission order (walks every batch of the scene: for tests and tools).</summary>
    public Particle GetParticle(int index) =>
        world is null ? throw new ArgumentOutOfRangeException(nameof(index)) : world.ParticleOf(slot, index, this);

    protected override void OnEnable()
    {
        if (playOnAwake) Restart();
    }

    protected override void OnDisable()
    {
        if (world is null) return;
        world.Stop(slot);
        world.Drop(slot);
    }

    void Restart()
    {
        if (world is null)
        {
            if (gameObject.scene is not { } scene) return;
            world = scene.Rendering.Particles;
            slot = world.Acquire(this);
        }
        world.Restart(slot, this);
    }

    internal override void OnRemovedFromScene(Scene scene)
    {
        world?.Release(slot);
        world = null;
        slot = -1;
    }

    internal override void JoinSystem(Scene scene) => world?.SetLive(slot, true);
    internal override void LeaveSystem(Scene scene) => world?.SetLive(slot, false);

    static void ForChildren(Transform parent, Action<ParticleEffect> action)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            var components = go.Components;
            for (var j = 0; j < components.Count; j++)
                if (components[j] is ParticleEffect effect) action(effect);
            ForChildren(children[i], action);
        }
    }
}
