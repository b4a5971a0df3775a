using System.Collections;
using SpiralSquad.Game.Combat;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Enemies;

/// <summary>
/// An enemy of a wave: woken by its spawner, it picks the nearest squad bot and keeps it as its target,
/// closes in by walking (<see cref="TEnemy.Hit"/>, <see cref="TEnemy.Shoot"/>) or with a final leap
/// (<see cref="TEnemy.Jump"/>, <see cref="TEnemy.Run"/>), flashes and slides back when hit, and goes back
/// to its spawner's pool when the squad has left it <see cref="distanceToActive"/> behind.
/// </summary>
public class EnemyBot : Bot
{
    const string ShootBool = "Shoot";
    const string AttackBool = "Attack";
    const float LeapSeconds = 0.7f;
    const float LeapHitRadius = 1.2f;
    const float AttackDistance = 2f;
    const float MiddleBandStart = 2.2f;
    const float LeapBandHalfWidth = 1f;
    const float StrikeInterval = 0.8f;
    const float BossPushForce = 0.7f;
    const float PushSeconds = 0.5f;
    const float FlashStep = 0.1f;
    const int FlashCount = 3;
    const int BossCoins = 8;
    const float BulletPush = 2f;
    const float KunaiPush = 2f;
    const float BladePush = 2f;
    const float CarPush = 10f;
    const float RicochetForce = 30f;

    public TEnemy tEnemy;
    [NonSerialized] public PlayerBot? target;
    public float distanceFight;
    public float distanceToActive;
    public Gun? gun;
    public float forceShoot;
    public int countQueue = 1;
    [NonSerialized] public Pointer? pointer;
    public ParticleEffect? fxActive;
    public Renderer[] skinnedMeshes = [];
    /// <summary>Index 0 the normal colour, index 1 the flash.</summary>
    public Color[] materials = [];
    public AnimationCurve curveRunTarget = new();
    public AnimationCurve moveCurve = new();
    public Vector3 offsetCurve;
    [NonSerialized] public Bullet? lastBullet;
    /// <summary>The life of <see cref="lastBullet"/> when it hit: a pooled bullet back in a later life hits again.</summary>
    [NonSerialized] public int lastBulletLife;
    [NonSerialized] public bool startMove = true;
    [NonSerialized] public bool isMoveTarget;
    [NonSerialized] public bool isAttackTarget;
    public bool isPushAway = true;
    [NonSerialized] public bool isActivePush;
    [NonSerialized] public bool isBlink;
    /// <summary>The wave whose lists hold this enemy; told when the enemy leaves the scene.</summary>
    [NonSerialized] internal EnemySpawner? spawner;

    Coroutine? moveRoutine;
    Coroutine? runRoutine;
    Coroutine? fightRoutine;
    Coroutine? blinkRoutine;
    // Made once and started again at every activation, so that waking from the pool allocates nothing.
    ReusableRoutine? moveSteps;
    ReusableRoutine? leapSteps;
    ReusableRoutine? blinkSteps;
    bool moveBegun;
    int blinkPhase;
    static readonly WaitForSeconds flashWait = Wait.Seconds(FlashStep);
    // The flash and leap routines sleep on these between flashes and between leaps; asking for one raises it.
    // Made with the enemy, so that a fight's frames allocate none.
    readonly WaitForSignal flashAsked = new();
    readonly WaitForSignal leapAsked = new();
    float leapSeconds;
    Vector3 leapStart;
    Vector3 leapEnd;
    float leapTime;
    bool leaping;
    int leapFrame;
    Rigidbody? body;
    readonly Collider[] landingHits = new Collider[16];
    readonly List<GameObject> candidates = new();

    static int layersInPlay;

    /// <summary>
    /// Every layer an awake enemy has stood on, so that a blast asks the physics about those layers only and
    /// not about every bullet, tile and pickup in its reach. Noted when an enemy wakes and again each frame
    /// it moves, so an enemy put on another layer in play is not missed.
    /// </summary>
    public static int LayersInPlay => Volatile.Read(ref layersInPlay);

    void NoteLayer()
    {
        var bit = 1 << (gameObject.layer & 31);
        if ((Volatile.Read(ref layersInPlay) & bit) == 0) Interlocked.Or(ref layersInPlay, bit);
    }

