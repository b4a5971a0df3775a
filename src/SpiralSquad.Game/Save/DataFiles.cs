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

    public static bool Exists(string path) => Memory is { } map ? map.ContainsKey(path) : File.Exists(path);

    public static void CreateFolder(string path)
    {
        if (Memory is null) Directory.CreateDirectory(path);
    }

    public static void Write<T>(string path, T record, bool indented) where T : class
    {
        if (Memory is { } map) map[path] = JsonRecord.Write(record, indented);
        else JsonRecord.WriteFile(path, record, indented);
    }

    /// <summary>
    /// The record in the file, or none when there is no file. A file that cannot be read as the record is
    /// kept beside itself (NAME.corrupt-&lt;UTC time&gt;) with one log line, then counts as missing.
    /// </summary>
    public static T? ReadOrKeepAside<T>(string path, string what) where T : class
    {
        var map = Memory;
        if (map is null ? !File.Exists(path) : !map.ContainsKey(path)) return null;
        var read = map is null ? JsonRecord.ReadFile<T>(path) : JsonRecord.Read<T>(map[path]);
        if (read.Ok) return read.Value;
        if (map is not null)
        {
            map.Remove(path);
            Log.Warning($"The {what} record could not be read ({read.Error}); started from defaults.");
            return null;
        }
        try
        {
            var aside = AtomicFile.KeepAside(path, DateTime.UtcNow);
            Log.Warning($"The {what} file could not be read ({read.Error}); kept it as {Path.GetFileName(aside)} and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The {what} file could not be read ({read.Error}) nor moved aside ({e.Message}); it will be overwritten.");
        }
        return null;
    }
}
