using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>Volleys of rockets rising above the squad and diving onto random points of a circle around it.</summary>
public class RocketSetting : Skills
{
    const float TargetHeight = 0.5f;

    public float radiusExpload = 3f;
    public float positionYSpawn;
    public float radiusAround = 8f;
    public int countAdd = 1;
    [NonSerialized] public int currentRocket;

    public override void ActiveSkills() => ActiveRocket();

    void ActiveRocket()
    {
        currentRocket += countAdd;
        RepeatEvery(SpawnVolley);
    }

    void SpawnVolley()
    {
        if (!prefab.Exists()) return;
        var from = transform.position + new Vector3(0f, positionYSpawn, 0f);
        for (var i = 0; i < currentRocket; i++)
        {
            var rocket = LevelPools.Take(prefab, from, Quaternion.Identity).GetComponent<Rocket>();
            if (!rocket.Exists()) continue;
            rocket.SetComponent(damage);
            // The draw in 0..360 is taken as radians: any angle, the circle evenly covered.
            var a = Rng.Range(0f, 360f);
            var squad = SquadPlace.Position();
            var target = new Vector3(squad.X + MathF.Sin(a) * radiusAround, TargetHeight, squad.Z + MathF.Cos(a) * radiusAround);
            rocket.ActiveMove(target, speed, radiusExpload);
        }
    }
}
