/*
 * Drives the cheat panel inside a running game and checks its effect on the level, the money and
 * the enemies. Each test builds its own GameRig, steps two frames and gets the panel through Panel
 * before pressing anything. Results are read back from the store, the on-screen texts and the
 * current wave, so a cheat has to reach both the saved state and the display.
 */
using SpiralSquad.Game.Cheats;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Cheats;

public sealed class CheatPanelTests
{
    /// <summary>
    /// Searches inactive objects too and then switches the panel on, so a panel that starts hidden
    /// can still be used.
    /// </summary>
    static CheatPanel Panel(GameRig game)
    {
        var panel = game.Scene.FindFirst<CheatPanel>(includeInactive: true)!;
        panel.gameObject.SetActive(true);
        return panel;
    }

    [Theory]
    [InlineData("7", 7, 1, "")]
    [InlineData("5", 5, 4, "")]
    [InlineData("0", 0, 4, "")]
    [InlineData("-3", 1, 0, "Level numbers start at 0.")]
    [InlineData("seven", 1, 0, "")]
    public void A_typed_level_builds_its_template_and_a_negative_or_unreadable_one_changes_nothing(string typed, int level, int template, string message)
    {
        using var game = new GameRig();
        game.Frames(2);
        var panel = Panel(game);
        // Kept so that the level object can be compared by reference later: a rebuild gives a
        // different object even for the same template.
        var built = game.Store.CurrentLvl;

        panel.inputField!.text = typed;
        panel.ChangeLvl();
        game.Frames(2);

        Assert.Equal((level, template), (game.Store.Level, game.Store.LevelNumPrefabs));
        Assert.Equal(message, panel.messageText!.text);
        // An empty message alone does not mean success, since "seven" also gives none. The level
        // separates the cases: "7" ends on level 7 and must rebuild, while "seven" stays on level
        // 1 and must keep the old object.
        Assert.Equal(message == "" && level != 1, !ReferenceEquals(built, game.Store.CurrentLvl));
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hud.lvlNumS!.text);
    }

    [Fact]
    public void Coins_come_a_hundred_a_press_and_spawning_before_the_first_wave_does_nothing()
    {
        using var game = new GameRig();
        game.Frames(2);
        var panel = Panel(game);

        panel.AddCoins();
        Assert.Equal("100", game.Hud.cointText!.text);
        panel.AddCoins();
        Assert.Equal((200, "200"), (game.Store.Money, game.Hud.cointText.text));

        panel.SpawnBot(0);
        game.Frames(1);
        var enemies = new List<SpiralSquad.Game.Enemies.EnemyBot>();
        // Inactive enemies are searched as well, so one that was spawned but not yet woken would
        // still fail the test.
        game.Scene.FindAll(enemies, includeInactive: true);
        Assert.Empty(enemies);
    }

    [Fact]
    public void In_a_running_wave_a_spawn_control_adds_ten_enemies_of_its_kind()
    {
        using var game = new GameRig();
        game.Frames(2);
        var panel = Panel(game);
        game.Manager.Fight();
        game.RunUntil(() =>
        {
            // The skill menu would hold the fight still; this test has no use for skills.
            if (game.PanelShown(4)) game.Manager.ActiveSkillsMenu(false);
            return game.Manager.WavesEnemies!.currentWave is { canSpawnCheat: true };
        }, "the first wave is running");
        var wave = game.Manager.WavesEnemies!.currentWave!;
        var before = wave.GetEnemyBots().Count;

        panel.SpawnBot(1);

        // Skipping the earlier count leaves just the new entries, which relies on the wave adding
        // spawned enemies at the end of its list.
        var added = wave.GetEnemyBots().Skip(before).ToList();
        Assert.Equal(10, added.Count);
        Assert.All(added, e => Assert.Equal(game.Manager.EnemyBotsPrefab[1].tEnemy, e.tEnemy));
    }
}
