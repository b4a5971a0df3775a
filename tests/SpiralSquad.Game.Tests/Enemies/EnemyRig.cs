using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Skills;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Enemies;

/// <summary>Small enemy and squad fixtures inside the real game scene.</summary>
public static class EnemyRig
{
    /// <summary>An enemy template: the enemy on its root with an animator, its bar on a child "HealthBar".</summary>
    public static EnemyBot Template(TEnemy kind, float distanceFight, float health = 10f, float distanceToActive = 1000f)
    {
        var root = new GameObject(kind.ToString()) { tag = "Enemy" };
        root.AddComponent<Animator>();
        var enemy = root.AddComponent<EnemyBot>();
        enemy.tEnemy = kind;
        enemy.distanceFight = distanceFight;
        enemy.distanceToActive = distanceToActive;
        var bar = new GameObject("HealthBar");
        bar.transform.SetParent(root.transform, false);
        enemy.healthBar = bar.AddComponent<HealthBar>();
        enemy.healthBar.Health = health;
        return enemy;
    }

    /// <summary>A player bot with a small collider standing at <paramref name="at"/>, entered in the squad's list.</summary>
    public static PlayerBot SquadBot(GameRig game, Vector3 at, float health = 10f)
    {
        var go = game.Scene.CreateObject("Squad Bot");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.4f;
        var bar = game.Scene.CreateObject("HealthBar");
        bar.transform.SetParent(go.transform, false);
        var bot = go.AddComponent<PlayerBot>();
        bot.healthBar = bar.AddComponent<HealthBar>();
        bot.healthBar.Health = health;
        game.Manager.FightController!.playerBotsList.Add(bot);
        return bot;
    }

    /// <summary>
    /// Runs the fight until the level is over, finishing every enemy of the running wave as soon as it is
    /// awake, in place of the squad's guns; the waves, their gaps and the win are the level's own.
    /// </summary>
    public static void FightFinishingEnemies(Scene scene, int frameLimit)
    {
        scene.RunUntil(() =>
        {
            var core = GameCore.Instance;
            if (core is { isGameOver: true }) return true;
            // A full experience bar pauses the fight: the first offer is taken, as the autoplayer does.
            if (GameUI.Instance?.Buttons[GameUI.PanelSkills] is { ActiveSelf: true } menu) menu.GetComponent<SkillPanel>()?._skillButton[0]?.UpdateSkill();
            var wave = GameManager.Instance?.WavesEnemies?.GetWave();
            if (wave.Exists())
                foreach (var enemy in wave.GetActiveEnemyBots())
                    if (enemy.GetHealth() is { currentFill: > 0f }) enemy.DestroyEnemy();
            return false;
        }, "the level is over", frameLimit);
    }
}
