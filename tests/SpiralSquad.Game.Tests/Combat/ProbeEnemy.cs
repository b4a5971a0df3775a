using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Enemies;

namespace SpiralSquad.Game.Tests.Combat;

/// <summary>An enemy whose death watch and target search a test can start and call directly.</summary>
public sealed class ProbeEnemy : EnemyBot
{
    public void Watch(int countCoin) => CheckDeath(countCoin);

    public GameObject? Nearest(List<GameObject> targets) => GetNearTarget(targets);

    /// <summary>A template: the enemy on its root, its bar on a child "HealthBar".</summary>
    public static ProbeEnemy Template(float health, bool boss = false)
    {
        var root = new GameObject(boss ? "Boss" : "Enemy") { tag = "Enemy" };
        var enemy = root.AddComponent<ProbeEnemy>();
        var bar = new GameObject("HealthBar");
        bar.transform.SetParent(root.transform, false);
        enemy.healthBar = bar.AddComponent<HealthBar>();
        enemy.healthBar.Health = health;
        enemy.isBoss = boss;
        // Far enough that the squad never leaves it behind in these tests.
        enemy.distanceToActive = 1000f;
        return enemy;
    }
}
