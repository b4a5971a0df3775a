namespace SpiralSquad.Desktop.Tests;

public class ParticleEffectTests
{
    static ParticleEffect MakeEffect(Scene scene, Action<ParticleEffect> setup, Transform? parent = null)
    {
        var template = new GameObject("fx");
        var effect = template.AddComponent<ParticleEffect>();
        setup(effect);
        return scene.Instantiate(effect, Vector3.Zero, Quaternion.Identity, parent);
    }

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
        Step(scene, 30);
        Assert.Equal(1f, fx.time, 3);
        Assert.False(fx.isEmitting);
        Assert.True(fx.isPlaying);
        Assert.Equal(12, fx.particleCount);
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
        Assert.Equal(20, fx.particleCount);
        Assert.InRange(fx.time, 0.32f, 0.34f);
        Step(scene, 25);
        Assert.InRange(fx.time, 0f, 0.26f);
        Assert.Equal(45, fx.particleCount);
        Step(scene, 60);
        Assert.Equal(50, fx.particleCount);
        Assert.True(fx.isPlaying);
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
        parent.Play();
        Assert.True(child.isPlaying);
        Assert.Equal(5, child.particleCount);

        parent.Stop();
        Assert.False(child.isPlaying);
        Assert.Equal(5, child.particleCount);
        Step(scene, 40);
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void The_same_scene_seed_gives_the_same_particles()
    {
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
        Assert.NotEqual(Vector3.Zero, first);
        Assert.Equal(first, Run());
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
        for (var i = 0; i < fx.particleCount; i++)
            Assert.InRange(fx.GetParticle(i).position.Length(), 0f, 2f * MathF.Sqrt(3f) + 1e-4f);
        Assert.Equal(1f, fx.GetParticle(0).color.a, 3);
        Step(scene, 30);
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
        static Particle[] Particles(ParticleEffect fx) => Enumerable.Range(0, fx.particleCount).Select(fx.GetParticle).ToArray();

        var fresh = new Scene(1) { RethrowExceptions = true };
        MakeEffect(fresh, Burst);
        var expected = MakeEffect(fresh, Burst);
        Step(fresh, 10);

        var recycling = new Scene(1) { RethrowExceptions = true };
        var first = MakeEffect(recycling, Burst);
        Step(recycling, 5);
        recycling.Destroy(first.gameObject);
        Step(recycling, 1);
        Assert.Equal(0, first.particleCount);
        var second = MakeEffect(recycling, Burst);
        Step(recycling, 10);

        Assert.Equal(20, second.particleCount);
        Assert.Equal(Particles(expected), Particles(second));
    }
}
