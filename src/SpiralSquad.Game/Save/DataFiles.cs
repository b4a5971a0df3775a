using System.Runtime.CompilerServices;

namespace SpiralSquad.Game.Save;

/// <summary>
/// The save files of the running game: on disk under the services' data path, or, when the services
/// keep nothing on disk (no data path), in a per-services memory map so that play works the same.
/// </summary>
internal static class DataFiles
{
    static readonly ConditionalWeakTable<PlatformServices, Dictionary<string, string>> memory = new();

    static PlatformServices Services => Scene.Current.Services;

    /// <summary>The persistent data path; "" for memory-only services (paths then only name entries).</summary>
    public static string Root => Services.DataPath ?? "";

    static Dictionary<string, string>? Memory => Services.DataPath is null ? memory.GetOrCreateValue(Services) : null;

    static SaveWriter Writer => SaveWriter.Shared;

    /// <summary>True when the file is on disk or a save of it is on its way there.</summary>
    public static bool Exists(string path) => Memory is { } map ? map.ContainsKey(path) : Writer.TryGetUnwritten(path, out _) || File.Exists(path);

    public static void CreateFolder(string path)
    {
        if (Memory is null) Directory.CreateDirectory(path);
    }

    /// <summary>
    /// Takes the record's text now and hands it to the save writer, which puts it on disk off the game thread;
    /// a failed write is logged as "The <paramref name="what"/> could not be saved".
    /// </summary>
    public static void Write<T>(string path, T record, bool indented, string what) where T : class
    {
        var text = JsonRecord.Write(record, indented);
        if (Memory is { } map) map[path] = text;
        else Writer.Save(path, text, what);
    }

    /// <summary>
    /// The record in the file, or none when there is no file. A file that cannot be read as the record is
    /// kept beside itself (NAME.corrupt-&lt;UTC time&gt;), then its NAME.bak is read in its place; one log line
    /// says which was used. None when the backup cannot be read either: the caller's defaults then start over.
    /// </summary>
    public static T? ReadOrKeepAside<T>(string path, string what) where T : class
    {
        if (Memory is { } map) return ReadFromMemory<T>(map, path, what);
        if (Writer.TryGetUnwritten(path, out var newest)) return JsonRecord.Read<T>(newest).Value;
        var read = JsonRecord.ReadFile<T>(path);
        if (read.Ok || read.IsMissing) return read.Value;

        var name = Path.GetFileName(path);
        string kept;
        try
        {
            kept = $"kept it as {Path.GetFileName(AtomicFile.KeepAside(path, DateTime.UtcNow))}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It stays where it is and the next save replaces it; it must not become the backup on the way.
            Writer.DoNotBackUp(path);
            kept = $"could not move it aside ({e.Message})";
        }

        var backup = path + ".bak";
        var fromBackup = JsonRecord.ReadFile<T>(backup);
        if (fromBackup.Ok)
        {
            Log.Warning($"The {what} file could not be read ({read.Error}); {kept} and loaded its backup {name}.bak.");
            return fromBackup.Value;
        }
        if (fromBackup.IsMissing)
        {
            Log.Warning($"The {what} file could not be read ({read.Error}); {kept} and started from defaults.");
            return null;
        }
        Log.Warning($"The {what} file could not be read ({read.Error}); {kept}; its backup could not be read either ({fromBackup.Error}); {KeepBackupAside(backup)} and started from defaults.");
        return null;
    }

    static T? ReadFromMemory<T>(Dictionary<string, string> map, string path, string what) where T : class
    {
        if (!map.TryGetValue(path, out var text)) return null;
        var read = JsonRecord.Read<T>(text);
        if (read.Ok) return read.Value;
        map.Remove(path);
        Log.Warning($"The {what} record could not be read ({read.Error}); started from defaults.");
        return null;
    }

    /// <summary>An unreadable backup is kept aside too: the defaults' saves would otherwise rotate over it.</summary>
    static string KeepBackupAside(string backup)
    {
        try
        {
            return $"kept it as {Path.GetFileName(AtomicFile.KeepAside(backup, DateTime.UtcNow))}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }
}
