namespace SpiralSquad.Platform;

/// <summary>The debug log: console and, once the host opens it, a log file under the data path.</summary>
public static class Log
{
    static readonly object gate = new();
    static TextWriter? file;
    static readonly List<string> recent = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    public static bool ToConsole { get; set; } = true;

    /// <summary>Lines written since the last <see cref="ClearRecent"/>; tests read what the game logged.</summary>
    public static IReadOnlyList<string> Recent
    {
        get
        {
            lock (gate) return recent.ToArray();
        }
    }

    public static void ClearRecent()
    {
        lock (gate) recent.Clear();
    }

    /// <summary>A log file larger than this is moved to NAME.old when it is opened, so logs never fill the disk.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Appends to <paramref name="path"/> from now on; the folder is created if missing. Returns false (and
    /// logs to the console only) when the file cannot be opened: the game runs on without a log file.
    /// </summary>
    public static bool OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var existing = new FileInfo(path);
                if (existing.Exists && existing.Length > MaxFileBytes) File.Move(path, path + ".old", overwrite: true);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The log file {path} cannot be opened ({e.Message}); logging to the console only.");
                return false;
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <param name="toConsole">False keeps the line to the log file (the caller prints its own form of it).</param>
    public static void Write(LogLevel level, string message, bool toConsole = true)
    {
        if (level < MinimumLevel) return;
        lock (gate)
        {
            recent.Add(message);
            if (recent.Count > 4096) recent.RemoveRange(0, 2048);
            var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {Label(level)} {message}";
            if (ToConsole && toConsole)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
            file?.WriteLine(line);
        }
    }

    static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}
