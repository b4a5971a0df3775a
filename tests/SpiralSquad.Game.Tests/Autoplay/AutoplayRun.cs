using SpiralSquad.Game.Autoplay;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Autoplay;

/// <summary>The real game on a fresh data folder playing itself, a frame at a time, as the headless host runs it.</summary>
public sealed class AutoplayRun : IDisposable
{
    readonly Autoplayer player;
    readonly LevelWatch watch;

    public AutoplayRun(int seed = 1, Action<TestDataFolder>? beforeStart = null)
    {
        Rig = new GameRig(beforeStart, seed);
        Rig.Scene.Navigation.BuildInBackground = false;
        player = new Autoplayer(Rig.Scene);
        watch = new LevelWatch(Rig.Scene) { LevelFinished = Results.Add };
    }

    public GameRig Rig { get; }
    public List<LevelResult> Results { get; } = new();

    /// <summary>Called after every frame, with the frame's number (tests look at the scene here).</summary>
    public Action<int>? AfterFrame { get; set; }

    public void Frame()
    {
        player.Feed();
        Rig.Scene.Tick(GameRig.Step);
        watch.Observe();
        AfterFrame?.Invoke(Rig.Scene.Clock.frameCount);
    }

    /// <summary>Plays until <paramref name="levels"/> levels have finished; fails when they take more than <paramref name="minutes"/> game minutes.</summary>
    public void PlayLevels(int levels, int minutes = 30)
    {
        var limit = minutes * 60 * 60;
        for (var i = 0; i < limit && Results.Count < levels; i++) Frame();
        Assert.True(Results.Count >= levels, $"Only {Results.Count} of {levels} levels finished within {minutes} game minutes: {string.Join("; ", Results)}");
    }

    public void Dispose() => Rig.Dispose();
}
