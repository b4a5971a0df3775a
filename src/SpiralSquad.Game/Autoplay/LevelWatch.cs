using SpiralSquad.Game.Core;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Autoplay;

/// <summary>
/// Watches the levels go by, whoever plays them: a new level instance starts a record, the end of that
/// level (won or lost) finishes it once. Call <see cref="Observe"/> after every frame.
/// </summary>
public sealed class LevelWatch(Scene scene)
{
    GameObject? level;
    bool reported;
    int levelNumber;
    int template;
    int moneyAtFight;
    double startedAt;

    /// <summary>Levels finished since the watch began.</summary>
    public int Finished { get; private set; }

    /// <summary>Called once per finished level, after <see cref="Finished"/> counts it.</summary>
    public Action<LevelResult>? LevelFinished { get; set; }

    public void Observe()
    {
        var data = GameData.Instance;
        var core = GameCore.Instance;
        if (!data.Exists() || !core.Exists()) return;
        var record = data.userData;
        if (!ReferenceEquals(data.CurrentLvl, level))
        {
            // A level left before its end (the pause menu's restart) is not counted.
            level = data.CurrentLvl;
            reported = false;
            levelNumber = record.level;
            template = record.levelNumPrefab;
            moneyAtFight = record.money;
            startedAt = scene.Clock.unscaledTimeAsDouble;
        }
        if (!level.Exists() || reported) return;
        var board = GameManager.Instance is { } manager ? manager.BoardSetting : null;
        // Until the board leaves for the fight, what the player holds is spent or kept, not won.
        if (!core.isGameOver && board.Exists() && board.gameObject.activeInHierarchy) moneyAtFight = record.money;
        if (!core.isGameOver) return;
        reported = true;
        Finished++;
        var result = new LevelResult(levelNumber, template, record.level > levelNumber, scene.Clock.unscaledTimeAsDouble - startedAt, record.money - moneyAtFight);
        LevelFinished?.Invoke(result);
    }
}
