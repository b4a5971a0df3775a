namespace SpiralSquad.Platform;

/// <summary>
/// A particle effect simulated with the scene (scaled time unless <see cref="useUnscaledTime"/>), so tests
/// read its playback time and particle count headless and the window draws what it holds. A cycle lasts
/// <see cref="duration"/> seconds: <see cref="burstCount"/> particles at its start and
/// <see cref="rateOverTime"/> per second through it; a looping effect starts the next cycle, another stops
/// emitting and stops playing once its last particle has died. Particles live in world space, pooled in
/// arrays of <see cref="maxParticles"/> (of the burst alone for a single burst), each drawn from a generator
/// seeded per effect.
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

    internal int renderIndex = -1;
    // Rented from the scene while the effect lives, so effects made and removed all fight long allocate nothing.
    ParticleBuffers? buffers;
    Vector3[]? positions;
    Vector3[]? velocities;
    float[]? ages;
    float[]? lifetimes;
    int count;
    float playbackTime;
    float emitDebt;
    bool playing;
    bool emitting;
    RandomGenerator? random;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => playbackTime;
    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public int particleCount => count;

    /// <summary>Starts a cycle from time 0 unless already playing; <paramref name="withChildren"/> also plays effects below.</summary>
    public void Play(bool withChildren = true)
    {
        if (!playing) Restart();
        if (withChildren) ForChildren(transform, static e => e.Play(false));
    }

    /// <summary>Stops emitting and playing; live particles fly on until they die.</summary>
    public void Stop(bool withChildren = true)
    {
        emitting = playing = false;
        if (withChildren) ForChildren(transform, static e => e.Stop(false));
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    public Particle GetParticle(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        var t = lifetimes![index] > 0f ? Math.Clamp(ages![index] / lifetimes[index], 0f, 1f) : 1f;
        var size = startSize * (1f + (endSizeMultiplier - 1f) * t);
        var color = fadeOut ? startColor.WithAlpha(startColor.a * (1f - t)) : startColor;
        return new Particle(positions![index], size, color);
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Restart();
    }

    protected override void OnDisable()
    {
        playing = emitting = false;
        count = 0;
    }

    protected override void Update()
    {
        if (!playing && count == 0) return;
        var dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
    }

    void Restart()
    {
        EnsurePool();
        playing = emitting = true;
        playbackTime = 0f;
        emitDebt = 0f;
        Emit(burstCount);
    }

    void Simulate(float dt)
    {
        Age(dt);
        if (emitting)
        {
            var cycle = MathF.Max(duration, 1e-3f);
            var step = MathF.Min(dt, cycle - playbackTime);
            EmitOver(step);
            playbackTime += step;
            if (playbackTime >= cycle)
            {
                if (looping)
                {
                    playbackTime = 0f;
                    Emit(burstCount);
                    EmitOver(dt - step);
                    playbackTime = MathF.Min(dt - step, cycle);
                }
                else
                {
                    playbackTime = cycle;
                    emitting = false;
                }
            }
        }
        // A finished cycle keeps playing until its last particle has died.
        if (!emitting && count == 0) playing = false;
    }

    void EmitOver(float seconds)
    {
        if (seconds <= 0f || rateOverTime <= 0f) return;
        emitDebt += rateOverTime * seconds;
        var n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);
    }

    void Age(float dt)
    {
        if (count == 0) return;
        // Ages first, then the dead are swapped out in the order a single pass would, then the survivors move:
        // three tight loops over spans in place of one branching loop over four arrays.
        var age = ages.AsSpan(0, count);
        var life = lifetimes.AsSpan(0, count);
        var anyDead = false;
        for (var i = 0; i < age.Length; i++)
        {
            age[i] += dt;
            anyDead |= age[i] >= life[i];
        }
        if (anyDead) RemoveDead();
        var gravity = new Vector3(0f, -9.81f * gravityModifier * dt, 0f);
        var velocity = velocities.AsSpan(0, count);
        var position = positions.AsSpan(0, count);
        for (var i = 0; i < velocity.Length; i++)
        {
            velocity[i] += gravity;
            position[i] += velocity[i] * dt;
        }
    }

    void RemoveDead()
    {
        var i = 0;
        while (i < count)
        {
            if (ages![i] < lifetimes![i])
            {
                i++;
                continue;
            }
            count--;
            positions![i] = positions[count];
            velocities![i] = velocities[count];
            ages[i] = ages[count];
            lifetimes[i] = lifetimes[count];
        }
    }

    void Emit(int n)
    {
        if (n <= 0 || positions is null) return;
        var rotation = transform.rotation;
        var origin = transform.position;
        var scale = transform.lossyScale;
        // A blast is mostly placed unrotated: turning each start point by the identity would change nothing.
        var turned = rotation != Quaternion.Identity;
        for (var k = 0; k < n && count < positions.Length; k++)
        {
            StartPoint(out var local, out var direction);
            local *= scale;
            positions[count] = origin + (turned ? Vector3.Transform(local, rotation) : local);
            velocities![count] = (turned ? Vector3.Transform(direction, rotation) : direction) * startSpeed;
            ages![count] = 0f;
            lifetimes![count] = MathF.Max(startLifetime, 0f);
            count++;
        }
    }

    void StartPoint(out Vector3 position, out Vector3 direction)
    {
        var rng = random!;
        switch (shape)
        {
            case ParticleShape.Sphere:
                position = rng.InsideUnitSphere() * shapeRadius;
                direction = position.LengthSquared() > 1e-10f ? Vector3.Normalize(position) : Vector3.UnitY;
                break;
            case ParticleShape.Circle:
                var angle = rng.Range(0f, MathF.Tau);
                direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                position = direction * shapeRadius;
                break;
            case ParticleShape.Box:
                position = new Vector3(rng.Range(-0.5f, 0.5f) * boxSize.X, rng.Range(-0.5f, 0.5f) * boxSize.Y, rng.Range(-0.5f, 0.5f) * boxSize.Z);
                direction = Vector3.UnitY;
                break;
            default:
                var u = rng.InsideUnitCircle();
                position = new Vector3(u.X * shapeRadius, 0f, u.Y * shapeRadius);
                var spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * (MathF.PI / 180f));
                direction = Vector3.Normalize(new Vector3(u.X * spread, 1f, u.Y * spread));
                break;
        }
    }

    void EnsurePool()
    {
        var capacity = Capacity();
        if (buffers is not null && buffers.positions.Length == capacity) return;
        var rendering = gameObject.scene?.Rendering;
        ParticleBuffers rented;
        if (buffers is null) rented = rendering?.RentParticleBuffers(capacity, rendering.NextParticleSeed()) ?? new ParticleBuffers(capacity, 1);
        else
        {
            // A new size keeps the effect's own stream going.
            rented = rendering?.RentParticleBuffers(capacity, 1) ?? new ParticleBuffers(capacity, 1);
            (rented.random, buffers.random) = (buffers.random, rented.random);
            rendering?.ReturnParticleBuffers(buffers);
        }
        buffers = rented;
        positions = rented.positions;
        velocities = rented.velocities;
        ages = rented.ages;
        lifetimes = rented.lifetimes;
        random = rented.random;
        count = 0;
    }

    /// <summary>
    /// Room for what can live at once: <see cref="maxParticles"/>, or only the burst for a single cycle that
    /// emits nothing over time (a blast), so the thousands of blasts of a heavy fight stay small in memory.
    /// </summary>
    int Capacity()
    {
        var capacity = Math.Max(0, maxParticles);
        return looping || rateOverTime > 0f ? capacity : Math.Min(capacity, Math.Max(0, burstCount));
    }

    internal override void OnRemovedFromScene(Scene scene)
    {
        if (buffers is null) return;
        scene.Rendering.ReturnParticleBuffers(buffers);
        buffers = null;
        positions = velocities = null;
        ages = lifetimes = null;
        random = null;
        count = 0;
    }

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

    internal override void JoinSystem(Scene scene) => scene.Rendering.AddParticles(this);
    internal override void LeaveSystem(Scene scene) => scene.Rendering.RemoveParticles(this);
}
