namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// --autoplay and --levels for one session: the autoplayer fed before each tick, the level watch read after
/// it, every finished level's line printed to standard output and written to the log, and the end once the
/// asked number of levels is reached.
/// </summary>
public sealed class LevelRun
{
    readonly Action? autoplayer;
    readonly Action? watch;
    readonly int? limit;

    LevelRun(PlayHooks hooks, HostOptions options)
    {
        limit = options.Levels;
        if (options.Autoplay) autoplayer = hooks.MakeAutoplayer();
        watch = hooks.MakeLevelWatch(Report);
    }

    /// <summary>The run for these flags, or null when neither --autoplay nor --levels was given.</summary>
    public static LevelRun? For(HostOptions options, SceneLoad load)
    {
        if (!options.Autoplay && options.Levels is null) return null;
        if (load.Play is { } hooks) return new LevelRun(hooks, options);
        Log.Warning("This scene cannot play itself or count levels; --autoplay and --levels do nothing.");
        return null;
    }

    public bool Autoplaying => autoplayer is not null;

    public int Finished { get; private set; }

    /// <summary>True once --levels levels have finished.</summary>
    public bool Done => limit is int n && Finished >= n;

    public void BeforeTick() => autoplayer?.Invoke();

    public void AfterTick() => watch?.Invoke();

    void Report(string line)
    {
        Finished++;
        Console.Out.WriteLine(line);
        Log.Write(LogLevel.Info, line, toConsole: false);
    }
}
