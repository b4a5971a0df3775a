using System.Diagnostics;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// Runs one session: opens the data folder and its log, makes the services and the scene, then drives the
/// scene headless (fixed 1/60 s frames as fast as the CPU allows) or in the window. However the session
/// ends (Quit, the window closed, Ctrl+C or SIGTERM, the last of --frames, a failure), it waits for the last
/// saves to reach the disk before it returns.
/// </summary>
public static class GameHost
{
    public const float HeadlessStep = 1f / 60f;
    public const string LogFile = "logs/game.log";

    /// <param name="configureWindow">Called with the window's loop before the first frame (tests script input here).</param>
    public static int Run(HostOptions options, SceneFactory factory, Action<WindowLoop>? configureWindow = null)
    {
        string dataPath;
        try
        {
            dataPath = DataPaths.ResolveForCurrentProcess(options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            Console.Error.WriteLine($"spiral-squad: the data folder cannot be found: {e.Message}");
            return ExitCodes.BadInput;
        }
        if (DataFolder.Prepare(dataPath) is { } problem)
        {
            Console.Error.WriteLine($"spiral-squad: {problem}");
            return ExitCodes.BadInput;
        }
        DataFolderLock? folderLock;
        try
        {
            // Before the log opens: a second copy must leave every file of the running one as it is.
            folderLock = DataFolderLock.TryTake(dataPath);
            if (folderLock is null) return RefuseFolderInUse(dataPath, options);
        }
        catch (UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"spiral-squad: {DataFolder.PermissionDenied(dataPath)}");
            return ExitCodes.BadInput;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"spiral-squad: the data folder \"{dataPath}\" cannot be locked: {e.Message}");
            return ExitCodes.BadInput;
        }
        using var held = folderLock;
        try
        {
            Log.OpenFile(Path.Combine(dataPath, LogFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"spiral-squad: the log in the data folder \"{dataPath}\" cannot be written: {e.Message}");
            return ExitCodes.BadInput;
        }
        // Held until after the stop line: a signal during the last saves is caught like any other, where the
        // runtime's default handling would end the process half way through them.
        using var stop = new StopSignals();
        try
        {
            Log.Info($"Spiral Squad starting ({(options.Headless ? "headless" : "window")}), data in {dataPath}.");
            return options.Headless ? RunHeadless(options, factory, dataPath, stop) : DesktopWindow.Run(options, factory, dataPath, configureWindow, stop);
        }
        finally
        {
            SaveWriter.Shared.Flush();
            Log.Info("Spiral Squad stopped.");
            Log.CloseFile();
        }
    }

    static int RefuseFolderInUse(string dataPath, HostOptions options)
    {
        Console.Error.WriteLine($"spiral-squad: the data folder \"{dataPath}\" is in use by another copy of the game; close that one first, or give this one another --data-dir.");
        if (!options.Headless) DesktopWindow.ShowMessage(["Spiral Squad is already running", "on this data folder.", "Close the other copy first."], options);
        return ExitCodes.FolderInUse;
    }

    /// <summary>Makes the scene; on bad content prints every fault and gives the exit code, else null.</summary>
    internal static int? TryLoad(SceneFactory factory, HostOptions options, PlatformServices services, out SceneLoad load)
    {
        load = factory(options, services);
        if (load.Scene is not null) return null;
        foreach (var error in load.Errors)
        {
            Console.Error.WriteLine(error);
            Log.Error(error);
        }
        Console.Error.WriteLine($"spiral-squad: the content has {load.Errors.Count} fault(s); nothing was started.");
        return ExitCodes.BadContent;
    }

    static int RunHeadless(HostOptions options, SceneFactory factory, string dataPath, StopSignals stop)
    {
        using var audio = new Platform.NullAudioOutput("headless");
        var services = PlatformServices.ForDataPath(dataPath, audio);
        if (TryLoad(factory, options, services, out var load) is int failed) return failed;
        var scene = load.Scene!;
        // Builds worked out in step with the frames: the same seed gives the same run, byte for byte.
        scene.Navigation.BuildInBackground = false;
        var levels = LevelRun.For(options, load);
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!stop.Requested && (options.Frames is not int limit || frames < limit) && levels is not { Done: true })
        {
            levels?.BeforeTick();
            scene.Tick(HeadlessStep);
            levels?.AfterTick();
            frames++;
        }
        Log.Info($"Headless run: {frames} frames in {clock.Elapsed.TotalSeconds:0.00} s.");
        return ExitCodes.Ok;
    }

    /// <summary>The window's audio: raylib's device unless --no-audio or none can be opened.</summary>
    internal static IAudioOutput OpenAudio(HostOptions options) => RaylibAudioOutput.TryCreate(options.NoAudio);
}
