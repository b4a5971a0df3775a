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
            run.RunUntil(() => Wave() is { } wave && wave.GetActiveEnemyBots().Count >= 1, "an enemy of the first wave awake", frameLimit: 900);
            run.Frames(3);
        });

        Assert.Equal(ExitCodes.Ok, code);
        var pixels = WindowFixture.ReadPng(shot);
        var camera = Camera.main!;
        var floor = GameData.Instance!.CurrentLvl!.GetComponentInChildren<TileGenerator>()!;
        Assert.Equal(49, floor.spawnedTiles.Count);
        var ground = WindowFixture.At(pixels, camera.WorldToScreenPoint(new Vector3(2.5f, -0.15f, -2.5f)));
        Assert.True(ground.G > ground.R + 20 && ground.G > ground.B + 20, $"the floor is drawn green, not {ground}");

        var enemies = Wave()!.GetActiveEnemyBots();
        var windows = GameUI.Instance!.WindowsPointer!;
        Assert.NotEmpty(enemies);
        foreach (var pointer in windows.CountPointer)
        {
            var enemy = pointer.GetTarget()!.gameObject.GetComponent<EnemyBot>()!;
            var shown = pointer.imageActive!.gameObject.activeInHierarchy;
            if (!enemies.Contains(enemy))
            {
                Assert.False(shown, "a pooled enemy's pointer is hidden");
                continue;
            }
            // Well inside the inner frame the pointer hides on its enemy; well outside it shows at the frame's edge.
            var p = windows.Act(enemy.transform.position);
            var half = pointer.Canvas!.rect.size * 0.5f;
            var inset = new Vector2(half.X - pointer.borderSizeX, half.Y - pointer.borderSizeY);
            var margin = MathF.Max(MathF.Abs(p.X) - inset.X, MathF.Abs(p.Y) - inset.Y);
            if (margin < -20f) Assert.False(shown, $"pointer shown for an enemy inside the frame at {p}");
            if (margin > 20f) Assert.True(shown, $"pointer hidden for an enemy outside the frame at {p}");
        }
        var stages = GameUI.Instance.Stage!._stages;
        Assert.Equal(3, stages.Count(static s => s.gameObject.activeInHierarchy));
    }
}