    public EnemyBot()
    {
        speedMoveTarget = 5f;
        priceBot = 1;
    }

    protected override void Awake()
    {
        base.Awake();
        if (navMeshAgent.Exists() && tEnemy is not (TEnemy.Jump or TEnemy.Run)) navMeshAgent.stoppingDistance = distanceFight;
        body = GetComponent<Rigidbody>();
        ActiveHealthBar(false);
        var ui = GameUI.Instance;
        if (ui.Exists() && ui.WindowsPointer.Exists())
        {
            pointer = ui.WindowsPointer.SpawnPointer(transform);
            if (pointer.Exists()) pointer.ActivePointer(false);
        }
    }

    protected override void OnEnable() => NoteLayer();

    protected override void OnDisable()
    {
        if (spawner is not null) spawner.NoteEnemyOff();
    }

    protected override void OnDestroy()
    {
        if (spawner is not null) spawner.NoteEnemyRemoved();
    }

    /// <summary>Wakes the enemy: pointer on, death watch, health bar, then the movement routine.</summary>
    public void ActiveMove()
    {
        // A flash cut short by going back to the pool must not leave the enemy in its flash colour, or unable to flash again.
        if (isBlink && materials.Length > 0) ChangeMaterial(materials[0]);
        isBlink = false;
        blinkPhase = 0;
        StopCoroutine(blinkRoutine);
        if (pointer.Exists()) pointer.ActivePointer(true);
        CheckDeath(isBoss ? BossCoins : 1);
        ActiveHealthBar(true);
        StopMove();
        moveBegun = false;
        moveRoutine = StartCoroutine(moveSteps ??= new ReusableRoutine(MoveAnimation));
    }

    public void StopMove()
    {
        if (moveRoutine is not null) StopCoroutine(moveRoutine);
        moveRoutine = null;
        if (navMeshAgent.Exists() && navMeshAgent.enabled && navMeshAgent.hasPath) navMeshAgent.ResetPath();
    }

    public void StopFight()
    {
        if (fightRoutine is not null) StopCoroutine(fightRoutine);
        fightRoutine = null;
    }

    /// <summary>Deals the enemy its whole remaining health; its death watch finishes it.</summary>
    public void DestroyEnemy()
    {
        if (healthBar.Exists()) TakeDamage((int)healthBar.currentFill);
    }

    /// <summary>The shooting clip's event: one burst of single bullets along the enemy's facing.</summary>
    public void Shoot()
    {
        if (gun.Exists()) gun.Shoot(damage, forceShoot, 1, 0f, transform.rotation, 1, 1, countQueue);
    }

    /// <summary>The melee clip's event: the target takes the enemy's damage.</summary>
    public void Hit()
    {
        if (target.Exists()) target.TakeDamage(damage);
    }

    /// <summary>Starts the strike routine unless one is running.</summary>
    public void ActiveHitFight(float delay)
    {
        if (fightRoutine is null) fightRoutine = StartCoroutine(FightAnim(delay));
    }

    /// <summary>Starts a leap of <paramref name="speed"/> seconds to <paramref name="targetRun"/>, replacing one in flight.</summary>
    public void RunSmoothTarget(float speed, Vector3 targetRun)
    {
        leapSeconds = speed;
        leapStart = transform.position;
        leapEnd = targetRun;
        leapTime = 0f;
        leaping = true;
        leapFrame = Time.frameCount;
        // The first step comes at once, the others once a frame from the leap routine.
        LeapStep();
        if (runRoutine is not { IsRunning: true }) runRoutine = StartCoroutine(leapSteps ??= new ReusableRoutine(RunAnimation));
        else leapAsked.Raise();
    }

    /// <summary>
    /// One frame of the movement routine (the first also switches the agent on and allows a leap): back to
    /// the pool when the squad is too far, else pick a target or act on the one held.
    /// </summary>
    object? MoveAnimation()
    {
        if (!moveBegun)
        {
            moveBegun = true;
            if (navMeshAgent.Exists()) navMeshAgent.enabled = true;
            startMove = true;
        }
        NoteLayer();
        // Nothing below moves the enemy or its target before the agent is given the target's place, so both are read once.
        var position = transform.position;
        if (CheckDistanceToAllPlayers(position))
        {
            StopMove();
            StopFight();
            if (pointer.Exists()) pointer.ActivePointer(false);
            gameObject.SetActive(false);
            return ReusableRoutine.End;
        }
        if (!target.Exists()) FindTarget();
        else
        {
            var targetPosition = target.transform.position;
            Act(position, targetPosition);
        }
        return null;
    }

