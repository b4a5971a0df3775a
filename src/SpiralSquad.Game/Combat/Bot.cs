using SpiralSquad.Game.Core;
using SpiralSquad.Game.Enemies;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Combat;

/// <summary>
/// What every fighter shares, player bot or enemy: health through its bar, the damage it deals, its agent
/// and animator, the shield, and the death watch that finishes it once its health is 0.
/// Subclasses call <c>base.Awake()</c>, which takes the agent and animator of the bot's own object.
/// </summary>
public class Bot : Behaviour
{
    const float CrystalChanceAbove = 0.3f;
    const float CrystalHeight = 0.5f;
    const float DestroyEffectHeight = 1f;
    const float BossReinforcementShare = 0.5f;
    const float TurnRateBonus = 8f;

    [NonSerialized] public NavMeshAgent? navMeshAgent;
    [NonSerialized] public Animator? animator;
    public HealthBar? healthBar;
    public int damage;
    /// <summary>Navigation speed; also raises the turning rates and a player bot's formation slide.</summary>
    public float speedMoveTarget = 5f;
    public AnimationClipsType[] animationClips = [];
    public bool shield;
    public Color colorDestroyEffect = Color.White;
    /// <summary>Value handed to every coin this bot drops.</summary>
    public int priceBot = 1;
    public bool isBoss;

    Coroutine? deathWatch;
    ReusableRoutine? deathWatchSteps;
    int deathCoins;
    bool deathWatchWaited;
    bool reinforced;
    Collider? bodyCollider;
    static readonly List<ParticleEffect> effectParts = new();

