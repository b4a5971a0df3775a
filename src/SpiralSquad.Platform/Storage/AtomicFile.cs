namespace SpiralSquad.Platform;

/// <summary>
/// Whole-file writes that never leave a half-written target: a new temporary file in the same folder,
/// flushed to disk, then renamed over the target. The previous file is kept as NAME.bak.
/// </summary>
public static class AtomicFile
{
    /// <summary>How text is written: UTF-8 without a byte-order mark.</summary>
    public static readonly System.Text.Encoding Encoding = new System.Text.UTF8Encoding(false);

    /// <param name="keepBackup">False replaces the target without keeping it as NAME.bak (it is no good copy).</param>
    public static void WriteAllText(string path, string text, bool keepBackup = true) =>
        Write(path, stream =>
        {
            using var writer = new StreamWriter(stream, Encoding, leaveOpen: true);
            writer.Write(text);
        }, keepBackup);

    /// <summary>Writes through <paramref name="write"/>; if it throws, the target is untouched and the temporary file removed.</summary>
    public static void Write(string path, Action<Stream> write, bool keepBackup = true)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        // One fixed temporary name per target: a write cut short by a crash leaves one stale file, which the next write replaces.
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(full)) KeepBackup(full, folder);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Copies the current file to NAME.bak through a temporary file, so the backup is never half written either.</summary>
    static void KeepBackup(string full, string folder)
    {
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.bak.tmp");
        try
        {
            File.Copy(full, temp, overwrite: true);
            File.Move(temp, full + ".bak", overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Moves an unreadable file aside as NAME.corrupt-&lt;UTC time&gt; and returns the new path.</summary>
    public static string KeepAside(string path, DateTime utcNow)
    {
        var target = $"{path}.corrupt-{utcNow:yyyyMMddTHHmmssfffZ}";
        File.Move(path, target, overwrite: false);
        return target;
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
