namespace SpiralSquad.Platform;

/// <summary>
/// Every effect's particles in one set of shared arrays, aged in one pass a frame: a heavy fight keeps
/// thousands of short blasts alive, and a call into each of them costs more than their particles do.
/// Particles an effect emits at once form a batch that shares its age, lifetime and pull, so the pass ages
/// batches, not particles; a particle keeps only where it started and how fast, written when it is first read
/// (see <see cref="ParticlePlacement"/>), and its place is worked out when it is read (the exact ballistic
/// flight, the same at every frame rate). An effect's own state (playback time, emitting, playing, its count)
/// lives in its slot, so an effect that only bursts is never touched after its burst. Stopping, clearing or removing an effect bumps its slot's generation: its batches
/// are dropped at once for every reader and swept out by the next pass. Arrays only grow, to the most
/// particles and effects alive at once, so steady play allocates nothing.
/// </summary>
public sealed class ParticleWorld
{
    // Per particle, in emission order: where it started and its velocity then, written when it is first read.
    // The dead leave holes, closed up when room runs out, so a particle is moved about once in its life.
    Vector3[] origins = new Vector3[256];
    Vector3[] velocities = new Vector3[256];
    int particleEnd;
    // Particles held by batches, those of dropped ones included until the next pass.
    int stored;

    // Per batch, in emission order.
    Batch[] batches = new Batch[64];
    int batchCount;

    struct Batch
    {
        public int slot;
        public int generation;
        public int start;
        public int count;
        public float age;
        public float lifetime;
        /// <summary>Vertical acceleration, u/s².</summary>
        public float pull;
        /// <summary>Its entry in the placements until its particles' start is written, else -1.</summary>
        public int placement;
    }

    // How the batches whose particles have not been read yet start; entries of dead batches are reused. The free
    // list is as long as the entries, so giving one back never grows it.
    ParticlePlacement[] placements = new ParticlePlacement[64];
    int placementEnd;
    int[] freePlacements = new int[64];
    int freePlacementCount;
    // Draws a placement's start points again from its kept state.
    readonly RandomGenerator replay = new(0);

