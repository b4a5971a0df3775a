using System.Text.Json;

namespace SpiralSquad.Platform;

/// <summary>
/// The local social SDK: initialisation with completion and hide-game callbacks, app activations and app
/// events, all recorded in memory and appended to the analytics journal. Callbacks arrive on the caller's
/// (main) thread, before <see cref="Init"/> returns.
/// </summary>
public sealed class SocialSdk
{
    const string ServiceName = "social";
    static readonly IReadOnlyDictionary<string, object> noParameters = new Dictionary<string, object>();

    readonly EventJournal journal;
    readonly ServiceSettings settings;
    readonly List<AppEvent> appEvents = new();
    Action<bool>? hideGame;

    internal SocialSdk(EventJournal journal, ServiceSettings settings)
    {
        this.journal = journal;
        this.settings = settings;
    }

    public bool IsInitialized { get; private set; }
    public int InitCount { get; private set; }
    public int ActivationCount { get; private set; }
    public IReadOnlyList<AppEvent> AppEvents => appEvents;

    /// <summary>
    /// Initialises the SDK, then calls <paramref name="onInitComplete"/> whether or not that worked (the
    /// callback reads <see cref="IsInitialized"/>). <paramref name="onHideGame"/> is kept and told
    /// whether the game is shown each time the SDK covers or uncovers it; null keeps the previous one.
    /// </summary>
    public void Init(Action? onInitComplete, Action<bool>? onHideGame = null)
    {
        InitCount++;
        if (onHideGame is not null) hideGame = onHideGame;
        if (!IsInitialized) IsInitialized = !settings.socialInitFails;
        journal.Append(ServiceName, "init", (IsInitialized, configured: settings.socialAppId.Length > 0), static (w, s) =>
        {
            w.WriteBoolean("initialized", s.IsInitialized);
            w.WriteBoolean("configured", s.configured);
        });
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        ActivationCount++;
        journal.Append(ServiceName, "activate_app", IsInitialized, static (w, initialized) => w.WriteBoolean("initialized", initialized));
    }

    /// <summary>Logs an app event; <paramref name="parameters"/> is copied, so the caller may reuse its map.</summary>
    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var copy = parameters is null || parameters.Count == 0 ? noParameters : new Dictionary<string, object>(parameters);
        var appEvent = new AppEvent(name, valueToSum, copy);
        appEvents.Add(appEvent);
        journal.Append(ServiceName, "app_event", appEvent, static (w, e) =>
        {
            w.WriteString("name", e.Name);
            EventJournal.WriteValue(w, "value", e.Value);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in e.Parameters) EventJournal.WriteValue(w, key, value);
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// What the SDK does when its own screens cover the game (false) or leave it (true): the hide-game
    /// callback is told. Nothing covers the game on a desktop, so tests and tools drive this.
    /// </summary>
    public void SetGameShown(bool isGameShown)
    {
        journal.Append(ServiceName, "hide_game", isGameShown, static (w, shown) => w.WriteBoolean("isGameShown", shown));
        hideGame?.Invoke(isGameShown);
    }

    public void ClearRecorded() => appEvents.Clear();
}
