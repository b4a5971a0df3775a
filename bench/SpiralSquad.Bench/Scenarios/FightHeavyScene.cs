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
public sealed class FightHeavyScene : IDisposable
{
    public const int Bots = 25;
    const int Rank = 10;
    const int EnemyCount = 250;
    const int Toughness = 1_000_000_000;
    const float Step = 1f / 60f;

    readonly string folder = Path.Combine(Path.GetTempPath(), "spiral-squad-bench", Guid.NewGuid().ToString("N"));
    int frame;
    int refills;

    /// <param name="firstSkillMenu">Runs once when the fight's first skill menu is open; every other menu is closed untaken.</param>
    /// <param name="keepSceneUpgrades">With skills taken, whether the scene's own bullet upgrades still apply or the skills' stand in their place.</param>
    /// <param name="bossesReinforce">
    /// Whether the horde's bosses call reinforcements. Its fifty bosses each call 200 more enemies when one
    /// falls to half health, which a weapon that kills outright (the tornado) sets off again and again: the
    /// crowd would swell past a thousand and the figure would measure enemy creation instead of the fight.
    /// </param>
    FightHeavyScene(Action<FightHeavyScene>? firstSkillMenu, bool keepSceneUpgrades, bool bossesReinforce)
    {
        WriteSaves(folder);
        var content = GameSceneFactory.LoadContent().Require();
        Scene = GameSceneFactory.Create(content, new PlatformServices(folder, new ServiceSettings(), NullAudioOutput.InMemory), seed: 1);
        // While setting up, a nav rebuild lands in the frame after it is asked for, not when the pool gets to it:
        // the fight then starts the same on every run, however busy the machine.
        Scene.Navigation.BuildInBackground = false;
        for (var i = 0; i < 10 && GameInput.Instance is not { IsTouchActive: true }; i++) Tick();
        Manager = GameManager.Instance!;
        if (Manager.BoardSetting!.PlayerBotsList.Count != Bots) throw new InvalidOperationException($"The board holds {Manager.BoardSetting.PlayerBotsList.Count} bots, not {Bots}.");
        Manager.WavesEnemies!.countWaves = [HordeWave(Manager, bossesReinforce)];

        Manager.Fight();
        Squad = Manager.FightController!;
        var menuAnswered = firstSkillMenu is null;
        for (var i = 0; i < 600 && !(Manager.WavesEnemies.GetWave() is { } wave && wave.GetActiveEnemyBots().Count >= EnemyCount); i++)
        {
            if (!menuAnswered && Scene.Clock.timeScale == 0f)
            {
                menuAnswered = true;
                firstSkillMenu!(this);
            }
            Tick();
        }
        Scene.Navigation.BuildInBackground = true;
        var awake = Manager.WavesEnemies.GetWave()?.GetActiveEnemyBots().Count ?? 0;
        if (awake < EnemyCount) throw new InvalidOperationException($"Only {awake} of {EnemyCount} enemies woke.");
        Squad.UpdateHealthBarBots(Toughness);
        if (firstSkillMenu is not null && !keepSceneUpgrades) return;
        Squad.UpdateMultiplyBullets(7);
        Squad.UpdateTwoBullets(2);
        Squad.ActiveRicochet(2);
    }

    public Scene Scene { get; }
    public GameManager Manager { get; }
    public FightController Squad { get; }

    public static FightHeavyScene Build(Action<FightHeavyScene>? firstSkillMenu = null, bool keepSceneUpgrades = false, bool bossesReinforce = true) =>
        new(firstSkillMenu, keepSceneUpgrades, bossesReinforce);

    /// <summary>One frame of the fight; skill menus would pause it, so they are closed as they open.</summary>
    public void Tick()
    {
        if (Scene.Clock.timeScale == 0f) GameManager.Instance!.ActiveSkillsMenu(false);
        Scene.Tick(Step);
    }

    /// <summary>One frame with the squad on a slow circle, which keeps the floor and the nav rebuild following it.</summary>
    public void CirclingFrame()
    {
        Circle();
        Tick();
    }

    /// <summary>The input of a circling frame, for a host that ticks the scene itself: the joystick's next point on the circle, skill menus closed.</summary>
    public void Circle()
    {
        if (Scene.Clock.timeScale == 0f) GameManager.Instance!.ActiveSkillsMenu(false);
        var a = frame++ * Step * 0.5f;
        Manager.Joystick!.SetExternalAxes(new Vector2(MathF.Cos(a), MathF.Sin(a)));
    }

    /// <summary>
    /// Keeps the horde at its size while something kills enemies outright: one fresh enemy a frame through
    /// the game's own spawn at the circle, kinds in turn, until the wave holds its count again.
    /// </summary>
    public void RefillHorde()
    {
        var wave = Manager.WavesEnemies!.GetWave();
        if (wave is null || wave.enemyBotsList.Count >= EnemyCount) return;
        wave.CheatSpawnBots(refills++ % Manager.EnemyBotsPrefab.Length, 1);
    }

    /// <summary>Fails unless the wave still holds its horde, give or take what the last frames killed.</summary>
    public void CheckHordeKept(int tolerance)
    {
        var count = Manager.WavesEnemies!.GetWave()?.enemyBotsList.Count ?? 0;
        if (count < EnemyCount - tolerance || count > EnemyCount) throw new InvalidOperationException($"The wave holds {count} enemies, not about {EnemyCount}.");
    }

    /// <summary>Fails unless every bot still stands.</summary>
    public void CheckSquadWhole()
    {
        if (Squad.GetPlayerBots().Count != Bots) throw new InvalidOperationException("Bots fell during the measurement.");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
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
        // Every card up to the squad's rank already unlocked, so no "new bot" pop-up stands over the fight.
        var cards = string.Join(',', Enumerable.Range(0, Rank + 1).Select(r => $$"""{"rankBot":{{r}},"isActiveCard":true}"""));
        Directory.CreateDirectory(Path.Combine(folder, "playerData"));
        File.WriteAllText(Path.Combine(folder, "playerData", "PLAYER_COMPONENT.json"), $$"""{"_PlayerComponent":[{{bots}}],"_CardComponents":[{{cards}}]}""");
    }

    /// <summary>One wave of 250 enemies, an equal share of every kind, all woken at once and too tough to die (bosses reinforcing or not).</summary>
    static EnemySpawner HordeWave(GameManager manager, bool bossesReinforce)
    {
        var kinds = manager.EnemyBotsPrefab;
        var spawner = new GameObject("Horde").AddComponent<EnemySpawner>();
        spawner.radiusCircle = 9f;
        spawner.typeEnemies = new TypeEnemy[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            var tough = kinds[i];
            tough.GetHealth()!.Health = Toughness;
            if (!bossesReinforce) tough.isBoss = false;
            var count = EnemyCount / kinds.Length + (i < EnemyCount % kinds.Length ? 1 : 0);
            spawner.typeEnemies[i] = new TypeEnemy { typeBotPrefab = tough, countSpawn = count, spawnBotsInOneIteration = count, delayActiveBots = 0.1f };
        }
        return spawner;
    }
}