    // Per effect slot.
    ParticleEffect?[] effects = new ParticleEffect?[32];
    int[] slotGenerations = new int[32];
    int[] counts = new int[32];
    int[] capacities = new int[32];
    float[] times = new float[32];
    float[] emitDebts = new float[32];
    float[] cycles = new float[32];
    SlotFlags[] flags = new SlotFlags[32];
    RandomGenerator?[] randoms = new RandomGenerator?[32];
    int slotEnd;
    // Slots made before their effect's Start: while there are none, a frame reads no effect.
    int awaitingStart;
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
    public int StoredCount => stored;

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
        if (!effect.started) awaitingStart++;
        // A scene's effects draw their seeds in the order they first play, so its runs repeat.
        var seed = unchecked((int)(++seeds * 0x9E3779B9u));
        if (randoms[slot] is { } random) random.Reseed(seed);
        else randoms[slot] = new RandomGenerator(seed);
        return slot;
    }

    internal void Release(int slot)
    {
        Drop(slot);
        if ((flags[slot] & SlotFlags.AwaitingStart) != 0) awaitingStart--;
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
        times[slot] = 0f;
        emitDebts[slot] = 0f;
        Emit(slot, effect, effect.burstCount);
    }

    /// <summary>Ages and sweeps every batch, then runs each playing effect's cycle; the scene calls it once a frame.</summary>
    internal void Tick(Clock clock)
    {
        if (awaitingStart > 0) StartAwaited();
        var scaled = clock.deltaTime;
        var unscaled = clock.unscaledDeltaTime;
        AgeAll(scaled, unscaled);
        // Slots are made only outside the tick: their arrays stay put through it.
        var flags = this.flags;
        var times = this.times;
        var cycles = this.cycles;
        var counts = this.counts;
        var end = slotEnd;
        for (var s = 0; s < end; s++)
        {
            var f = flags[s];
            if ((f & SlotFlags.Playing) == 0) continue;
            var dt = Step(f, scaled, unscaled);
            if (dt <= 0f) continue;
            if ((f & (SlotFlags.Emitting | SlotFlags.Continuous)) == SlotFlags.Emitting)
            {
                // A single cycle that emits nothing over time (most are blasts) only runs its clock to the end.
                var cycle = cycles[s];
                var left = cycle - times[s];
                var time = times[s] + (dt < left ? dt : left);
                if (time >= cycle)
                {
                    time = cycle;
                    f &= ~SlotFlags.Emitting;
                }
                times[s] = time;
            }
            else if ((f & SlotFlags.Emitting) != 0)
            {
                RunCycle(s, dt);
                f = flags[s];
            }
            // A finished cycle keeps playing until its last particle has died.
            if ((f & SlotFlags.Emitting) == 0 && counts[s] == 0) f &= ~SlotFlags.Playing;
            flags[s] = f;
        }
    }

    /// <summary>Lets the slots whose effects have had their Start be simulated from this frame on.</summary>
    void StartAwaited()
    {
        for (var s = 0; s < slotEnd; s++)
        {
            if ((flags[s] & SlotFlags.AwaitingStart) == 0 || !effects[s]!.started) continue;
            flags[s] &= ~SlotFlags.AwaitingStart;
            awaitingStart--;
        }
    }

    /// <summary>This frame's step for a slot of <paramref name="f"/>: 0 for an effect that is not live or not yet started.</summary>
    static float Step(SlotFlags f, float scaled, float unscaled) =>
        (f & (SlotFlags.Live | SlotFlags.AwaitingStart)) != SlotFlags.Live ? 0f : (f & SlotFlags.Unscaled) != 0 ? unscaled : scaled;

    /// <summary>
    /// One pass over the batches: each ages, the dead and the dropped are left behind, the rest close up in order.
    /// </summary>
    void AgeAll(float scaled, float unscaled)
    {
        var batches = this.batches;
        var slotGenerations = this.slotGenerations;
        var flags = this.flags;
        var counts = this.counts;
        var kept = 0;
        var held = 0;
        var count = batchCount;
        for (var b = 0; b < count; b++)
        {
            ref var batch = ref batches[b];
            var s = batch.slot;
            if (batch.generation != slotGenerations[s])
            {
                FreePlacement(batch.placement);
                continue;
            }
            var dt = Step(flags[s], scaled, unscaled);
            var age = batch.age;
            if (dt > 0f)
            {
                age += dt;
                if (age >= batch.lifetime)
                {
                    counts[s] -= batch.count;
                    FreePlacement(batch.placement);
                    continue;
                }
            }
            held += batch.count;
            // The age is written after the move: a batch read whole just after a write to part of it waits for the write.
            if (kept != b) batches[kept] = batch;
            batches[kept++].age = age;
        }
        batchCount = kept;
        stored = held;
        if (kept == 0) particleEnd = 0;
    }

    /// <summary>Runs the cycle of an effect that loops or emits over time.</summary>
    void RunCycle(int s, float dt)
    {
        var cycle = cycles[s];
        var step = MathF.Min(dt, cycle - times[s]);
        var effect = effects[s]!;
        EmitOver(s, effect, step);
        times[s] += step;
        if (times[s] < cycle) return;
        if (effect.looping)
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
        MakeRoom(n);
        if (freePlacementCount == 0)
        {
            if (placementEnd == placements.Length)
            {
                Array.Resize(ref placements, placementEnd * 2);
                Array.Resize(ref freePlacements, placementEnd * 2);
            }
            freePlacements[freePlacementCount++] = placementEnd++;
        }
        var placement = freePlacements[--freePlacementCount];
        placements[placement] = ParticlePlacement.Emit(effect, randoms[s]!, n);
        if (batchCount == batches.Length) Array.Resize(ref batches, batchCount * 2);
        batches[batchCount++] = new Batch
        {
            slot = s,
            generation = slotGenerations[s],
            start = particleEnd,
            count = n,
            lifetime = MathF.Max(effect.startLifetime, 0f),
            pull = -9.81f * effect.gravityModifier,
            placement = placement,
        };
        particleEnd += n;
        stored += n;
        counts[s] += n;
    }

    void FreePlacement(int placement)
    {
        if (placement >= 0) freePlacements[freePlacementCount++] = placement;
    }

    /// <summary>Writes the start of the batch's particles if nothing has read them yet.</summary>
    void EnsurePlaced(ref Batch batch)
    {
        if (batch.placement < 0) return;
        placements[batch.placement].Place(replay, origins.AsSpan(batch.start, batch.count), velocities.AsSpan(batch.start, batch.count));
        FreePlacement(batch.placement);
        batch.placement = -1;
    }

    /// <summary>Room for <paramref name="n"/> more particles at the end: the holes the dead left are closed up when they are most of the arrays, else the arrays grow.</summary>
    void MakeRoom(int n)
    {
        if (particleEnd + n <= origins.Length) return;
        if (particleEnd - stored >= (particleEnd + n) / 2)
        {
            var end = 0;
            for (var b = 0; b < batchCount; b++)
            {
                ref var batch = ref batches[b];
                // Particles not yet read hold nothing to keep: only their room moves.
                if (batch.start != end && batch.placement < 0)
                {
                    Array.Copy(origins, batch.start, origins, end, batch.count);
                    Array.Copy(velocities, batch.start, velocities, end, batch.count);
                }
                batch.start = end;
                end += batch.count;
            }
            particleEnd = end;
            if (particleEnd + n <= origins.Length) return;
        }
        var length = Math.Max(particleEnd + n, origins.Length * 2);
        Array.Resize(ref origins, length);
        Array.Resize(ref velocities, length);
    }

    /// <summary>The <paramref name="index"/>th live particle of the slot, in emission order (a walk of every batch: for tests and tools).</summary>
    internal Particle ParticleOf(int slot, int index, ParticleEffect effect)
    {
        if ((uint)index >= (uint)counts[slot]) throw new ArgumentOutOfRangeException(nameof(index));
        var generation = slotGenerations[slot];
        for (var b = 0; b < batchCount; b++)
        {
            ref var batch = ref batches[b];
            if (batch.slot != slot || batch.generation != generation) continue;
            if (index >= batch.count)
            {
                index -= batch.count;
                continue;
            }
            EnsurePlaced(ref batch);
            var look = Look(batch.age, batch.lifetime, effect.startColor, effect.startSize, effect.endSizeMultiplier, effect.fadeOut);
            return new Particle(Place(batch, batch.start + index), look.size, look.color);
        }
        throw new InvalidOperationException("An effect's particle count and its batches disagree.");
    }

    /// <summary>
    /// Writes every particle of a live effect into <paramref name="destination"/> (at least <see cref="StoredCount"/>
    /// long), with its effect's colour and sizes as they stand now, and returns how many it wrote. Particles read
    /// for the first time have their start written then: nothing else may use the world meanwhile.
    /// </summary>
    public int CopyTo(Span<Particle> destination)
    {
        if (destination.Length < stored) throw new ArgumentException($"Room for {stored} particles is needed.", nameof(destination));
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
        for (var b = 0; b < batchCount; b++)
        {
            ref var batch = ref batches[b];
            var s = batch.slot;
            if (batch.generation != slotGenerations[s] || (flags[s] & SlotFlags.Live) == 0) continue;
            EnsurePlaced(ref batch);
            var look = Look(batch.age, batch.lifetime, colors[s], sizes[s], endSizes[s], (flags[s] & SlotFlags.FadeOut) != 0);
            for (var i = batch.start; i < batch.start + batch.count; i++)
                destination[n++] = new Particle(Place(batch, i), look.size, look.color);
        }
        return n;
    }

    Vector3 Place(in Batch batch, int i)
    {
        var t = batch.age;
        return origins[i] + velocities[i] * t + new Vector3(0f, 0.5f * batch.pull * t * t, 0f);
    }

    /// <summary>How a particle looks <paramref name="age"/> seconds into its life: its size eased to the end multiple, its alpha fading to 0.</summary>
    static (float size, Color color) Look(float age, float lifetime, Color color, float startSize, float endSizeMultiplier, bool fadeOut)
    {
        var t = lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
        var size = startSize * (1f + (endSizeMultiplier - 1f) * t);
        return (size, fadeOut ? color.WithAlpha(color.a * (1f - t)) : color);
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
        Array.Resize(ref flags, length);
        Array.Resize(ref randoms, length);
        Array.Resize(ref colors, length);
        Array.Resize(ref sizes, length);
        Array.Resize(ref endSizes, length);
    }
}
