namespace SpiralSquad.Platform;

/// <summary>
/// Every effect's particles in one set of shared arrays, aged in one pass a frame: a heavy fight keeps
/// thousands of short blasts alive, and a call into each of them costs more than ageing their particles.
/// Particles sit in the order they were emitted, each naming the effect slot that owns it; an effect's own
/// state (playback time, emitting, playing, its count) lives in the slot, so an effect that only bursts is
/// never touched after its burst. Stopping, clearing or removing an effect bumps its slot's generation: its
/// particles are dropped at once for every reader and swept out by the next pass. Arrays only grow, to
/// the most particles and effects alive at once, so steady play allocates nothing.
/// </summary>
public sealed class ParticleWorld
{
    // Per particle, in emission order.
    Vector3[] positions = new Vector3[256];
    Vector3[] velocities = new Vector3[256];
    float[] ages = new float[256];
    float[] lifetimes = new float[256];
    int[] owners = new int[256];
    int[] generations = new int[256];
    int particleTotal;

    // Per effect slot.
    ParticleEffect?[] effects = new ParticleEffect?[32];
    int[] slotGenerations = new int[32];
    int[] counts = new int[32];
    int[] capacities = new int[32];
    float[] times = new float[32];
    float[] emitDebts = new float[32];
    float[] cycles = new float[32];
    float[] gravities = new float[32];
    SlotFlags[] flags = new SlotFlags[32];
    RandomGenerator?[] randoms = new RandomGenerator?[32];
    // This frame's step and pull for each slot (0 for an effect that is not simulated this frame).
    float[] steps = new float[32];
    float[] pulls = new float[32];
    int slotEnd;
    readonly Stack<int> freeSlots = new(32);
    uint seeds;

    // How each effect looks, read from the effects just before the particles are read out.
    Color[] colors = new Color[32];
    float[] sizes = new float[32];
    float[] endSizes = new float[32];

    [Flags]
    enum SlotFlags : byte
    {
        Playing = 1,
        Emitting = 2,
        // Looping or emitting over time: its cycle needs the effect itself each frame.
        Continuous = 4,
        Unscaled = 8,
        // In the scene, active and enabled.
        Live = 16,
        // Made this frame: simulated from the frame after its Start, as a behaviour's Update would be.
        AwaitingStart = 32,
        FadeOut = 64,
    }

    internal ParticleWorld() { }

    /// <summary>Particles of every effect in the arrays, those of effects just cleared included until the next pass.</summary>
    public int StoredCount => particleTotal;

    /// <summary>Live particles of every effect.</summary>
    public int LiveCount
    {
        get
        {
            var n = 0;
            for (var s = 0; s < slotEnd; s++)
                if ((flags[s] & SlotFlags.Live) != 0) n += counts[s];
            return n;
        }
    }

    internal int Acquire(ParticleEffect effect)
    {
        int slot;
        if (freeSlots.Count > 0) slot = freeSlots.Pop();
        else
        {
            if (slotEnd == effects.Length) GrowSlots();
            slot = slotEnd++;
        }
        effects[slot] = effect;
        counts[slot] = 0;
        times[slot] = emitDebts[slot] = 0f;
        flags[slot] = (effect.notifiedLive ? SlotFlags.Live : 0) | (effect.started ? 0 : SlotFlags.AwaitingStart);
        // A scene's effects draw their seeds in the order they first play, so its runs repeat.
        var seed = unchecked((int)(++seeds * 0x9E3779B9u));
        if (randoms[slot] is { } random) random.Reseed(seed);
        else randoms[slot] = new RandomGenerator(seed);
        return slot;
    }

    internal void Release(int slot)
    {
        Drop(slot);
        flags[slot] = 0;
        effects[slot] = null;
        freeSlots.Push(slot);
    }

    internal void SetLive(int slot, bool live)
    {
        if (live) flags[slot] |= SlotFlags.Live;
        else flags[slot] &= ~SlotFlags.Live;
    }

    /// <summary>Removes the slot's live particles at once: readers skip them, the next pass sweeps them out.</summary>
    internal void Drop(int slot)
    {
        slotGenerations[slot]++;
        counts[slot] = 0;
    }

    internal float TimeOf(int slot) => times[slot];
    internal int CountOf(int slot) => counts[slot];
    internal bool IsPlaying(int slot) => (flags[slot] & SlotFlags.Playing) != 0;
    internal bool IsEmitting(int slot) => (flags[slot] & SlotFlags.Emitting) != 0;

    internal void Stop(int slot) => flags[slot] &= ~(SlotFlags.Playing | SlotFlags.Emitting);

