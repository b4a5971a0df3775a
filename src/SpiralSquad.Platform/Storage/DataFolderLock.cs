namespace SpiralSquad.Platform;

/// <summary>
/// One game per data folder: a running game holds NAME = "game.lock" in the folder open with no sharing (an OS
/// file lock, not a PID check). The OS lets go of it however the process ends, so the lock file a crashed or
/// killed game leaves behind blocks nothing. The file is never deleted: removing it while another copy opens it
/// would let two copies each hold a lock of their own.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    readonly FileStream held;

    DataFolderLock(FileStream held) => this.held = held;

    /// <summary>
    /// Takes the lock of <paramref name="dataPath"/> (which must exist), or returns null when a running game
    /// holds it; the file is then left as it is. Other faults (no right to the folder) throw.
    /// </summary>
    public static DataFolderLock? TryTake(string dataPath)
    {
        var path = Path.Combine(dataPath, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        // For whoever looks: which process holds it.
        stream.SetLength(0);
        using (var writer = new StreamWriter(stream, AtomicFile.Encoding, leaveOpen: true)) writer.Write($"{Environment.ProcessId}\n");
        stream.Flush();
        return new DataFolderLock(stream);
    }

    public void Dispose() => held.Dispose();
}
