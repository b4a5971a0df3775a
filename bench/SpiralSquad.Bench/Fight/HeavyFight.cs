using System.Text;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;

namespace SpiralSquad.Bench.Fight;

/// <summary>
/// The real game scene from the real content in a heavy fight: 25 rank-10 bots on the 7 × 7 board, upgraded to
/// 8 bullets a shot, 3 volleys and ricochet 3, against 250 awake enemies of every kind, while the squad
/// circles over the endless floor with the nav rebuild following it. Fighters are made too tough to die so
/// the crowd stays the same size; everything else is the game's own frame. Its saves live in a folder of its
/// own, removed on dispose.
/// </summary>
public sealed class HeavyFight : IDisposable
{
    const int Rank = 10;
    const int EnemyCount = 250;
    const int Toughness = 1_000_000_000;
    public const float Step = 1f / 60f;

    readonly GameManager manager;
    // Steering starts once the horde is awake, as the measured frames see it.
    readonly bool steering;
    int frame;

    HeavyFight(string folder, Scene scene)
    {
        Folder = folder;
        Scene = scene;
        for (var i = 0; i < 10 && GameInput.Instance is not { IsTouchActive: true }; i++) Tick();
        manager = GameManager.Instance!;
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
        steering = true;
    }

    /// <summary>The folder the scene's saves and services write to.</summary>
    public string Folder { get; }

    public Scene Scene { get; }

    /// <summary>Writes the saves, makes the scene with <paramref name="makeScene"/> (given the data folder) and plays into the fight until the whole horde is awake.</summary>
    public static HeavyFight Start(Func<string, Scene> makeScene)
    {
        var folder = Path.Combine(Path.GetTempPath(), "spiral-squad-bench", Guid.NewGuid().ToString("N"));
        try
        {
            WriteSaves(folder);
            return new HeavyFight(folder, makeScene(folder));
        }
        catch
        {
            DeleteFolder(folder);
            throw;
        }
    }

    /// <summary>The scene headless, as the fight-heavy benchmark runs it.</summary>
    public static HeavyFight StartHeadless() => Start(folder =>
        GameSceneFactory.Create(GameSceneFactory.LoadContent().Require(), new PlatformServices(folder, new ServiceSettings(), NullAudioOutput.InMemory), seed: 1));

    /// <summary>
    /// The input of the next frame: a slow circle on the joystick keeps the floor and the nav rebuild following
    /// the squad; skill menus would pause the fight, so they close as they open.
    /// </summary>
    public void Steer()
    {
        if (Scene.Clock.timeScale == 0f) GameManager.Instance!.ActiveSkillsMenu(false);
        if (!steering || manager.Joystick is not { } joystick) return;
        var a = frame++ * Step * 0.5f;
        joystick.SetExternalAxes(new Vector2(MathF.Cos(a), MathF.Sin(a)));
    }

    /// <summary>One fixed-step frame with its input.</summary>
    public void Tick()
    {
        Steer();
        Scene.Tick(Step);
    }

    /// <summary>Fails when bots fell meanwhile: the figures would be of a smaller fight.</summary>
    public void CheckSquadWhole()
    {
        if (manager.FightController!.GetPlayerBots().Count != 25) throw new InvalidOperationException("Bots fell during the measurement.");
    }

    public void Dispose() => DeleteFolder(Folder);

    static void DeleteFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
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