    /// <summary>Starts a cycle from time 0 with the effect's values as they stand, and emits its burst.</summary>
    internal void Restart(int slot, ParticleEffect effect)
    {
        var keep = flags[slot] & (SlotFlags.Live | SlotFlags.AwaitingStart);
        var continuous = effect.looping || effect.rateOverTime > 0f;
        flags[slot] = keep | SlotFlags.Playing | SlotFlags.Emitting
            | (continuous ? SlotFlags.Continuous : 0)
            | (effect.useUnscaledTime ? SlotFlags.Unscaled : 0);
        var capacity = Math.Max(0, effect.maxParticles);
        // A single cycle that emits nothing over time (a blast) never holds more than its burst.
        capacities[slot] = continuous ? capacity : Math.Min(capacity, Math.Max(0, effect.burstCount));
        cycles[slot] = MathF.Max(effect.duration, 1e-3f);
        gravities[slot] = effect.gravityModifier;
        times[slot] = 0f;
        emitDebts[slot] = 0f;
        Emit(slot, effect, effect.burstCount);
    }

    /// <summary>Ages, moves and sweeps every particle, then runs each playing effect's cycle; the scene calls it once a frame.</summary>
    internal void Tick(Clock clock)
    {
        var scaled = clock.deltaTime;
        var unscaled = clock.unscaledDeltaTime;
        for (var s = 0; s < slotEnd; s++)
        {
            var f = flags[s];
            if ((f & SlotFlags.AwaitingStart) != 0)
            {
                if (!effects[s]!.started)
                {
                    steps[s] = 0f;
                    continue;
                }
                flags[s] = f &= ~SlotFlags.AwaitingStart;
            }
            var dt = (f & SlotFlags.Live) == 0 ? 0f : (f & SlotFlags.Unscaled) != 0 ? unscaled : scaled;
            steps[s] = dt;
            pulls[s] = -9.81f * gravities[s] * dt;
        }
        AgeAll();
        for (var s = 0; s < slotEnd; s++)
        {
            var f = flags[s];
            if ((f & SlotFlags.Playing) == 0 || steps[s] <= 0f) continue;
            if ((f & SlotFlags.Emitting) != 0) RunCycle(s, steps[s], (f & SlotFlags.Continuous) != 0);
            // A finished cycle keeps playing until its last particle has died.
            if ((flags[s] & SlotFlags.Emitting) == 0 && counts[s] == 0) flags[s] &= ~SlotFlags.Playing;
        }
    }

    /// <summary>
    /// One stable pass: each particle ages; the dead and the dropped are left behind as the survivors close
    /// up, so every effect's particles keep their emission order; the survivors fall and move.
    /// </summary>
    void AgeAll()
    {
        var write = 0;
        for (var read = 0; read < particleTotal; read++)
        {
            var s = owners[read];
            if (generations[read] != slotGenerations[s]) continue;
            var dt = steps[s];
            var age = ages[read];
            var position = positions[read];
            var velocity = velocities[read];
            if (dt > 0f)
            {
                age += dt;
                if (age >= lifetimes[read])
                {
                    counts[s]--;
                    continue;
                }
                velocity += new Vector3(0f, pulls[s], 0f);
                position += velocity * dt;
            }
            if (write != read)
            {
                lifetimes[write] = lifetimes[read];
                owners[write] = s;
                generations[write] = generations[read];
            }
            ages[write] = age;
            positions[write] = position;
            velocities[write] = velocity;
            write++;
        }
        particleTotal = write;
    }

    void RunCycle(int s, float dt, bool continuous)
    {
        var cycle = cycles[s];
        var step = MathF.Min(dt, cycle - times[s]);
        var effect = continuous ? effects[s]! : null;
        if (effect is not null) EmitOver(s, effect, step);
        times[s] += step;
        if (times[s] < cycle) return;
        if (effect is not null && effect.looping)
        {
            times[s] = 0f;
            Emit(s, effect, effect.burstCount);
            EmitOver(s, effect, dt - step);
            times[s] = MathF.Min(dt - step, cycle);
        }
        else
        {
            times[s] = cycle;
            flags[s] &= ~SlotFlags.Emitting;
        }
    }

    void EmitOver(int s, ParticleEffect effect, float seconds)
    {
        if (seconds <= 0f || effect.rateOverTime <= 0f) return;
        emitDebts[s] += effect.rateOverTime * seconds;
        var n = (int)emitDebts[s];
        emitDebts[s] -= n;
        Emit(s, effect, n);
    }

