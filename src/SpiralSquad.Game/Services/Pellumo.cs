using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Services;

/// <summary>
/// The publisher facade: starts the analytics service and the social SDK, reports level starts,
/// completions and failures to both, and pauses the game while the social SDK covers it.
/// </summary>
public class Pellumo : Behaviour
{
    public static bool isDebugOn = true;

    // The time scale in force when the SDK covered the game, given back when it leaves (not always 1:
    // covering the paused skill menu must not resume the fight).
    static float scaleWhenHidden = 1f;
    static Scene? hiddenIn;

    static AnalyticsService Analytics => Scene.Current.Services.Analytics;
    static SocialSdk Social => Scene.Current.Services.Social;

    public static void Init()
    {
        var social = Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(InitCallback, OnHideGame);
        Analytics.Initialize();
    }

    /// <summary>When the application is resumed: activate the SDK again, or initialise it without a hide-game callback.</summary>
    public static void ReactivateSocial()
    {
        var social = Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(ActivateWhenInitialized);
    }

    static void ActivateWhenInitialized() => Social.ActivateApp();

    static void InitCallback()
    {
        if (Social.IsInitialized) Social.ActivateApp();
        else Log.Write(LogLevel.Warning, "Failed to initialise the social SDK; playing on without it.");
    }

    static void OnHideGame(bool isGameShown)
    {
        var scene = Scene.Current;
        if (!isGameShown)
        {
            if (hiddenIn != scene)
            {
                scaleWhenHidden = scene.Clock.timeScale;
                hiddenIn = scene;
            }
            scene.Clock.timeScale = 0f;
            return;
        }
        scene.Clock.timeScale = hiddenIn == scene ? scaleWhenHidden : 1f;
        hiddenIn = null;
    }

    public static void FireRoundStartEvent(int level, int attempt) => RoundEvent(ProgressionStatus.Start, "round_start", level, attempt);
    public static void FireRoundEndEvent(int level, int attempt) => RoundEvent(ProgressionStatus.Complete, "round_end", level, attempt);
    public static void FireRoundFailEvent(int level, int attempt) => RoundEvent(ProgressionStatus.Fail, "round_fail", level, attempt);

    static void RoundEvent(ProgressionStatus status, string name, int level, int attempt)
    {
        Analytics.ProgressionEvent(status, level.ToString("00000", System.Globalization.CultureInfo.InvariantCulture));
        Social.LogAppEvent(name, null, new Dictionary<string, object> { ["level"] = level, ["attempt"] = attempt });
        if (isDebugOn) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, name + " {0} {1}", level, attempt));
    }

    public static void FireSingleEvent(string singleEvent)
    {
        Analytics.DesignEvent(singleEvent);
        Social.LogAppEvent(singleEvent);
        if (isDebugOn) Log.Info(singleEvent);
    }

    public static void FireSingleEvent(string singleEvent, float eventValue)
    {
        Analytics.DesignEvent(singleEvent, eventValue);
        Social.LogAppEvent(singleEvent, eventValue);
        if (isDebugOn) Log.Info(singleEvent);
    }

    public static void SaveUserData<T>(string key, T value) where T : class => SettingsUtils.Save(key, value);

    public static T? GetUserData<T>(string key) where T : class => SettingsUtils.Load<T>(key);

    public static void SavePrefData(string key, int value) => SettingsUtils.SaveToPref(key, value);

    public static int GetPrefIntData(string key) => SettingsUtils.GetIntFromPrefs(key);

    public static string GetPrefStringData(string key) => SettingsUtils.GetStringFromPrefs(key);
}
