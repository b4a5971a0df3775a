using System.Collections;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Enemies;

namespace SpiralSquad.Game.Skills;

/// <summary>
/// A tornado that picks up every enemy it touches and carries it; 15 units from the squad all it carries
/// die together and it goes.
/// </summary>
public class Tornado : Ammo
{
    public const string EnemyTag = "Enemy";
    public const string UntaggedTag = "Untagged";
    const float RemovalDelay = 0.1f;

    [NonSerialized] public List<EnemyBot> enemyBots = new();
    [NonSerialized] public float speedMove;

    Coroutine? movement;

    public void ActiveMove(float speed)
    {
        speedMove = speed;
        StopCoroutine(movement);
        movement = StartCoroutine(Move());
    }

    /// <summary>
    /// Forward is applied in the tornado's own frame, so it turns once more: a tornado of yaw r travels along
    /// yaw 2r.
    /// </summary>
    IEnumerator Move()
    {
        while (true)
        {
            if (IsOutOfSquadRange())
            {
                foreach (var enemy in enemyBots)
                    if (enemy.Exists()) enemy.DestroyEnemy();
                Destroy(gameObject, RemovalDelay);
                yield break;
            }
            transform.Translate(transform.forward * (speedMove * Time.deltaTime));
            yield return null;
        }
    }

    /// <summary>An enemy it meets loses its tag, so no tornado takes it twice, and rides in this one, stopped.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(EnemyTag)) return;
        var carried = other.gameObject;
        carried.tag = UntaggedTag;
        carried.transform.SetParent(transform, true);
        carried.transform.localPosition = Vector3.Zero;
        var enemy = other.GetComponent<EnemyBot>();
        if (!enemy.Exists()) return;
        enemy.StopMove();
        enemy.StopFight();
        enemyBots.Add(enemy);
    }
}