    protected override void Awake()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        animator = GetComponent<Animator>();
    }

    protected override void Start()
    {
        if (navMeshAgent.Exists()) navMeshAgent.speed = speedMoveTarget;
        if (animationClips.Length == 0 || !animator.Exists()) return;
        var overrides = new AnimatorOverrideController(animator.runtimeAnimatorController);
        animator.runtimeAnimatorController = overrides;
        foreach (var entry in animationClips)
            if (entry is not null) overrides.OverrideClip(entry.NameClip, entry.TypeClip);
    }

    public void ActiveShield(bool value) => shield = value;

    /// <summary>The bot's own first collider, held until it is gone (a frozen squad bot loses it), then looked up again.</summary>
    public Collider? BodyCollider => bodyCollider.Exists() ? bodyCollider : bodyCollider = GetComponent<Collider>();

    public void PlayAnimation(string name, bool value)
    {
        if (animator.Exists()) animator.SetBool(name, value);
    }

    public void SetAnimationSpeed(string name, float value)
    {
        if (animator.Exists()) animator.SetFloat(name, value);
    }

    public Animator? GetAnimator() => animator;

    public void ActiveNavMeshAgent(bool value)
    {
        if (navMeshAgent.Exists()) navMeshAgent.enabled = value;
    }

    public NavMeshAgent? GetNavMeshAgent() => navMeshAgent;

    /// <summary>Shows or hides the health bar's object as a whole.</summary>
    public void ActiveHealthBar(bool value)
    {
        if (healthBar.Exists()) healthBar.gameObject.SetActive(value);
    }

    public HealthBar? GetHealth() => healthBar;

    /// <summary>Lowers the health unless the shield is up; the death watch, not this call, finishes the bot.</summary>
    public void TakeDamage(int damage)
    {
        if (shield) return;
        if (healthBar.Exists()) healthBar.Damage(damage);
    }

    /// <summary>Starts the death watch; an enemy drops <paramref name="countCoin"/> coins when it dies.</summary>
    protected void CheckDeath(int countCoin)
    {
        // One watch per bot: a second would run the death sequence twice.
        StopCoroutine(deathWatch);
        deathCoins = countCoin;
        deathWatchWaited = false;
        deathWatch = StartCoroutine(deathWatchSteps ??= new ReusableRoutine(CheckDeathAnimation));
    }

    /// <summary>
    /// One step of the death watch: the first only waits a frame; from then on the health is read, a boss at half
    /// calls its reinforcements once per watch, and a health of 0 runs the death sequence and ends the watch.
    /// Between readings the watch sleeps until the bar's health changes, and wakes at its place in that frame's
    /// routines, where a reading every frame would first have seen the change.
    /// </summary>
    object? CheckDeathAnimation()
    {
        if (!deathWatchWaited)
        {
            deathWatchWaited = true;
            reinforced = false;
            return null;
        }
        if (!healthBar.Exists()) return null;
        var hp = healthBar.currentFill;
        // The same reading serves both tests, so a boss killed outright still calls its reinforcements.
        if (isBoss && !reinforced && hp <= BossReinforcementShare * healthBar.maxHealth)
        {
            reinforced = true;
            CurrentWave()?.SpawnEnemyAfterBoss();
        }
        if (hp > 0f) return healthBar.Changed;
        Die(deathCoins);
        return ReusableRoutine.End;
    }

    void Die(int countCoin)
    {
        var manager = GameManager.Instance;
        if (this is EnemyBot enemy) DropAndLeaveWave(enemy, countCoin, manager);
        else if (this is PlayerBot playerBot && manager.Exists() && manager.FightController.Exists())
        {
            manager.FightController.AddBotToResurrection(playerBot);
            manager.FightController.RemovePlayerBot(playerBot);
        }
        SpawnDestroyEffect();
        Destroy(gameObject);
    }

    void DropAndLeaveWave(EnemyBot enemy, int countCoin, GameManager? manager)
    {
        var level = LevelRoot.Transform();
        var position = transform.position;
        var coinTemplate = manager.Exists() ? manager.coinPrefab : null;
        if (coinTemplate.Exists())
            for (var i = 0; i < countCoin; i++)
            {
                var coin = LevelPools.Take(coinTemplate, position, coinTemplate.transform.rotation);
                var flight = coin.GetComponent<Coin>();
                if (flight.Exists()) flight.ActiveCoin(priceBot);
            }
        if (Rng.value > CrystalChanceAbove && manager.Exists() && manager.coinExperiancePrefab.Exists())
        {
            var rotation = coinTemplate.Exists() ? coinTemplate.transform.rotation : Quaternion.Identity;
            var spawner = manager.ExperianceSpawner.Exists() ? manager.ExperianceSpawner.transform : level;
            var at = new Vector3(position.X, CrystalHeight, position.Z);
            // Drops hang under the spawner, from its pool of drops (its own crystals have another); with no spawner a plain copy.
            if (spawner is null) Instantiate(manager.coinExperiancePrefab, at, rotation);
            else LevelPools.For(spawner, manager.coinExperiancePrefab).Take(at, rotation);
        }
        var ui = GameUI.Instance;
        if (ui.Exists() && ui.WindowsPointer.Exists()) ui.WindowsPointer.RemovePointer(transform);
        CurrentWave()?.RemoveEnemyBot(enemy);
    }

    /// <summary>The destroy effect at height 1 under the bot, its particles in the bot's colour.</summary>
    void SpawnDestroyEffect()
    {
        var manager = GameManager.Instance;
        var template = manager.Exists() ? manager.destroyFxPrefab : null;
        if (!template.Exists()) return;
        var position = transform.position;
        var effect = LevelPools.Take(template, new Vector3(position.X, DestroyEffectHeight, position.Z), template.transform.rotation);
        effectParts.Clear();
        effect.GetComponentsInChildren(effectParts, includeInactive: true);
        foreach (var part in effectParts) part.startColor = colorDestroyEffect;
        effectParts.Clear();
    }

    /// <summary>Turns a step towards <paramref name="target"/> in the horizontal plane; call once per frame.</summary>
    protected void LookAtTarget(GameObject target) => LookToward(target.transform.position - transform.position);

    /// <summary>Turns a step towards <paramref name="offset"/> from the bot in the horizontal plane; call once per frame.</summary>
    protected void LookToward(Vector3 offset)
    {
        var goal = transform.rotation;
        if (offset != Vector3.Zero)
        {
            // Normalised before the height is dropped: a target above or below turns the bot more slowly.
            var d = Vector3.Normalize(offset);
            var flat = new Vector3(d.X, 0f, d.Z);
            if (flat != Vector3.Zero) goal = MathX.LookRotation(flat);
        }
        transform.rotation = MathX.Lerp(transform.rotation, goal, (speedMoveTarget + TurnRateBonus) * Time.deltaTime);
    }

    /// <summary>
    /// The nearest entry of <paramref name="targets"/>, or none. Removed entries are dropped from the
    /// caller's list first; on equal distances the earlier entry wins.
    /// </summary>
    protected GameObject? GetNearTarget(List<GameObject> targets)
    {
        if (targets.Count == 0) return null;
        targets.RemoveAll(static t => !t.Exists());
        GameObject? nearest = null;
        var best = float.PositiveInfinity;
        var from = transform.position;
        foreach (var target in targets)
        {
            var distance = Vector3.DistanceSquared(from, target.transform.position);
            if (distance >= best) continue;
            best = distance;
            nearest = target;
        }
        return nearest;
    }

    /// <summary>
    /// The nearest active enemy of <paramref name="enemies"/> other than <paramref name="except"/>, or none, by
    /// the rule of <see cref="GetNearTarget"/>: removed entries are passed over and the earlier of equals wins.
    /// Reads the wave's own list, where a copy of it for every search would cost a walk more.
    /// </summary>
    protected EnemyBot? GetNearActiveEnemy(List<EnemyBot> enemies, EnemyBot? except)
    {
        EnemyBot? nearest = null;
        var best = float.PositiveInfinity;
        var from = transform.position;
        foreach (var enemy in enemies)
        {
            if (ReferenceEquals(enemy, except) || !enemy.Exists() || !enemy.gameObject.activeInHierarchy) continue;
            var distance = Vector3.DistanceSquared(from, enemy.transform.position);
            if (distance >= best) continue;
            best = distance;
            nearest = enemy;
        }
        return nearest;
    }

    static EnemySpawner? CurrentWave()
    {
        var manager = GameManager.Instance;
        return manager.Exists() && manager.WavesEnemies.Exists() ? manager.WavesEnemies.GetWave() : null;
    }
}
