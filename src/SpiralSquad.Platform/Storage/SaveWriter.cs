namespace SpiralSquad.Platform;

/// <summary>
/// Writes save files off the game thread. <see cref="Save"/> takes the file's whole new text and returns at
/// once; one writer at a time takes the newest text of each file and writes it atomically
/// (<see cref="AtomicFile"/>: temporary file, flush to disk, rename, previous copy kept as NAME.bak), so saves
/// that arrive while it writes coalesce into one write. A file whose newest text is already on disk is not
/// written again. Readers ask <see cref="TryGetUnwritten"/> first: a file reads as its newest save even
/// before that reaches the disk. <see cref="Flush"/> waits until every save handed over is on disk.
/// </summary>
public sealed class SaveWriter
{
    /// <summary>The process's writer: every save file goes through it, so two scenes on one folder never race.</summary>
    public static SaveWriter Shared { get; } = new();

    readonly object gate = new();
    readonly Action<string, string, bool> write;
    // Guarded by gate: the newest text of each file not yet taken by the writer, and the one being written.
    readonly Dictionary<string, Snapshot> pending = new(StringComparer.Ordinal);
    readonly HashSet<string> unfitForBackup = new(StringComparer.Ordinal);
    string? writingPath;
    Snapshot writing;
    long handedOver;
    bool draining;

    /// <param name="Number">Counts the saves handed over, so a flush knows which ones it waits for.</param>
    readonly record struct Snapshot(string Text, string What, long Number);

    public SaveWriter()
        : this(static (path, text, keepBackup) => AtomicFile.WriteAllText(path, text, keepBackup))
    {
    }

    /// <param name="write">Writes one file (path, text, keep the previous copy as .bak); tests slow it down or make it fail.</param>
    public SaveWriter(Action<string, string, bool> write) => this.write = write;

    /// <summary>
    /// Hands over the newest whole text of <paramref name="path"/> (the same path string names the same file).
    /// A write that fails is logged as "The WHAT could not be saved: why"; the next save of the file tries again.
    /// </summary>
    public void Save(string path, string text, string what)
    {
        lock (gate)
        {
            pending[path] = new Snapshot(text, what, ++handedOver);
            if (draining) return;
            draining = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static writer => writer.Drain(), this, preferLocal: false);
    }

    /// <summary>The newest text handed over for <paramref name="path"/> that may not be on disk yet.</summary>
    public bool TryGetUnwritten(string path, out string text)
    {
        lock (gate)
        {
            if (pending.TryGetValue(path, out var snapshot))
            {
                text = snapshot.Text;
                return true;
            }
            if (writingPath == path)
            {
                text = writing.Text;
                return true;
            }
        }
        text = "";
        return false;
    }

    /// <summary>
    /// The file now at <paramref name="path"/> is no good copy (it could not be read, nor moved aside): its next
    /// write replaces it without keeping it as the .bak, so a good backup is not lost to it.
    /// </summary>
    public void DoNotBackUp(string path)
    {
        lock (gate) unfitForBackup.Add(path);
    }

    /// <summary>
    /// Waits until every save handed over before the call is on disk (or has failed and been logged). Saves
    /// handed over meanwhile, by other scenes, do not keep it waiting.
    /// </summary>
    public void Flush()
    {
        lock (gate)
        {
            var target = handedOver;
            while (WaitsFor(target)) Monitor.Wait(gate);
        }
    }

    bool WaitsFor(long target)
    {
        if (writingPath is not null && writing.Number <= target) return true;
        foreach (var snapshot in pending.Values)
            if (snapshot.Number <= target) return true;
        return false;
    }

    void Drain()
    {
        while (true)
        {
            string path;
            Snapshot snapshot;
            bool keepBackup;
            lock (gate)
            {
                if (!TakeAny(out path, out snapshot))
                {
                    draining = false;
                    return;
                }
                writingPath = path;
                writing = snapshot;
                keepBackup = !unfitForBackup.Remove(path);
            }
            WriteIfChanged(path, snapshot, keepBackup);
            lock (gate)
            {
                writingPath = null;
                writing = default;
                Monitor.PulseAll(gate);
            }
        }
    }

    bool TakeAny(out string path, out Snapshot snapshot)
    {
        foreach (var (key, value) in pending)
        {
            pending.Remove(key);
            path = key;
            snapshot = value;
            return true;
        }
        path = "";
        snapshot = default;
        return false;
    }

    void WriteIfChanged(string path, Snapshot snapshot, bool keepBackup)
    {
        try
        {
            // Rewriting the bytes already on disk would only turn the good .bak into one more copy of them.
            if (keepBackup && AlreadyOnDisk(path, snapshot.Text)) return;
            write(path, snapshot.Text, keepBackup);
        }
        catch (Exception e)
        {
            // Nothing may escape onto the pool thread: a failed save is reported and play goes on.
            Log.Error($"The {snapshot.What} could not be saved: {e.Message}");
        }
    }

    static bool AlreadyOnDisk(string path, string text)
    {
        var bytes = AtomicFile.Encoding.GetBytes(text);
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != bytes.Length) return false;
        try
        {
            return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
