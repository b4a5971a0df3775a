
/*
 * Each choice raises a running count and restarts the base class's repeating routine, which
 * launches that many tornadoes at once and again after every pause.
 */
namespace SpiralSquad.Game.Skills;

/// <summary>Tornadoes leaving the squad in random directions; each choice adds tornadoes to a launch.</summary>
public class TornadoSetting : Skills
{
    const float YawRange = 180f;

    public int countAdd = 1;
    [NonSerialized] public int currentTornado;

    public override void ActiveSkills() => ActiveTornado();

    void ActiveTornado()
    {
        currentTornado += countAdd;
        RepeatEvery(Launch);
    }

    void Launch()
    {
        if (currentTornado <= 0 || !prefab.Exists()) return;
        var level = Core.LevelRoot.Transform();
        for (var i = 0; i < currentTornado; i++)
        {
            var tornado = Instantiate(prefab, transform.position, Quaternion.Identity, level).GetComponent<Tornado>();
            if (!tornado.Exists()) continue;
            // Set before the move starts; Tornado.Move travels along twice this yaw, so 90 and -90
            // both head along 180.
            tornado.transform.rotation = MathX.Euler(0f, Rng.Range(-YawRange, YawRange), 0f);
            tornado.ActiveMove(speed);
        }
    }
}
