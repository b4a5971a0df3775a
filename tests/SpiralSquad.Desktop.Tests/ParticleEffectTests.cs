/*
 * Runs ParticleEffect components in scenes that are ticked by hand, and checks how they emit, age,
 * loop, stop, get drawn and allocate. A test makes a Scene from a fixed seed, gets its effects
 * from MakeEffect and moves time on with Step or Scene.Tick. Many then compare snapshots taken by
 * Particles, often between two scenes of the same seed that reach the same state by different
 * routes. Such a comparison holds only if the random draws, their order and the motion all agree,
 * so the order in which effects are made and ticked is part of the test.
 */
namespace SpiralSquad.Desktop.Tests;

public class ParticleEffectTests
{
    /// <summary>
    /// Runs setup on a template outside the scene and returns the scene's copy, not the template.
    /// The fields must be set before Instantiate, because an effect that plays on awake bursts
    /// during that call and its particles can be read before any tick.
    /// </summary>
    static ParticleEffect MakeEffect(Scene scene, Action<ParticleEffect> setup, Transform? parent = null)
    {
        var template = new GameObject("fx");
        var effect = template.AddComponent<ParticleEffect>();
        setup(effect);
        return scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity, parent);
    }

    /// <summary>
    /// Frames last a fixed 1/60 s, so the tests turn frames into seconds by dividing: 48 frames are
    /// 0.8 s.
    /// </summary>
    static void Step(Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++) scene.Tick(1f / 60f);
    }

    [Fact]
    public void A_one_shot_effect_bursts_counts_its_time_to_the_duration_and_stops_once_its_particles_die()
    {
        var scene = new Scene(1) { RethrowExceptions = true };
        var fx = MakeEffect(scene, e =>
        {
            e.duration = 1f;
            e.burstCount = 12;
            e.rateOverTime = 0f;
            e.startLifetime = 1.5f;
        });
        Assert.True(fx.isPlaying);
        Assert.Equal(12, fx.particleCount);
        Step(scene, 48);
        Assert.Equal(0.8f, fx.time, 3);
        // 78 frames are 1.3 s, past the duration of 1 s but short of the 1.5 s lifetime. Time
        // stays at the duration and emission is over, yet live particles keep isPlaying true.
        Step(scene, 30);
        Assert.Equal(1f, fx.time, 3);
        Assert.False(fx.isEmitting);
        Assert.True(fx.isPlaying);
        Assert.Equal(12, fx.particleCount);
        // 118 frames are nearly 2 s, so the burst has outlived its 1.5 s and the effect ends by
        // itself.
        Step(scene, 40);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void A_looping_effect_wraps_its_time_emits_at_its_rate_and_keeps_to_its_pool()
    {
        var scene = new Scene(1) { RethrowExceptions = true };
        var fx = MakeEffect(scene, e =>
        {
            e.duration = 0.5f;
            e.looping = true;
            e.rateOverTime = 60f;
            e.startLifetime = 10f;
            e.maxParticles = 50;
        });
        Step(scene, 20);
        // 60 particles a second over 20 frames of 1/60 s is one a frame.
        Assert.Equal(20, fx.particleCount);
        Assert.InRange(fx.time, 0.32f, 0.34f);
        Step(scene, 25);
        // 45 frames are 0.75 s, which wraps at the 0.5 s duration to about 0.25 s. The count goes
        // on rising across the wrap.
        Assert.InRange(fx.time, 0f, 0.26f);
        Assert.Equal(45, fx.particleCount);
        Step(scene, 60);
        // 105 frames would have emitted 105 particles and none has reached its 10 s lifetime, so
        // only maxParticles holds the count at 50.
        Assert.Equal(50, fx.particleCount);
        Assert.True(fx.isPlaying);
    }

    [Fact]
    public void An_effect_removed_before_its_start_leaves_the_effects_made_after_it_to_play_on()
    {
        var scene = new Scene(1) { RethrowExceptions = true };
        static void Burst(ParticleEffect e)
        {
            e.burstCount = 5;
            e.rateOverTime = 0f;
            e.startLifetime = 0.5f;
        }
        // Switched off before its first frame, it never starts.
        var unstarted = MakeEffect(scene, Burst).gameObject;
        unstarted.SetActive(false);
        Step(scene, 1);
        scene.Destroy(unstarted);
        Step(scene, 1);
        var later = MakeEffect(scene, Burst);
        Step(scene, 1);
        var first = Particles(later);
        Step(scene, 1);
        // Two snapshots a frame apart must differ, which shows the later effect is being advanced
        // and not merely listed. After 32 frames, 0.53 s, its particles have passed their 0.5 s
        // lifetime.
        Assert.NotEqual(first, Particles(later));
        Step(scene, 30);
        Assert.Equal(0, later.particleCount);
    }

    [Fact]
    public void Play_with_children_starts_the_effects_below_and_stop_lets_live_particles_finish()
    {
        var scene = new Scene(1) { RethrowExceptions = true };
        var parent = MakeEffect(scene, e =>
        {
            e.playOnAwake = false;
            e.burstCount = 3;
            e.rateOverTime = 0f;
        });
        var child = MakeEffect(scene, e =>
        {
            e.playOnAwake = false;
            e.burstCount = 5;
            e.rateOverTime = 0f;
            e.startLifetime = 0.5f;
        }, parent.transform);
        Assert.False(parent.isPlaying);
        parent.Play(withChildren: false);
        Assert.False(child.isPlaying);
        // Play reaches the children by default, even though the parent itself is already playing.
        parent.Play();
        Assert.True(child.isPlaying);
        Assert.Equal(5, child.particleCount);

        parent.Stop();
        // After Stop, isPlaying is false at once although five particles are alive. An effect that
        // runs out its duration instead stays playing until its last particle dies.
        Assert.False(child.isPlaying);
        Assert.Equal(5, child.particleCount);
        Step(scene, 40);
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void The_same_scene_seed_gives_the_same_particles()
    {
        // Each call builds its own scene, so the two runs have nothing in common but the seed and
        // the setup.
        Vector3 Run()
        {
            var scene = new Scene(7) { RethrowExceptions = true };
            var fx = MakeEffect(scene, e =>
            {
                e.shape = ParticleShape.Sphere;
                e.burstCount = 4;
            });
            Step(scene, 10);
            return fx.GetParticle(3).position;
        }
        var first = Run();
        // Without this, two runs that both left the particle at the origin would pass as equal.
        Assert.NotEqual(Vector3.Zero, first);
        Assert.Equal(first, Run());
    }

    [Theory]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Box)]
    public void A_pooled_blast_switched_on_again_draws_on_from_where_its_generator_left_off(ParticleShape shape)
    {
        ParticleEffect Blast(Scene scene, int burst) => MakeEffect(scene, e =>
        {
            e.shape = shape;
            e.burstCount = burst;
            e.rateOverTime = 0f;
        });
        var pooled = new Scene(11) { RethrowExceptions = true };
        var blast = Blast(pooled, 28);
        var first = Particles(blast);
        Step(pooled, 3);
        // Switching off and on drops the old particles and bursts again without a tick, so the
        // second snapshot holds 28 new particles of age zero.
        blast.gameObject.SetActive(false);
        blast.gameObject.SetActive(true);
        var second = Particles(blast);

        // One burst of twice the sparks draws the same values from the same seed, in the same order.
        var once = Particles(Blast(new Scene(11) { RethrowExceptions = true }, 56));
        // 28 and 28 particles must equal the single burst of 56, one by one. That fails if
        // switching on reseeds the generator, or if the three frames in between draw from it.
        Assert.Equal(once, first.Concat(second));
        Assert.NotEqual(first, second);
    }

    [Theory]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Box)]
    public void Particles_start_from_the_shape_pose_and_speed_their_effect_had_when_it_emitted_them_however_late_they_are_read(ParticleShape shape)
    {
        // The pose is turned and scaled unevenly so that a mistake in applying position, rotation
        // or scale shows in the result. Play is called by hand to fix the moment of emission.
        ParticleEffect Blast(Scene scene) => MakeEffect(scene, e =>
        {
            e.shape = shape;
            e.burstCount = 12;
            e.rateOverTime = 0f;
            e.startLifetime = 2f;
            e.playOnAwake = false;
            e.transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));
            e.transform.localScale = new Vector3(1f, 2f, 0.5f);
        });
        var watched = new Scene(6) { RethrowExceptions = true };
        var seen = Blast(watched);
        seen.Play();
        var atOnce = Particles(seen);
        Step(watched, 4);
        var later = Particles(seen);

        var unwatched = new Scene(6) { RethrowExceptions = true };
        var moved = Blast(unwatched);
        moved.Play();
        // Everything that shapes emission changes after Play and before the first read or tick.
        // The particles must still start from the values in force at Play, so work put off until
        // later needs those values kept.
        moved.transform.SetPositionAndRotation(new Vector3(-5f, 0f, 9f), Quaternion.Identity);
        moved.transform.localScale = Vector3.One;
        moved.shapeRadius = 3f;
        moved.shapeAngle = 60f;
        moved.boxSize = new Vector3(7f, 7f, 7f);
        moved.startSpeed = 11f;
        Step(unwatched, 4);

        // The particles must have moved in four frames, or the comparison below would say nothing
        // about speed.
        Assert.NotEqual(atOnce, later);
        Assert.Equal(later, Particles(moved));
    }

    [Theory]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Box)]
    public void Particles_start_inside_their_shape_and_fade_as_they_age(ParticleShape shape)
    {
        var scene = new Scene(3) { RethrowExceptions = true };
        var fx = MakeEffect(scene, e =>
        {
            e.shape = shape;
            e.shapeRadius = 2f;
            e.boxSize = new Vector3(4f, 4f, 4f);
            e.burstCount = 40;
            e.rateOverTime = 0f;
            e.startSpeed = 0f;
            e.startLifetime = 1f;
        });
        // Read before any tick, so these are birth positions. The bound is the half diagonal of
        // the box of side 4, 2 × √3 or about 3.46, which also covers a radius of 2.
        for (var i = 0; i < fx.particleCount; i++)
            Assert.InRange(fx.GetParticle(i).position.Length(), 0f, 2f * MathF.Sqrt(3f) + 1e-4f);
        Assert.Equal(1f, fx.GetParticle(0).color.a, 3);
        Step(scene, 30);
        // 30 frames are half of the 1 s lifetime, so alpha has fallen from 1 to about 0.5.
        Assert.Equal(0.5f, fx.GetParticle(0).color.a, 1);
    }

    [Fact]
    public void An_effect_made_after_one_was_removed_reuses_its_arrays_yet_emits_as_in_a_scene_that_removed_nothing()
    {
        static void Burst(ParticleEffect e)
        {
            e.burstCount = 20;
            e.rateOverTime = 0f;
            e.shape = ParticleShape.Sphere;
            e.maxParticles = 40;
        }
        // The effect under comparison is the second one made in both scenes, so the first is made
        // here only to take its turn.
        var fresh = new Scene(1) { RethrowExceptions = true };
        MakeEffect(fresh, Burst);
        var expected = MakeEffect(fresh, Burst);
        Step(fresh, 10);

        var recycling = new Scene(1) { RethrowExceptions = true };
        var first = MakeEffect(recycling, Burst);
        Step(recycling, 5);
        recycling.Destroy(first.gameObject);
        Step(recycling, 1);
        // Once the tick has carried out the removal, the old reference can still be read and
        // reports no particles.
        Assert.Equal(0, first.particleCount);
        var second = MakeEffect(recycling, Burst);
        // Both compared effects are 10 frames old, though this scene has run 16 frames and the
        // other 10. Only the time since the effect was made may count.
        Step(recycling, 10);

        Assert.Equal(20, second.particleCount);
        Assert.Equal(Particles(expected), Particles(second));
    }

    /// <summary>
    /// Copies the live particles in index order into a new array. Assert.Equal then compares them
    /// one by one, so a change of order fails as well as a change of value.
    /// </summary>
    static Particle[] Particles(ParticleEffect fx) => Enumerable.Range(0, fx.particleCount).Select(fx.GetParticle).ToArray();

    /// <summary>
    /// Settings that reach the pool limit: the burst of 10 plus 20 a second makes 18 after 0.4 s,
    /// before the burst dies at 0.7 s.
    /// </summary>
    static void Probe(ParticleEffect e)
    {
        e.shape = ParticleShape.Sphere;
        e.looping = true;
        e.duration = 0.5f;
        e.burstCount = 10;
        e.rateOverTime = 20f;
        e.startLifetime = 0.7f;
        e.gravityModifier = 0.5f;
        e.maxParticles = 18;
        e.endSizeMultiplier = 0.4f;
    }

    [Fact]
    public void An_effect_ages_and_dies_among_many_effects_made_cleared_and_removed_exactly_as_it_does_alone()
    {
        const float dt = 1f / 60f;
        var alone = new Scene(5) { RethrowExceptions = true };
        var lone = MakeEffect(alone, Probe);
        var crowded = new Scene(5) { RethrowExceptions = true };
        var probe = MakeEffect(crowded, Probe);
        var others = new List<ParticleEffect>();
        var sawCap = false;
        for (var frame = 0; frame < 150; frame++)
        {
            var k = frame;
            // The frame number varies the neighbours: shapes in turn, bursts of 5 to 21, lifetimes
            // of 0.1 to 0.58 s and gravity from -2 to 2, so that particles come and go around the
            // probe at uneven times.
            others.Add(MakeEffect(crowded, e =>
            {
                e.shape = (ParticleShape)(k % 4);
                e.burstCount = 5 + k % 17;
                e.rateOverTime = k % 3 == 0 ? 40f : 0f;
                e.looping = k % 6 == 0;
                e.startLifetime = 0.1f + k % 7 * 0.08f;
                e.gravityModifier = k % 5 - 2;
                e.useUnscaledTime = k % 4 == 1;
            }));
            // One effect is added each frame, so these indices always exist. They can name an
            // effect that is already gone: frame 10 destroys number 5 and frame 17 clears it,
            // which must do no harm to the probe.
            if (frame % 7 == 3) crowded.Destroy(others[frame / 2].gameObject);
            if (frame % 5 == 2) others[frame / 3].Clear();
            if (frame % 11 == 4) others[frame / 4].Stop();
            alone.Tick(dt);
            crowded.Tick(dt);
            // Compared on every frame, so a mismatch shows on the frame it arises. The probe is
            // the first effect made in both scenes.
            Assert.Equal(lone.particleCount, probe.particleCount);
            Assert.Equal(lone.time, probe.time);
            Assert.Equal(Particles(lone), Particles(probe));
            sawCap |= probe.particleCount == 18;
        }
        Assert.True(sawCap, "the probe never filled its pool");
        // After a tick the shared store holds no slots for dead, cleared or removed particles.
        Assert.Equal(crowded.Rendering.Particles.StoredCount, crowded.Rendering.Particles.LiveCount);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(24)]
    public void A_falling_particle_flies_its_ballistic_arc_at_any_frame_rate_and_dies_on_the_frame_its_life_ends(int rate)
    {
        var dt = 1f / rate;
        var scene = new Scene(2) { RethrowExceptions = true };
        var fx = MakeEffect(scene, e =>
        {
            e.burstCount = 1;
            e.rateOverTime = 0f;
            e.startSpeed = 4f;
            e.startLifetime = 0.51f;
            e.duration = 0.2f;
            e.gravityModifier = 2f;
            e.shapeAngle = 40f;
        });
        var start = fx.GetParticle(0).position;
        // The last whole frame before death. At 60 frames a second 0.51 s is 30.6 frames, giving
        // 30; at 24 it is 12.24, giving 12. Both come to 0.5 s, and one more tick passes 0.51 s.
        var frames = (int)MathF.Ceiling(0.51f * rate) - 1;
        for (var i = 0; i < frames; i++) scene.Tick(dt);
        var t = frames * dt;
        // Takes away the start point and the fall of ½gt², with g doubled by the modifier: about
        // 2.45 down at 0.5 s. Adding up speed frame by frame would miss this by an amount that
        // depends on dt.
        var flown = fx.GetParticle(0).position - start - new Vector3(0f, -0.5f * 9.81f * 2f * t * t, 0f);
        // Less the pull, the flight is a straight line at the start speed, upwards inside the cone.
        Assert.Equal(4f * t, flown.Length(), 3);
        // The Y of a unit vector is the cosine of its angle from straight up, so 40 degrees allows
        // nothing below about 0.766.
        Assert.InRange(Vector3.Normalize(flown).Y, MathF.Cos(40f * MathF.PI / 180f) - 1e-3f, 1f);
        Assert.Equal(1, fx.particleCount);
        scene.Tick(dt);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void A_removed_hidden_or_cleared_effect_leaves_none_of_its_particles_drawn()
    {
        var scene = new Scene(4) { RethrowExceptions = true };
        ParticleEffect Coloured(string hex) => MakeEffect(scene, e =>
        {
            Color.TryParseHex(hex, out e.startColor);
            // Colour tells whose particle is whose in the shared store, and fading would change
            // its alpha and break the equality tests.
            e.fadeOut = false;
            e.burstCount = 20;
            e.rateOverTime = 0f;
            e.startLifetime = 2f;
        });
        var kept = Coloured("#FF0000");
        var removed = Coloured("#00FF00");
        var hidden = Coloured("#0000FF");
        var cleared = Coloured("#FFFF00");
        Step(scene, 5);

        scene.Destroy(removed.gameObject);
        hidden.gameObject.SetActive(false);
        cleared.Clear();
        cleared.Stop();
        cleared.Play();
        var world = scene.Rendering.Particles;
        Color[] Drawn()
        {
            var read = new Particle[world.StoredCount];
            // CopyTo returns how many particles it wrote, which can be fewer than are stored, so
            // the unused tail of the array is cut off.
            return read.Take(world.CopyTo(read)).Select(p => p.color).ToArray();
        }
        Assert.Equal(0, hidden.particleCount);
        // Hiding takes effect without a tick. The removed effect is checked only after the next
        // one.
        Assert.DoesNotContain(Drawn(), c => c == hidden.startColor);
        // 20 and not 40: the replayed burst is drawn and the cleared one is not.
        Assert.Equal(20, Drawn().Count(c => c == cleared.startColor));

        scene.Tick(1f / 60f);
        var drawn = Drawn();
        Assert.Equal(0, removed.particleCount);
        Assert.DoesNotContain(drawn, c => c == removed.startColor || c == hidden.startColor);
        Assert.Equal(20, drawn.Count(c => c == kept.startColor));
        Assert.Equal(20, drawn.Count(c => c == cleared.startColor));
        scene.Tick(1f / 60f);
        // By the second tick the store has shrunk to the kept and the replayed burst, 20 each.
        Assert.Equal(40, world.StoredCount);

        hidden.gameObject.SetActive(true);
        Assert.Equal(20, Drawn().Count(c => c == hidden.startColor));
    }

    [Fact]
    public void At_time_scale_zero_an_unscaled_effect_plays_on_while_a_scaled_one_stands_still()
    {
        var scene = new Scene(1) { RethrowExceptions = true };
        static void Burst(ParticleEffect e)
        {
            e.burstCount = 8;
            e.rateOverTime = 0f;
            e.duration = 0.1f;
            e.startLifetime = 0.3f;
        }
        var scaled = MakeEffect(scene, Burst);
        var unscaled = MakeEffect(scene, e =>
        {
            Burst(e);
            e.useUnscaledTime = true;
        });
        Step(scene, 1);
        scene.Clock.timeScale = 0f;
        var frozen = Particles(scaled);
        // With the frame before the freeze this makes 11 frames, 0.18 s, inside the 0.3 s
        // lifetime. Ten more make 0.35 s and end the unscaled effect, while the scaled one has
        // aged a single frame.
        Step(scene, 10);
        Assert.Equal(frozen, Particles(scaled));
        Assert.Equal(8, unscaled.particleCount);
        Step(scene, 10);
        Assert.Equal(0, unscaled.particleCount);
        Assert.False(unscaled.isPlaying);
        Assert.True(scaled.isPlaying);
        Assert.Equal(frozen, Particles(scaled));
    }

    [Fact]
    public void Steady_play_of_hundreds_of_effects_allocates_nothing()
    {
        var scene = new Scene(1) { RethrowExceptions = true };
        for (var i = 0; i < 300; i++) MakeEffect(scene, e =>
        {
            Probe(e);
            // MakeEffect runs the lambda before the loop moves on, so the captured i is still this
            // effect's own number.
            e.useUnscaledTime = i % 2 == 0;
        });
        // Long enough for the arrays to have grown to what steady play needs.
        Step(scene, 300);
        // The counter covers this thread only, and nothing but Step may run between the two
        // readings, or its allocations would be counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(scene, 300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Every effect sits at its limit of 18, so the measured frames carried a full load.
        Assert.Equal(300 * 18, scene.Rendering.Particles.LiveCount);
    }
}
