/*
 * Checks the real game content and the loader that validates it. One test loads the content
 * directory through Content and walks the rank templates in ascending order, carrying the previous
 * rank's figures along so that growth is compared step by step. The other gives the loader an
 * in-memory fixture full of deliberate mistakes and looks for the messages that name the broken
 * rules. The two tests share no state.
 */
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Content;

namespace SpiralSquad.Game.Tests.Board;

public class RankContentTests
{
    /// <summary>
    /// Asserts on the joined error list before touching Library, so broken content fails with the
    /// loader's own messages and not with a null reference later.
    /// </summary>
    static ContentLibrary Content()
    {
        var result = ContentLoader.LoadDirectory(ContentLoader.FindDirectory());
        Assert.True(result.Ok, string.Join("\n", result.Errors));
        return result.Library!;
    }

    [Fact]
    public void Every_rank_has_a_template_whose_kind_and_rank_agree_and_which_grows_with_rank()
    {
        var content = Content();
        // Starting from zero makes rank 0 prove something too: its scale, renderer count, damage
        // and start health must all be above 0.
        var previousScale = 0f;
        var previousParts = 0;
        var previousDamage = 0;
        var previousHealth = 0;
        for (var rank = 0; rank <= 13; rank++)
        {
            var bot = content.Template<PlayerBot>($"rank-{rank}");
            Assert.Equal(rank, bot.rank);
            // The enum value runs one ahead of the rank, so rank 0 expects value 1 and rank 13
            // expects 14.
            Assert.Equal((PlayerBotType)(rank + 1), bot.PlayerType);
            Assert.True(bot.healthBar.Exists(), $"rank {rank} has no health bar");
            // Inactive renderers count as well, so a part that starts hidden still adds to its
            // rank's total.
            var parts = bot.GetComponentsInChildren<Renderer>(includeInactive: true);
            var scale = bot.transform.localScale.X;
            Assert.True(scale > previousScale, $"rank {rank} is not larger than rank {rank - 1}");
            Assert.True(parts.Length > previousParts, $"rank {rank} has no more parts than rank {rank - 1}");
            Assert.True(bot.damage > previousDamage && bot.healthBar!.GetStartHealth() > previousHealth, $"rank {rank} is not stronger");
            Assert.True(bot.mesh.Exists(), $"rank {rank} names no body for its shadow");
            (previousScale, previousParts, previousDamage, previousHealth) = (scale, parts.Length, bot.damage, bot.healthBar!.GetStartHealth());
        }
    }

    [Fact]
    public void Content_that_breaks_the_board_rules_is_refused_with_one_message_per_fault()
    {
        const string bad = """
            {"templates": [
              {"id": "odd-bot", "components": [{"type": "PlayerBot", "fields": {"rank": 2, "PlayerType": "Five"}}]},
              {"id": "flat-cell", "components": [{"type": "Cell", "fields": {"colors": ["#FFFFFF"]}}]},
              {"id": "bad-board", "components": [{"type": "BoardSetting", "fields": {"sizeX": 4, "sizeZ": 5}}]},
              {"id": "short-cards", "components": [{"type": "CardSetting", "fields": {
                 "typeCard": [{"indexCard": 1}], "_cardBotsSaves": [{"index": 0}, {"index": 1}]}}]},
              {"id": "mute", "components": [{"type": "AudioManager", "fields": {"tap": "nope", "gameOver": "game_over", "levelPassed": "level_passed"}}]}
            ]}
            """;
        var result = ContentLoader.Load([new ContentFile("fixture.json", bad)]);
        Assert.False(result.Ok);
        var messages = string.Join("\n", result.Errors);
        Assert.Contains("rank 2 must have PlayerType Two", messages);
        Assert.Contains("needs 4 highlight colours", messages);
        Assert.Contains("two materials", messages);
        // The one 4 by 5 board breaks both this width rule and the depth rule below, so the loader
        // has to go on after its first finding.
        Assert.Contains("sizeX is 3, 5 or 7", messages);
        Assert.Contains("sizeZ (5) cannot be larger than sizeX (4)", messages);
        Assert.Contains("cell template", messages);
        Assert.Contains("one entry per rank", messages);
        Assert.Contains("typeCard[0] must have indexCard 0", messages);
        Assert.Contains("no sound named \"nope\"", messages);
        Assert.All(result.Errors, e => Assert.Equal("fixture.json", e.File));
    }
}
