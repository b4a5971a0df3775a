using SpiralSquad.Game.Combat;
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
}