    /// <summary>True when the squad is <see cref="distanceToActive"/> or more away: time to go back to the pool.</summary>
    bool CheckDistanceToAllPlayers(Vector3 position)
    {
        var squad = SquadPlace.Transform();
        return squad is not null && Vector3.DistanceSquared(position, squad.position) >= distanceToActive * distanceToActive;
    }

    void FindTarget()
    {
        var manager = GameManager.Instance;
        var squad = manager.Exists() ? manager.FightController : null;
        if (!squad.Exists()) return;
        candidates.Clear();
        foreach (var bot in squad.GetPlayerBots()) candidates.Add(bot.gameObject);
        var nearest = GetNearTarget(candidates);
        candidates.Clear();
        if (nearest.Exists()) target = nearest.GetComponent<PlayerBot>();
    }

    /// <summary>One step of the kind's behaviour, the enemy at <paramref name="position"/> and its target at <paramref name="targetPosition"/>.</summary>
    void Act(Vector3 position, Vector3 targetPosition)
    {
        var d = Vector3.Distance(position, targetPosition);
        if (tEnemy is TEnemy.Jump or TEnemy.Run)
        {
            if (d < AttackDistance)
            {
                if (isAttackTarget) PlayAnimation(AttackBool, true);
            }
            else if (d > MiddleBandStart && d < distanceFight - LeapBandHalfWidth)
            {
                if (isMoveTarget)
                {
                    PlayAnimation(AttackBool, false);
                    MoveTarget(targetPosition);
                }
            }
            else if (d <= distanceFight - LeapBandHalfWidth || d >= distanceFight + LeapBandHalfWidth) MoveTarget(targetPosition);
            else if (startMove) StartLeap();
            return;
        }
        if (d <= distanceFight)
        {
            LookToward(targetPosition - position);
            PlayAnimation(ShootBool, true);
        }
        else MoveTarget(targetPosition);
    }

    void StartLeap()
    {
        startMove = false;
        isMoveTarget = false;
        isAttackTarget = false;
        PlayAnimation(ShootBool, true);
        var to = target!.transform.position;
        RunSmoothTarget(LeapSeconds, new Vector3(to.X, transform.position.Y, to.Z));
    }

    /// <summary>Chase: the attack stops and the agent heads for the target.</summary>
    void MoveTarget(Vector3 targetPosition)
    {
        PlayAnimation(ShootBool, false);
        StopFight();
        if (navMeshAgent.Exists() && navMeshAgent.enabled && navMeshAgent.isOnNavMesh) navMeshAgent.SetDestination(targetPosition);
    }

    /// <summary>
    /// One frame of the leap routine, which carries every leap of one activation, so a leap starts no routine
    /// of its own; deactivation ends it with the enemy's other routines, and the next leap starts it again.
    /// Between leaps it sleeps until the next is asked for, which wakes it where its frame's step would have come.
    /// </summary>
    object? RunAnimation()
    {
        // The leap's first step ran when it was asked for.
        if (leaping && leapFrame != Time.frameCount) LeapStep();
        return leaping ? null : leapAsked;
    }

    /// <summary>One frame of the leap, or the landing once its time is up: the squad bots within reach are hit.</summary>
    void LeapStep()
    {
        if (leapTime < leapSeconds)
        {
            leapTime += Time.deltaTime;
            var u = leapTime / leapSeconds;
            transform.position = leapStart + (leapEnd - leapStart) * MathX.Clamp01(curveRunTarget.Evaluate(u)) + offsetCurve * moveCurve.Evaluate(u);
            return;
        }
        leaping = false;
        var count = Physics.OverlapSphere(transform.position, LeapHitRadius, landingHits);
        for (var i = 0; i < count; i++)
        {
            var bot = landingHits[i].gameObject.GetComponent<PlayerBot>();
            if (bot.Exists()) bot.TakeDamage(damage);
        }
        if (fxActive.Exists()) fxActive.Play(true);
        startMove = true;
        isMoveTarget = true;
        isAttackTarget = true;
    }

