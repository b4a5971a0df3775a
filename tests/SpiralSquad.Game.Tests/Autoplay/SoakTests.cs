using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Tests.Autoplay;

public class SoakTests
{
    /// <summary>What the scene holds outside the current level: live objects, running routines and waiting delayed calls.</summary>
    readonly record struct Footprint(int Objects, int Routines, int DelayedCalls);

    static bool InLevel(Transform t, Transform level)
    {
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, level)) return true;
        return false;
    }

    [Fact]
    public void Five_autoplayed_levels_leave_nothing_behind_at_any_level_build()
    {
        using var run = new AutoplayRun();
        var footprints = new List<Footprint>();
        GameObject? level = null;
        // Looked at in the frame of each build, once the previous level is gone and before the player acts.
        run.AfterFrame = _ =>
        {
            var current = GameData.Instance!.CurrentLvl;
            if (ReferenceEquals(current, level) || !current.Exists()) return;
            level = current;
            var scene = run.Rig.Scene;
            Assert.Equal(0, scene.CountRoutines(static b => b.IsDestroyed));
            Assert.Equal(0, scene.CountDelayedCalls(static b => b.IsDestroyed));
            var root = current.transform;
            var objects = 0;
            foreach (var go in scene.Objects)
                if (!go.IsDestroyed && !InLevel(go.transform, root)) objects++;
            footprints.Add(new Footprint(objects, scene.CountRoutines(b => !InLevel(b.transform, root)), scene.CountDelayedCalls(b => !InLevel(b.transform, root))));
        };

        run.PlayLevels(5);

        Assert.True(footprints.Count >= 5, $"only {footprints.Count} level builds were seen");
        Assert.All(footprints, f => Assert.Equal(footprints[0], f));
        // Played as a sensible new player would, the first levels are won.
        Assert.True(run.Results.Take(3).All(static r => r.Won), string.Join("; ", run.Results));
    }
}
