using System.Globalization;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Cheats;

/// <summary>A developer panel for trying the game: jump to any level, add coins, spawn extra enemies into the running wave.</summary>
public class CheatPanel : Behaviour
{
    const int CoinsPerPress = 100;
    const int EnemiesPerPress = 10;

    /// <summary>Where the level number is typed.</summary>
    public InputField? inputField;
    /// <summary>Says why a typed level was refused; may be none.</summary>
    public Text? messageText;

    /// <summary>Rebuilds the game at the typed level; text that is not a whole number changes nothing, a negative one is refused.</summary>
    public void ChangeLvl()
    {
        var data = GameData.Instance;
        if (!inputField.Exists() || !data.Exists() || data.levelsPrefab.Length == 0) return;
        if (!int.TryParse(inputField.text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
        {
            Say("");
            return;
        }
        // Levels count up from 1; below 0 the level labels and the progression make no sense.
        if (level < 0)
        {
            Say("Level numbers start at 0.");
            return;
        }
        Say("");
        data.Level = level;
        var templates = data.levelsPrefab.Length;
        var template = level % templates;
        if (template == 0) template = templates;
        var manager = GameManager.Instance;
        if (manager.Exists()) manager.PauseGame(false);
        else Time.timeScale = 1f;
        var input = GameInput.Instance;
        if (input.Exists()) input.DeactivateController();
        var ui = GameUI.Instance;
        if (ui.Exists())
        {
            ui.ActiveButton(GameUI.PanelMerge, true);
            ui.ActiveButton(GameUI.PanelLost, false);
            ui.ActiveButton(GameUI.PanelWon, false);
            ui.ActiveButton(GameUI.PanelSkills, false);
        }
        data.LevelNumPrefabs = template - 1;
        var core = GameCore.Instance;
        if (core.Exists()) core.SpawnLocation();
    }

    public void AddCoins()
    {
        var ui = GameUI.Instance;
        if (ui.Exists()) ui.AddCoins(CoinsPerPress);
    }

    /// <summary>Ten more enemies of template <paramref name="typeBot"/> into the running wave; nothing before the first wave.</summary>
    public void SpawnBot(int typeBot)
    {
        var waves = GameManager.Instance.Exists() ? GameManager.Instance.WavesEnemies : null;
        if (!waves.Exists() || !waves.currentWave.Exists()) return;
        waves.currentWave.CheatSpawnBots(typeBot, EnemiesPerPress);
    }

    void Say(string message)
    {
        if (messageText.Exists()) messageText.text = message;
    }
}
