using SpiralSquad.Game.Combat;

namespace SpiralSquad.Game.Skills;

/// <summary>One blade of the ring: enemies it touches take its damage (their side of the contact); its model spins.</summary>
public class Blade : Ammo
{
    /// <summary>Spin of <see cref="rotateObj"/> in degrees per frame, so it turns on while the game is paused.</summary>
    public float speed = 100f;
    public GameObject? rotateObj;

    protected override void Update()
    {
        if (rotateObj.Exists()) rotateObj.transform.Rotate(Vector3.UnitY, speed);
    }
}
