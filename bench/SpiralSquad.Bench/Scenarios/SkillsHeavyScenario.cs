using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// The real game's fight on the last level template with every one of the sixteen skills taken five times
/// through the offer button: five blades circling, the shield cycling, volleys of five rockets, a car every
/// three seconds, rings of six kunai, five nets and five tornadoes per throw, on top of the squad's own
/// shooting, with the wave topped up to 60 awake enemies. The squad is given health enough not to fall.
/// </summary>
public sealed class SkillsHeavyScenario : IScenario
{
    const float Dt = 1f / 60f;
    const int AwakeEnemies = 60;

    public string Name => "skills-heavy";

    static int Awake(EnemySpawner wave)
    {
        var count = 0;
        foreach (var enemy in wave.GetEnemyBots())
            if (enemy.gameObject.ActiveSelf) count++;
        return count;
    }

    public void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "spiral-squad-bench", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            File.WriteAllText(Path.Combine(folder, "data", "USER_DATA.json"), """{"level":5,"levelNumPrefab":4,"freeBuy":false,"handMerge":false}""");
            var content = GameSceneFactory.LoadContent().Require();
            var scene = GameSceneFactory.Create(content, new PlatformServices(folder, new ServiceSettings(), NullAudioOutput.InMemory), seed: 1);
            var ui = GameUI.Instance!;
            for (var i = 0; i < 600 && GameInput.Instance is not { IsTouchActive: true }; i++) scene.Tick(Dt);
            if (ui.IsPopUpOpen) ui.ClosePopUp();
            var manager = GameManager.Instance!;
            manager.Fight();
            for (var i = 0; i < 600 && !ui.Buttons[GameUI.PanelSkills]!.ActiveSelf; i++) scene.Tick(Dt);
            var button = ui.Buttons[GameUI.PanelSkills]!.GetComponent<SkillPanel>()!._skillButton[0]!;
            var catalogue = SkillsManager.Instance!;
            foreach (var skill in catalogue.ActiveSkills.ToList())
                for (var i = 0; i < Skills.maxUpdate; i++)
                {
                    button.SetComponent(skill, "", "", "");
                    button.UpdateSkill();
                }
            if (catalogue.ActiveSkills.Count != 0) throw new InvalidOperationException($"{catalogue.ActiveSkills.Count} skills are still offered after five choices each.");
            for (var i = 0; i < 900 && !manager.isFight; i++) scene.Tick(Dt);
            foreach (var bot in manager.FightController!.GetPlayerBots()) bot.GetHealth()!.UpdateHealth(10_000_000);

            void Frame()
            {
                var wave = manager.WavesEnemies!.GetWave();
                if (wave is not null && Awake(wave) < AwakeEnemies)
                {
                    wave.canSpawnCheat = true;
                    wave.CheatSpawnBots(0, 2);
                }
                scene.Tick(Dt);
            }
            FrameStats.Measure(Name, warmupFrames: 1_200, frames: 3_000, Frame);
            if (GameCore.Instance!.isGameOver) throw new InvalidOperationException("The level ended during the measurement.");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
