using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Enemies;

/// <summary>The level's wave sequence: starts each wave in turn and keeps the stage dots.</summary>
public class WavesEnemies : Behaviour, IContentCheck
{
    public EnemySpawner[] countWaves = [];
    [NonSerialized] public int numWave;
    [NonSerialized] public EnemySpawner? currentWave;
    [NonSerialized] public int numStage;

    public void CheckContent(ICollection<string> faults)
    {
        if (countWaves.Length == 0) faults.Add("countWaves lists no waves, so the level could never be won");
        for (var i = 0; i < countWaves.Length; i++)
            if (countWaves[i] is null) faults.Add($"countWaves[{i}] is empty");
    }

    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (manager.Exists()) manager.WavesEnemies = this;
        var ui = GameUI.Instance;
        if (!ui.Exists()) return;
        ui.DeactiveStage();
        ui.ActiveStage(countWaves.Length);
        if (ui.Stage.Exists()) ui.Stage.SetCurrentStage(numWave);
    }

    /// <summary>The running wave's spawner, or none before the first wave.</summary>
    public EnemySpawner? GetWave() => currentWave.Exists() ? currentWave : null;

    /// <summary>Requests the next wave after <paramref name="delay"/> seconds and moves the stage dots on.</summary>
    public void ActiveWave(float delay)
    {
        var ui = GameUI.Instance;
        if (ui.Exists() && ui.Stage.Exists())
        {
            ui.Stage.FillingStage(numStage);
            ui.Stage.SetCurrentStage(numWave);
        }
        numStage += 1;
        if (numWave < countWaves.Length) Invoke(nameof(Wave), delay);
    }

    void Wave()
    {
        // Two requests in flight cannot start a wave past the last.
        if (numWave >= countWaves.Length) return;
        var ui = GameUI.Instance;
        if (ui.Exists()) ui.ActiveActionTextAnimation(2);
        if (currentWave.Exists()) Destroy(currentWave.gameObject);
        var template = countWaves[numWave];
        numWave += 1;
        currentWave = template.Exists() ? Instantiate(template, transform) : null;
    }

    /// <summary>True when the running wave is the last.</summary>
    public bool GetNumEndWave() => numWave == countWaves.Length;
}
