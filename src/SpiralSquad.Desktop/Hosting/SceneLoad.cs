namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// What a scene factory hands the host: the scene to run, or the faults that stopped it being made (bad
/// content: the host prints each and exits with code 2).
/// </summary>
public sealed class SceneLoad
{
    static readonly IReadOnlyDictionary<string, GameObject> noModels = new Dictionary<string, GameObject>();

    SceneLoad(Scene? scene, IReadOnlyList<string> errors, Func<bool>? closeOpenPanel, IReadOnlyDictionary<string, GameObject>? spriteModels, GameSwitch? sound, Action? restartLevel, Action? toggleCheats, PlayHooks? play)
    {
        Play = play;
        RestartLevel = restartLevel;
        ToggleCheats = toggleCheats;
        Sound = sound;
        Scene = scene;
        Errors = errors;
        CloseOpenPanel = closeOpenPanel;
        SpriteModels = spriteModels ?? noModels;
    }

    public Scene? Scene { get; }
    public IReadOnlyList<string> Errors { get; }

    /// <summary>Esc asks this first: it closes the game's open panel and returns true, or returns false when none is open.</summary>
    public Func<bool>? CloseOpenPanel { get; }

    /// <summary>Templates by id whose pictures the UI shows: the window draws each as the sprites "model:ID" and "silhouette:ID".</summary>
    public IReadOnlyDictionary<string, GameObject> SpriteModels { get; }

    /// <summary>The game's own sound switch; when there is one, the menu's Sound row is that switch.</summary>
    public GameSwitch? Sound { get; }

    /// <summary>The pause menu's "Restart level": the level built again from the record; none hides the row.</summary>
    public Action? RestartLevel { get; }

    /// <summary>F1 with --cheats: shows or hides the developer panel.</summary>
    public Action? ToggleCheats { get; }

    /// <summary>How the game plays itself and reports its levels (--autoplay, --levels); none leaves both flags idle.</summary>
    public PlayHooks? Play { get; }

    public static SceneLoad Ready(Scene scene, Func<bool>? closeOpenPanel = null, IReadOnlyDictionary<string, GameObject>? spriteModels = null, GameSwitch? sound = null, Action? restartLevel = null, Action? toggleCheats = null, PlayHooks? play = null) =>
        new(scene ?? throw new ArgumentNullException(nameof(scene)), [], closeOpenPanel, spriteModels, sound, restartLevel, toggleCheats, play);

    public static SceneLoad Failed(IReadOnlyList<string> errors)
    {
        if (errors is null || errors.Count == 0) throw new ArgumentException("A failed load names at least one fault.", nameof(errors));
        return new SceneLoad(null, errors, null, null, null, null, null, null);
    }
}
