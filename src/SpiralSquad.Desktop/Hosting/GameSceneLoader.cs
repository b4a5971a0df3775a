using SpiralSquad.Game.Autoplay;
using SpiralSquad.Game.Content;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>The game's scene for the host: content loaded and checked, then the scene made from it; refused content comes back as its faults.</summary>
public static class GameSceneLoader
{
    /// <param name="contentDirectory">The content folder; null finds the one beside the executable.</param>
    public static SceneFactory From(string? contentDirectory = null) => (options, services) => Create(options, services, contentDirectory);

    public static SceneLoad Create(HostOptions options, PlatformServices services, string? contentDirectory = null)
    {
        var content = GameSceneFactory.LoadContent(contentDirectory);
        if (content.Library is not { } library)
        {
            var errors = new List<string>(content.Errors.Count);
            foreach (var error in content.Errors) errors.Add(error.ToString());
            return SceneLoad.Failed(errors);
        }
        var scene = GameSceneFactory.Create(library, services, options.Seed);
        return SceneLoad.Ready(scene, CloseOpenPanel, SpriteModels(library, scene), GameSound, RestartLevel, options.Cheats ? ToggleCheats : null, PlayHooksFor(scene));
    }

    static PlayHooks PlayHooksFor(Scene scene) => new(
        () => new Autoplayer(scene).Feed,
        sink => new LevelWatch(scene) { LevelFinished = result => sink(result.ToString()) }.Observe);

    /// <summary>
    /// Every bot template, for the card pictures (the HUD names them "model:rank-N" and "silhouette:rank-N"),
    /// and every template a skill's icon names as "model:ID".
    /// </summary>
    static Dictionary<string, GameObject> SpriteModels(ContentLibrary library, Scene scene)
    {
        var models = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var (id, template) in library.Templates)
            if (template.GetComponent<Game.Combat.PlayerBot>() is not null) models.Add(id, template);
        var catalogue = scene.FindFirst<Game.Skills.SkillsManager>();
        if (catalogue is null) return models;
        foreach (var entry in catalogue.typeSkill)
        {
            if (entry is null || !entry.icon.StartsWith(Rendering.ModelPictures.ModelPrefix, StringComparison.Ordinal)) continue;
            var id = entry.icon[Rendering.ModelPictures.ModelPrefix.Length..];
            if (library.Templates.TryGetValue(id, out var template)) models.TryAdd(id, template);
        }
        return models;
    }

    /// <summary>The progress record's sound switch, which every game sound obeys.</summary>
    static readonly GameSwitch GameSound = new(
        static () => Game.Save.GameData.Instance?.Sound ?? true,
        static value =>
        {
            if (Game.Save.GameData.Instance is { } data) data.Sound = value;
        });

    /// <summary>
    /// The pause menu's restart: whatever panel is up closes, a skill-menu pause is lifted, and the level is
    /// built again from the record, as the lost panel's Restart does.
    /// </summary>
    static void RestartLevel()
    {
        var ui = Game.Presentation.GameUI.Instance;
        if (ui is not null)
        {
            if (ui.IsPopUpOpen) ui.ClosePopUp();
            if (ui.cardsPanel.Exists() && ui.cardsPanel.activeInHierarchy) ui.CloseCards();
            ui.ActiveButton(Game.Presentation.GameUI.PanelWon, false);
            ui.ActiveButton(Game.Presentation.GameUI.PanelSkills, false);
        }
        GameManager.Instance?.PauseGame(false);
        GameCore.Instance?.RetartLevel();
    }

    static void ToggleCheats()
    {
        if (Scene.Current.FindFirst<Game.Cheats.CheatPanel>(includeInactive: true) is { } panel)
            panel.gameObject.SetActive(!panel.gameObject.ActiveSelf);
    }

    /// <summary>Esc's first job: the cheat panel, the card pop-up, then the card collection.</summary>
    static bool CloseOpenPanel()
    {
        if (Scene.HasCurrent && Scene.Current.FindFirst<Game.Cheats.CheatPanel>() is { } cheats)
        {
            cheats.gameObject.SetActive(false);
            return true;
        }
        var ui = Game.Presentation.GameUI.Instance;
        if (ui is null) return false;
        if (ui.IsPopUpOpen)
        {
            ui.ClosePopUp();
            return true;
        }
        if (ui.cardsPanel.Exists() && ui.cardsPanel.activeInHierarchy)
        {
            ui.CloseCards();
            return true;
        }
        return false;
    }
}
