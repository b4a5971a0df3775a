namespace SpiralSquad.Game.Save;

/// <summary>Records as JSON files under the persistent data path, and thin helpers over the preference store and a source's mute switch.</summary>
public static class SettingsUtils
{
    public const string storageFolder = "/data";

    /// <summary>The persistent data path of the running game ("" when its services keep nothing on disk).</summary>
    public static string PersistentDataPath => DataFiles.Root;

    public static string FolderPath => PersistentDataPath + storageFolder;

    public static string FilePath(string dataKey) => Path.Combine(FolderPath, dataKey + ".json");

    /// <summary>
    /// Takes the record as compact JSON and hands it to the save writer, which creates the folder and replaces
    /// the file off the game thread (atomically; the previous copy stays as .bak).
    /// </summary>
    public static void Save<T>(string dataKey, T data) where T : class => DataFiles.Write(FilePath(dataKey), data, indented: false, "progress");

    /// <summary>
    /// The record stored under the key, or none when there is no file. A file that cannot be read as the
    /// record is kept beside itself and reported, then its backup is read in its place; when that cannot be
    /// read either, none, so the caller's defaults replace it without destroying it.
    /// </summary>
    public static T? Load<T>(string dataKey) where T : class => DataFiles.ReadOrKeepAside<T>(FilePath(dataKey), "progress");

    public static void SaveToPref(string key, int value)
    {
        var prefs = Scene.Current.Services.Preferences;
        prefs.SetInt(key, value);
        prefs.Save();
    }

    public static void SaveToPref(string key, string value)
    {
        var prefs = Scene.Current.Services.Preferences;
        prefs.SetString(key, value);
        prefs.Save();
    }

    public static int GetIntFromPrefs(string key) => Scene.Current.Services.Preferences.GetInt(key, 0);

    public static string GetStringFromPrefs(string key) => Scene.Current.Services.Preferences.GetString(key, "");

    /// <summary>Inverts the source's mute flag and returns the new flag.</summary>
    public static bool ToggleSound(AudioSource source)
    {
        source.mute = !source.mute;
        return source.mute;
    }

    public static void EnableSound(AudioSource source, bool enable) => source.mute = !enable;
}
