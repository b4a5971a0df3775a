namespace SpiralSquad.Desktop.Hosting;

/// <summary>Makes the data folder, or says in a person's words why it cannot be used.</summary>
public static class DataFolder
{
    /// <summary>Creates <paramref name="path"/> if needed; null when it can be used, else why not. Whether it can be written shows when the game takes its lock file there.</summary>
    public static string? Prepare(string path)
    {
        if (File.Exists(path)) return $"the data folder \"{path}\" is a file, not a folder; give --data-dir a folder.";
        for (var parent = Path.GetDirectoryName(Path.GetFullPath(path)); parent is not null; parent = Path.GetDirectoryName(parent))
            if (File.Exists(parent)) return $"the data folder \"{path}\" cannot be made: \"{parent}\" is a file, not a folder.";
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return PermissionDenied(path);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return $"the data folder \"{path}\" cannot be used: {e.Message}";
        }
    }

    public static string PermissionDenied(string path) => $"the data folder \"{path}\" cannot be written: permission denied.";
}
