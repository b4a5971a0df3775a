/*
 * Each choice shortens the delay and restarts an endless loop that sends one car, then waits.
 * SpawnCar sets a car beside the squad and launches it. Start must run before the first choice, as
 * it sets the delay being shortened.
 */
using System.Collections;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>Cars driving across the field from the squad's +x side; each choice sends them a second more often.</summary>
public class CarSetting : Skills
{
    const float SideOffset = 15f;
    const float LaneHalfWidth = 7f;
    const float DriveHeight = 0.5f;
    /// <summary>
    /// A yaw of -90 degrees points the car's +z along the world's -x, towards the squad.
    /// </summary>
    static readonly Quaternion SpawnRotation = MathX.Euler(0f, -90f, 0f);

    public float radiusExpload = 3f;
    /// <summary>Driving direction in the car's own frame.</summary>
    public Vector3 direction = Vector3.UnitZ;
    [NonSerialized] public float currentDelay;

    protected override void Start() => currentDelay = delaySpawn;

    public override void ActiveSkills()
    {
        currentDelay -= 1f;
        StopSkillCoroutine();
        skillCoroutine = StartCoroutine(Cars());
    }

    IEnumerator Cars()
    {
        // Read once per loop, so only a restart applies a new delay: a delaySpawn of 5 gives 4,
        // then 3.
        var pause = Wait.Seconds(currentDelay);
        while (true)
        {
            SpawnCar();
            yield return pause;
        }
    }

    void SpawnCar()
    {
        if (!prefab.Exists()) return;
        var squad = SquadPlace.Position();
        var at = new Vector3(squad.X + SideOffset, DriveHeight, squad.Z + Rng.Range(-LaneHalfWidth, LaneHalfWidth));
        var car = LevelPools.Take(prefab, at, SpawnRotation).GetComponent<Car>();
        if (!car.Exists()) return;
        car.SetComponent(damage);
        car.ActiveMove(direction, speed, radiusExpload);
    }
}
