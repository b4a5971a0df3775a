namespace SpiralSquad.Desktop.Hosting;

/// <summary>Makes the data folder, or says in a person's words why it cannot be used.</summary>
public static class DataFolder
{
    /// <summary>Creates <paramref name="path"/> if needed and proves it writable; null when it is usable, else why not.</summary>
    public static string? Prepare(string path)
    {
        if (File.Exists(path)) return $"the data folder \"{path}\" is a file, not a folder; give --data-dir a folder.";
        for (var parent = Path.GetDirectoryName(Path.GetFullPath(path)); parent is not null; parent = Path.GetDirectoryName(parent))
            if (File.Exists(parent)) return $"the data folder \"{path}\" cannot be made: \"{parent}\" is a file, not a folder.";
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"the data folder \"{path}\" cannot be written: permission denied.";
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return $"the data folder \"{path}\" cannot be used: {e.Message}";
        }
    }
}
