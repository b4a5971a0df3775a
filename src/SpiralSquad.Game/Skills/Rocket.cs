using System.Collections;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;

namespace SpiralSquad.Game.Skills;

/// <summary>A rocket diving from above the squad onto a point around it; it explodes on the ground or on an enemy.</summary>
public class Rocket : Ammo
{
    const float LeashDistance = 60f;

    public GameObject? effect;
    [NonSerialized] public float speedMove;
    [NonSerialized] public Vector3 lastTarget;
    [NonSerialized] public float radiusExpload;

    Coroutine? flight;
    bool exploded;

    public void ActiveMove(Vector3 target, float speed, float radius)
    {
        lastTarget = target;
        speedMove = speed;
        radiusExpload = radius;
        StopCoroutine(flight);
        flight = StartCoroutine(Fly());
    }

    /// <summary>Straight at the target, nose first; one that arrives untouched waits there until the squad is far.</summary>
    IEnumerator Fly()
    {
        while (true)
        {
            if (Vector3.Distance(transform.position, SquadPlace.Position()) >= LeashDistance)
            {
                Expload();
                yield break;
            }
            transform.position = MathX.MoveTowards(transform.position, lastTarget, speedMove * Time.deltaTime);
            transform.LookAt(lastTarget);
            yield return null;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<EnemyBot>() is not null || other.CompareTag(Bullet.GroundTag)) Expload();
    }

    /// <summary>Once only: the ground and an enemy can both be met in one physics step.</summary>
    public void Expload()
    {
        if (exploded) return;
        exploded = true;
        Explosion.Expload(this, radiusExpload, effect);
    }
}
