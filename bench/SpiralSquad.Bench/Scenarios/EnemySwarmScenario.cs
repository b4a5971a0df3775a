using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// The enemy side of a fight at full size: the real game from its content, the level's squad made tough and
/// holding fire, 250 awake enemies of every kind chasing, striking, shooting and leaping at it while it
/// runs a circle of 8 units at 5 u/s over the endless floor, with the nav rebuild and the off-screen
/// pointers running, ticked headless through the scene's own frame.
/// </summary>
public sealed class EnemySwarmScenario : IScenario
{
    const int PerKind = 50;
    const float LoopRadius = 8f;
    const float SquadSpeed = 5f;

    public string Name => "enemy-swarm";

    public void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "spiral-squad-bench", Guid.NewGuid().ToString("N"));
        try
        {
            var content = GameSceneFactory.LoadContent().Require();
            var scene = GameSceneFactory.Create(content, new PlatformServices(folder, new ServiceSettings(), NullAudioOutput.InMemory), seed: 1);
            for (var i = 0; i < 10 && GameInput.Instance is not { IsTouchActive: true }; i++) scene.Tick(1f / 60f);
            var manager = GameManager.Instance!;
            manager.Fight();
            for (var i = 0; i < 600 && !manager.isFight; i++) Step(scene, manager);
            if (!manager.isFight) throw new InvalidOperationException("The fight did not start.");

            var squad = manager.FightController!;
            // Health enough for the whole run, so the squad outlives the swarm's strikes, leaps and bullets.
            foreach (var bot in squad.GetPlayerBots()) bot.GetHealth()!.UpdateHealth(100_000_000);
            foreach (var bot in squad.GetPlayerBots())
            {
                bot.StopFindTargetDelay();
                bot.StopShooting();
            }
            var wave = new GameObject("Swarm").AddComponent<EnemySpawner>();
            wave.radiusCircle = 12f;
            wave.typeEnemies = new[] { "enemy-hit", "enemy-shoot", "enemy-jump", "enemy-run", "enemy-boss" }
                .Select(id => new TypeEnemy { typeBotPrefab = content.Template<EnemyBot>(id), countSpawn = PerKind, spawnBotsInOneIteration = PerKind, delayActiveBots = 1f })
                .ToArray();
            var waves = manager.WavesEnemies!;
            waves.CancelInvoke();
            waves.countWaves = [wave];
            waves.numWave = 0;
            waves.ActiveWave(0f);
            var angle = 0f;
            void Frame()
            {
                angle += SquadSpeed / LoopRadius / 60f;
                var agent = squad._navMeshAgent!;
                var goal = new Vector3(MathF.Sin(angle) * LoopRadius, 0f, MathF.Cos(angle) * LoopRadius - LoopRadius);
                if (agent.isOnNavMesh) agent.Move(goal - (squad.transform.position with { Y = goal.Y }));
                Step(scene, manager);
            }
            for (var i = 0; i < 120; i++) Frame();
            var active = waves.GetWave()!.GetActiveEnemyBots().Count;
            FrameStats.Measure(Name, warmupFrames: 300, frames: 1200, Frame, scene);
            if (GameCore.Instance is { isGameOver: true }) throw new InvalidOperationException("The level ended during the measure.");
            var awake = waves.GetWave()!.GetActiveEnemyBots();
            var onMesh = awake.Count(static e => e.GetNavMeshAgent() is { isOnNavMesh: true });
            Console.WriteLine($"{Name}: {active} enemies awake at the start of the measure, {awake.Count} at its end, {onMesh} of them on the nav mesh");
        }
        finally
        {
            SaveWriter.Shared.Flush();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>One frame; a skill offer that paused the game is closed at once, so the swarm keeps moving.</summary>
    static void Step(Scene scene, GameManager manager)
    {
        scene.Tick(1f / 60f);
        if (Time.timeScale == 0f) manager.ActiveSkillsMenu(false);
    }
}
