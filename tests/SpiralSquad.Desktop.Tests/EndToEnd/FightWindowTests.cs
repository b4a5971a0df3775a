/*
 * Starts a fight through the real window and checks the result in two ways: by pixels in the
 * screenshot and by the game's objects, which stay readable after the run. The script waits for
 * the merge phase, clicks the fight button, then plays on until an enemy is awake and a pointer is
 * shown.
 */
using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;
using SpiralSquad.Game.World;
using static SpiralSquad.Desktop.Tests.EndToEnd.GameInWindow;

namespace SpiralSquad.Desktop.Tests.EndToEnd;

public class FightWindowTests
{
    /// <summary>
    /// Gives null while any link of the chain is missing, so it can be polled from the first frame.
    /// </summary>
    static EnemySpawner? Wave() => GameManager.Instance?.WavesEnemies?.GetWave();

    [Fact]
    public void In_the_window_a_fight_shows_the_tiled_floor_the_enemies_their_pointers_and_the_stage_dots()
    {
        WindowFixture.SkipWithoutDisplay();
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "fight.png");

        var code = WindowFixture.Play(GameSceneLoader.From(), dir, shot, run =>
        {
            run.RunUntil(MergePhaseOpen, "merge phase open");
            run.Click(Control("MergePanel", "FightButton"));
            // The squad shoots them down as they come: wait for one awake off screen, its pointer shown.
            FightUntil(run, () => Wave() is { } wave && wave.GetActiveEnemyBots().Count >= 1
                && GameUI.Instance!.WindowsPointer!.CountPointer.Any(static p => p.imageActive!.gameObject.activeInHierarchy), "an enemy of the first wave awake off screen", frameLimit: 900);
            // Draws one more frame with the awaited state already in place.
            run.Frames(1);
        });

        Assert.Equal(ExitCodes.Ok, code);
        var pixels = WindowFixture.ReadPng(shot);
        // The camera still has its last pose, so world points can be turned into pixels of the
        // screenshot.
        var camera = Camera.main!;
        var floor = GameData.Instance!.CurrentLvl!.GetComponentInChildren<TileGenerator>()!;
        Assert.Equal(49, floor.spawnedTiles.Count);
        var ground = WindowFixture.At(pixels, camera.WorldToScreenPoint(new Vector3(2.5f, -0.15f, -2.5f)));
        // Green must lead both other channels by more than 20, which leaves room for light and
        // shade.
        Assert.True(ground.G > ground.R + 20 && ground.G > ground.B + 20, $"the floor is drawn green, not {ground}");

        var enemies = Wave()!.GetActiveEnemyBots();
        var pointers = GameUI.Instance!.WindowsPointer!.CountPointer;
        // Needed because the loop below skips hidden pointers and would pass with none shown.
        Assert.Contains(pointers, static p => p.imageActive!.gameObject.activeInHierarchy);
        foreach (var pointer in pointers)
        {
            if (!pointer.imageActive!.gameObject.activeInHierarchy) continue;
            var enemy = pointer.GetTarget()!.gameObject.GetComponent<EnemyBot>()!;
            Assert.Contains(enemy, enemies);
        }
        var stages = GameUI.Instance.Stage!._stages;
        Assert.Equal(3, stages.Count(static s => s.gameObject.activeInHierarchy));
    }
}
