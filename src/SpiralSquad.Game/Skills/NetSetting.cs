using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>Nets thrown on an arc to random points of a circle around the squad; each choice adds nets to a throw.</summary>
public class NetSetting : Skills
{
    const float LandingHeight = 0.5f;

    public AnimationCurve moveCurve = new();
    public Vector3 offsetCurve;
    public float radiusAround = 7f;
    public int countAdd = 1;
    [NonSerialized] public int currentNet;

    public override void ActiveSkills() => ActiveNet();

    void ActiveNet()
    {
        currentNet += countAdd;
        RepeatEvery(Throw);
    }

    /// <summary>Nothing is thrown in a level without waves.</summary>
    void Throw()
    {
        var manager = GameManager.Instance;
        if (!manager.Exists() || !manager.WavesEnemies.Exists() || !prefab.Exists()) return;
        for (var i = 0; i < currentNet; i++)
        {
            var net = LevelPools.Take(prefab, transform.position, Quaternion.Identity).GetComponent<Net>();
            if (!net.Exists()) continue;
            // The draw in 0..360 is taken as radians: any angle, the circle evenly covered.
            var a = Rng.Range(0f, 360f);
            var squad = SquadPlace.Position();
            var target = new Vector3(squad.X + MathF.Sin(a) * radiusAround, LandingHeight, squad.Z + MathF.Cos(a) * radiusAround);
            net.ActiveMove(target, speed, offsetCurve, moveCurve);
        }
    }
}
