using System.Collections;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.Skills;

/// <summary>A car crossing the field: enemies it meets are knocked aside (their side); it explodes on decor or far from the squad.</summary>
public class Car : Ammo
{
    const float LeashDistance = 25f;

    public GameObject? effect;
    [NonSerialized] public float speedMove;
    [NonSerialized] public float radiusExpload;
    [NonSerialized] public Vector3 direction;

    Coroutine? drive;
    bool exploded;

    public void ActiveMove(Vector3 driveDirection, float speed, float radius)
    {
        direction = driveDirection;
        speedMove = speed;
        radiusExpload = radius;
        StopCoroutine(drive);
        drive = StartCoroutine(Drive());
    }

    IEnumerator Drive()
    {
        while (true)
        {
            if (Vector3.Distance(transform.position, SquadPlace.Position()) >= LeashDistance)
            {
                Expload();
                yield break;
            }
            transform.Translate(direction * (speedMove * Time.deltaTime));
            yield return null;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Bullet.DecorTag)) Expload();
    }

    public void Expload()
    {
        if (exploded) return;
        exploded = true;
        Explosion.Expload(this, radiusExpload, effect);
    }
}