    void Emit(int s, ParticleEffect effect, int n)
    {
        n = Math.Min(n, capacities[s] - counts[s]);
        if (n <= 0) return;
        if (particleTotal + n > positions.Length) GrowParticles(particleTotal + n);
        var transform = effect.transform;
        var rotation = transform.rotation;
        var origin = transform.position;
        var scale = transform.lossyScale;
        // A blast is mostly placed unrotated: turning each start point by the identity would change nothing.
        var turned = rotation != Quaternion.Identity;
        var random = randoms[s]!;
        var speed = effect.startSpeed;
        var lifetime = MathF.Max(effect.startLifetime, 0f);
        var generation = slotGenerations[s];
        for (var k = 0; k < n; k++)
        {
            effect.StartPoint(random, out var local, out var direction);
            local *= scale;
            var i = particleTotal++;
            positions[i] = origin + (turned ? Vector3.Transform(local, rotation) : local);
            velocities[i] = (turned ? Vector3.Transform(direction, rotation) : direction) * speed;
            ages[i] = 0f;
            lifetimes[i] = lifetime;
            owners[i] = s;
            generations[i] = generation;
        }
        counts[s] += n;
    }

    /// <summary>The <paramref name="index"/>th live particle of the slot, in emission order (a walk of every particle: for tests and tools).</summary>
    internal Particle ParticleOf(int slot, int index, ParticleEffect effect)
    {
        if ((uint)index >= (uint)counts[slot]) throw new ArgumentOutOfRangeException(nameof(index));
        var generation = slotGenerations[slot];
        for (var i = 0; i < particleTotal; i++)
        {
            if (owners[i] != slot || generations[i] != generation) continue;
            if (index-- == 0)
                return Look(positions[i], ages[i], lifetimes[i], effect.startColor, effect.startSize, effect.endSizeMultiplier, effect.fadeOut);
        }
        throw new InvalidOperationException("An effect's particle count and its stored particles disagree.");
    }

    /// <summary>
    /// Writes every particle of a live effect into <paramref name="destination"/> (at least <see cref="StoredCount"/>
    /// long), with its effect's colour and sizes as they stand now, and returns how many it wrote.
    /// </summary>
    public int CopyTo(Span<Particle> destination)
    {
        if (destination.Length < particleTotal) throw new ArgumentException($"Room for {particleTotal} particles is needed.", nameof(destination));
        for (var s = 0; s < slotEnd; s++)
        {
            if (effects[s] is not { } effect || (flags[s] & SlotFlags.Live) == 0) continue;
            colors[s] = effect.startColor;
            sizes[s] = effect.startSize;
            endSizes[s] = effect.endSizeMultiplier;
            if (effect.fadeOut) flags[s] |= SlotFlags.FadeOut;
            else flags[s] &= ~SlotFlags.FadeOut;
        }
        var n = 0;
        for (var i = 0; i < particleTotal; i++)
        {
            var s = owners[i];
            if (generations[i] != slotGenerations[s] || (flags[s] & SlotFlags.Live) == 0) continue;
            destination[n++] = Look(positions[i], ages[i], lifetimes[i], colors[s], sizes[s], endSizes[s], (flags[s] & SlotFlags.FadeOut) != 0);
        }
        return n;
    }

    /// <summary>How a particle looks <paramref name="age"/> seconds into its life: its size eased to the end multiple, its alpha fading to 0.</summary>
    static Particle Look(Vector3 position, float age, float lifetime, Color color, float startSize, float endSizeMultiplier, bool fadeOut)
    {
        var t = lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
        var size = startSize * (1f + (endSizeMultiplier - 1f) * t);
        return new Particle(position, size, fadeOut ? color.WithAlpha(color.a * (1f - t)) : color);
    }

    void GrowParticles(int needed)
    {
        var length = Math.Max(needed, positions.Length * 2);
        Array.Resize(ref positions, length);
        Array.Resize(ref velocities, length);
        Array.Resize(ref ages, length);
        Array.Resize(ref lifetimes, length);
        Array.Resize(ref owners, length);
        Array.Resize(ref generations, length);
    }

    void GrowSlots()
    {
        var length = effects.Length * 2;
        Array.Resize(ref effects, length);
        Array.Resize(ref slotGenerations, length);
        Array.Resize(ref counts, length);
        Array.Resize(ref capacities, length);
        Array.Resize(ref times, length);
        Array.Resize(ref emitDebts, length);
        Array.Resize(ref cycles, length);
        Array.Resize(ref gravities, length);
        Array.Resize(ref flags, length);
        Array.Resize(ref randoms, length);
        Array.Resize(ref steps, length);
        Array.Resize(ref pulls, length);
        Array.Resize(ref colors, length);
        Array.Resize(ref sizes, length);
        Array.Resize(ref endSizes, length);
    }
}
