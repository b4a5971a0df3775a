using System.Text;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;

namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// The real game scene from the real content in a heavy fight: 25 rank-10 bots on the 7 × 7 board, upgraded to
/// 8 bullets a shot, 3 volleys and ricochet 3, against 250 awake enemies of every kind, while the squad
/// circles over the endless floor with the nav rebuild following it. Fighters are made too tough to die so
/// the crowd stays the same size; everything else is the game's own frame.
/// </summary>
public sealed class FightHeavyScenario : IScenario
{
    const int Rank = 10;
    const int EnemyCount = 250;
    const int Toughness = 1_000_000_000;
    const float Step = 1f / 60f;

    public string Name => "fight-heavy";

    public void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "spiral-squad-bench", Guid.NewGuid().ToString("N"));
        try
        {
            WriteSaves(folder);
            var content = GameSceneFactory.LoadContent().Require();
            var scene = GameSceneFactory.Create(content, new PlatformServices(folder, new ServiceSettings(), NullAudioOutput.InMemory), seed: 1);
            void Tick()
            {
                // Skill menus would pause the fight; the bench closes them as they open.
                if (scene.Clock.timeScale == 0f) GameManager.Instance!.ActiveSkillsMenu(false);
                scene.Tick(Step);
            }
            for (var i = 0; i < 10 && GameInput.Instance is not { IsTouchActive: true }; i++) Tick();
            var manager = GameManager.Instance!;
            if (manager.BoardSetting!.PlayerBotsList.Count != 25) throw new InvalidOperationException($"The board holds {manager.BoardSetting.PlayerBotsList.Count} bots, not 25.");
            manager.WavesEnemies!.countWaves = [HordeWave(manager)];

            manager.Fight();
            var squad = manager.FightController!;
            for (var i = 0; i < 600 && !(manager.WavesEnemies.GetWave() is { } wave && wave.GetActiveEnemyBots().Count >= EnemyCount); i++) Tick();
            var awake = manager.WavesEnemies.GetWave()?.GetActiveEnemyBots().Count ?? 0;
            if (awake < EnemyCount) throw new InvalidOperationException($"Only {awake} of {EnemyCount} enemies woke.");
            squad.UpdateHealthBarBots(Toughness);
            squad.UpdateMultiplyBullets(7);
            squad.UpdateTwoBullets(2);
            squad.ActiveRicochet(2);

            var joystick = manager.Joystick!;
            var frame = 0;
            FrameStats.Measure(Name, warmupFrames: 120, frames: 1200, () =>
            {
                // A slow circle keeps the floor and the nav rebuild following the squad.
                var a = frame++ * Step * 0.5f;
                joystick.SetExternalAxes(new Vector2(MathF.Cos(a), MathF.Sin(a)));
                Tick();
            });
            if (squad.GetPlayerBots().Count != 25) throw new InvalidOperationException("Bots fell during the measurement.");
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Level 5 (the 7 × 7 board) with a rank-10 bot on each of its 25 cells.</summary>
    static void WriteSaves(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", "USER_DATA.json"), """{"level":5,"levelNumPrefab":4,"freeBuy":false,"handMerge":false}""");
        var bots = new StringBuilder();
        for (var z = 0; z < 7; z++)
            for (var x = 0; x < 7; x++)
            {
                if (Math.Abs(x - 3) + Math.Abs(z - 3) > 3) continue;
                if (bots.Length > 0) bots.Append(',');
                bots.Append($$"""{"XPosition":{{x}},"ZPosition":{{z}},"RankPiece":{{Rank}}}""");
            }
        Directory.CreateDirectory(Path.Combine(folder, "playerData"));
        File.WriteAllText(Path.Combine(folder, "playerData", "PLAYER_COMPONENT.json"), $$"""{"_PlayerComponent":[{{bots}}],"_CardComponents":[]}""");
    }

    /// <summary>One wave of 250 enemies, an equal share of every kind, all woken at once and too tough to die.</summary>
    static EnemySpawner HordeWave(GameManager manager)
    {
        var kinds = manager.EnemyBotsPrefab;
        var spawner = new GameObject("Horde").AddComponent<EnemySpawner>();
        spawner.radiusCircle = 9f;
        spawner.typeEnemies = new TypeEnemy[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            var tough = kinds[i];
            tough.GetHealth()!.Health = Toughness;
            var count = EnemyCount / kinds.Length + (i < EnemyCount % kinds.Length ? 1 : 0);
            spawner.typeEnemies[i] = new TypeEnemy { typeBotPrefab = tough, countSpawn = count, spawnBotsInOneIteration = count, delayActiveBots = 0.1f };
        }
        return spawner;
    }
}