    IEnumerator FightAnim(float delay)
    {
        yield return Wait.Seconds(delay);
        var pause = Wait.Seconds(StrikeInterval);
        while (true)
        {
            if (!target.Exists())
            {
                fightRoutine = null;
                yield break;
            }
            target.TakeDamage(damage);
            yield return pause;
        }
    }

    /// <summary>
    /// Hits by the squad's weapons: a bullet flashes and pushes, hurts once (a lobbed one hurts by its blast)
    /// and ricochets to the nearest other active enemy while it has ricochets left; a kunai, a blade or a car
    /// flashes, pushes and hurts, and the kunai is spent.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var bullet = other.GetComponent<Bullet>();
        if (bullet.Exists())
        {
            HitByBullet(bullet);
            return;
        }
        var kunai = other.GetComponent<Kunai>();
        if (kunai.Exists())
        {
            HitBy(kunai, KunaiPush);
            kunai.Spend();
        }
        var blade = other.GetComponent<Blade>();
        if (blade.Exists()) HitBy(blade, BladePush);
        var car = other.GetComponent<Car>();
        if (car.Exists()) HitBy(car, CarPush);
    }

    void HitBy(Ammo weapon, float push)
    {
        BlinkActiveColor();
        PushAway(push);
        if (healthBar.Exists()) healthBar.Damage(weapon.damage);
    }

    void HitByBullet(Bullet bullet)
    {
        BlinkActiveColor();
        PushAway(BulletPush);
        if (bullet.Trajectory || (ReferenceEquals(bullet, lastBullet) && bullet.Life == lastBulletLife)) return;
        lastBullet = bullet;
        lastBulletLife = bullet.Life;
        if (healthBar.Exists()) healthBar.Damage(bullet.damage);
        if (bullet.GetCountRicochet() <= 0)
        {
            bullet.CanDestroy();
            return;
        }
        var manager = GameManager.Instance;
        var wave = manager.Exists() && manager.WavesEnemies.Exists() ? manager.WavesEnemies.GetWave() : null;
        if (!wave.Exists()) return;
        // A bullet may ricochet many times a frame: the search reads the wave's list, it copies nothing.
        var next = GetNearActiveEnemy(wave.GetEnemyBots(), this);
        if (!next.Exists()) return;
        bullet.transform.LookAt(next.transform.position);
        bullet.Force(RicochetForce);
    }

    /// <summary>Slides the enemy backwards for half a second; a boss always slides at 0.7.</summary>
    void PushAway(float force)
    {
        if (!isPushAway || isActivePush) return;
        isActivePush = true;
        ActiveNavMeshAgent(false);
        if (body.Exists()) body.isKinematic = false;
        if (isBoss) force = BossPushForce;
        if (body.Exists()) body.velocity = -force * transform.forward;
        Invoke(nameof(ActivePush), PushSeconds);
    }

    void ActivePush()
    {
        if (body.Exists()) body.isKinematic = true;
        ActiveNavMeshAgent(true);
        isActivePush = false;
    }

    void BlinkActiveColor()
    {
        if (materials.Length < 2 || isBlink) return;
        isBlink = true;
        ChangeMaterial(materials[1]);
        if (blinkRoutine is not { IsRunning: true }) blinkRoutine = StartCoroutine(blinkSteps ??= new ReusableRoutine(BlinkAnimation));
        else flashAsked.Raise();
    }

    /// <summary>
    /// One step of the flash routine, which carries every flash of one activation: three times flash colour
    /// and normal colour, 0.1 s each. The flash asked for in this frame's contacts is picked up in the same
    /// frame, so its steps keep their time. Between flashes it sleeps until the next is asked for.
    /// </summary>
    object? BlinkAnimation()
    {
        if (!isBlink) return flashAsked;
        // Six waits of 0.1 s after the flash colour went on (when the flash was asked for): normal, flash,
        // normal, flash, normal, and after the last one the flash is over.
        if (blinkPhase == FlashCount * 2)
        {
            blinkPhase = 0;
            isBlink = false;
            return flashAsked;
        }
        if (blinkPhase > 0) ChangeMaterial(materials[blinkPhase % 2 == 1 ? 0 : 1]);
        blinkPhase++;
        return flashWait;
    }

    void ChangeMaterial(Color material)
    {
        foreach (var mesh in skinnedMeshes)
            if (mesh.Exists()) mesh.color = material;
    }
}
