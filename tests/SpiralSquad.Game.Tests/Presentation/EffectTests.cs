using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Presentation;

public sealed class EffectTests
{
    [Fact]
    public void A_merge_effect_plays_where_the_bot_stands_and_is_removed_0_2_s_before_it_ends()
    {
        using var game = new GameRig();
        game.Frames(2);
        var bot = game.Manager.BoardSetting!.PlayerBotsList[0];
        var before = new List<TimeDestuctionEffect>();
        game.Scene.FindAll(before);

        bot.SpawnEffect("merge");
        game.Frames(1);
        var effects = new List<TimeDestuctionEffect>();
        game.Scene.FindAll(effects);
        var effect = Assert.Single(effects.Except(before));
        var particles = effect.GetComponent<ParticleEffect>()!;
        Assert.True(particles.isPlaying && particles.particleCount > 0);
        Assert.Equal(bot.transform.position, effect.transform.position);

        var frames = 1;
        while (effect.Exists() && frames < 120)
        {
            game.Frames(1);
            frames++;
        }
        Assert.False(effect.Exists());
        var expected = (particles.duration - 0.2f) * 60f;
        Assert.InRange(frames, expected - 2, expected + 2);
    }

    /// <summary>Frames stepped until <paramref name="go"/> is off or gone.</summary>
    static int FramesUntilOff(GameRig game, GameObject go)
    {
        var frames = 0;
        while (go.Exists() && go.ActiveSelf && frames < 300)
        {
            game.Frames(1);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_pooled_effect_ends_in_every_life_in_the_frame_a_copy_watching_its_own_time_would()
    {
        using var game = new GameRig();
        game.Frames(2);
        var template = game.Manager.destroyFxPrefab!;
        var pool = LevelPools.For(game.Store.CurrentLvl!.transform, template);

        // The first copy is made on the spot, as a copy outside any pool is, and ends with it.
        var plain = game.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var copy = pool.Take(Vector3.Zero, Quaternion.Identity);
        var plainEffect = plain.GetComponent<TimeDestuctionEffect>()!;
        var frames = FramesUntilOff(game, copy);
        Assert.False(plain.Exists());
        Assert.InRange(frames, 40, 46);

        // A copy taken and ended before it woke leaves nothing behind that would cut a later life short.
        Assert.Same(copy, pool.Take(Vector3.Zero, Quaternion.Identity));
        copy.GetComponent<PooledCopy>()!.End();
        game.Frames(1);
        Assert.Equal(1, pool.ParkedCount);

        // A woken copy comes on at the frame's late step, as one made there would, and its time starts in the
        // next frame; a new copy taken 10 frames later, queued behind it, still ends on its own time.
        Assert.Same(copy, pool.Take(Vector3.Zero, Quaternion.Identity));
        game.Frames(10);
        var later = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, later);
        Assert.Equal(frames + 1 - 10, FramesUntilOff(game, copy));
        Assert.True(later.ActiveSelf);
        Assert.Equal(10 - 1, FramesUntilOff(game, later));
        Assert.False(plainEffect.Exists());
    }
}
