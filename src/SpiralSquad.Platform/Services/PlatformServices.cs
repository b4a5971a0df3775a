namespace SpiralSquad.Platform;

/// <summary>
/// The local stand-ins for a phone's platform services, held by the scene: audio, haptics, camera shake,
/// analytics, the social SDK and the preference store. A new scene gets an in-memory set; the host
/// replaces it with one backed by files under the data path.
/// </summary>
public sealed class PlatformServices
{
    public const string PreferencesFileName = "prefs.json";

    /// <summary>Services writing under <paramref name="dataPath"/> (null: memory only), with sounds going to <paramref name="audioOutput"/>.</summary>
    public PlatformServices(string? dataPath, ServiceSettings settings, IAudioOutput audioOutput, ClipLibrary? clips = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(audioOutput);
        DataPath = dataPath;
        Settings = settings;
        var journal = new EventJournal(dataPath is null ? null : Path.Combine(dataPath, EventJournal.RelativePath));
        JournalPath = journal.FilePath;
        Audio = new AudioSystem(audioOutput, clips ?? ClipLibrary.Default);
        Haptics = new HapticsService();
        CameraShake = new CameraShaker();
        Analytics = new AnalyticsService(journal, settings);
        Social = new SocialSdk(journal, settings);
        Preferences = new PreferenceStore(dataPath is null ? null : Path.Combine(dataPath, PreferencesFileName));
    }

    /// <summary>Memory-only services: nothing is written and nothing is heard.</summary>
    public static PlatformServices InMemory(ServiceSettings? settings = null) =>
        new(null, settings ?? new ServiceSettings(), NullAudioOutput.InMemory);

    /// <summary>The host's services: settings from services.json, preferences in prefs.json, events in logs/analytics.jsonl.</summary>
    public static PlatformServices ForDataPath(string dataPath, IAudioOutput audioOutput) =>
        new(dataPath, ServiceSettings.Load(dataPath), audioOutput);

    /// <summary>The persistent data path, or null for memory-only services.</summary>
    public string? DataPath { get; }

    /// <summary>The analytics journal (JSON lines), or null when nothing is written.</summary>
    public string? JournalPath { get; }

    public ServiceSettings Settings { get; }
    public AudioSystem Audio { get; }
    public HapticsService Haptics { get; }
    public CameraShaker CameraShake { get; }
    public AnalyticsService Analytics { get; }
    public SocialSdk Social { get; }
    public PreferenceStore Preferences { get; }
}
