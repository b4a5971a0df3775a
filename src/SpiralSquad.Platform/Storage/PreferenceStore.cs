namespace SpiralSquad.Platform;

/// <summary>Integers and strings by key, kept in a JSON file and written on <see cref="Save"/>.</summary>
public sealed class PreferenceStore
{
    readonly string? path;
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, string> strings = new();

    /// <summary>A store backed by <paramref name="filePath"/>, or in memory only when null.</summary>
    public PreferenceStore(string? filePath)
    {
        path = filePath;
        if (path is null) return;
        var read = JsonRecord.ReadFile<PreferenceFile>(path);
        if (read.Ok)
        {
            foreach (var e in read.Value!.ints) ints[e.key] = e.value;
            foreach (var e in read.Value.strings) strings[e.key] = e.value;
        }
        else if (!read.IsMissing)
        {
            try
            {
                var aside = AtomicFile.KeepAside(path, DateTime.UtcNow);
                Log.Warning($"Preferences could not be read ({read.Error}); kept the file as {aside} and started with none.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences could not be read ({read.Error}) nor moved aside ({e.Message}); started with none.");
            }
        }
    }

    public string? FilePath => path;

    public void SetInt(string key, int value) => ints[key] = value;
    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;
    public void SetString(string key, string value) => strings[key] = value;
    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var v) ? v : fallback;
    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        ints.Remove(key);
        strings.Remove(key);
    }

    /// <summary>Flushes the store to its file (atomically). A failed write is logged, the old file stays whole, and false is returned.</summary>
    public bool Save()
    {
        if (path is null) return true;
        var file = new PreferenceFile();
        foreach (var (k, v) in ints) file.ints.Add(new PreferenceFile.IntEntry { key = k, value = v });
        foreach (var (k, v) in strings) file.strings.Add(new PreferenceFile.StringEntry { key = k, value = v });
        try
        {
            JsonRecord.WriteFile(path, file, indented: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
