namespace SpiralSquad.Platform;

/// <summary>
/// Integers and strings by key, kept in a JSON file that <see cref="Save"/> hands to the save writer, so the
/// game thread never waits for the disk.
/// </summary>
public sealed class PreferenceStore
{
    readonly string? path;
    readonly SaveWriter writer;
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, string> strings = new();

    /// <summary>A store backed by <paramref name="filePath"/>, or in memory only when null.</summary>
    /// <param name="writer">Writes the file (the process's shared writer unless a test brings its own).</param>
    public PreferenceStore(string? filePath, SaveWriter? writer = null)
    {
        path = filePath;
        this.writer = writer ?? SaveWriter.Shared;
        if (path is null) return;
        // A save still on its way to the disk is the newest copy.
        var read = this.writer.TryGetUnwritten(path, out var newest) ? JsonRecord.Read<PreferenceFile>(newest) : JsonRecord.ReadFile<PreferenceFile>(path);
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
                // It stays where it is and the next save replaces it; it must not become the backup on the way.
                this.writer.DoNotBackUp(path);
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

    /// <summary>
    /// Hands the store's whole file to the save writer, which writes it atomically off the game thread (the
    /// previous copy kept as NAME.bak); a failed write is logged as "The preferences could not be saved: why".
    /// </summary>
    public void Save()
    {
        if (path is null) return;
        var file = new PreferenceFile();
        foreach (var (k, v) in ints) file.ints.Add(new PreferenceFile.IntEntry { key = k, value = v });
        foreach (var (k, v) in strings) file.strings.Add(new PreferenceFile.StringEntry { key = k, value = v });
        writer.Save(path, JsonRecord.Write(file, indented: true), "preferences");
    }
}
