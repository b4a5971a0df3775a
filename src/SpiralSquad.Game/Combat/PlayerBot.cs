using System.Collections;
using SpiralSquad.Game.Board;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Combat;

/// <summary>
/// One of the player's bots. On the board: a piece with a rank in a cell, with its pop-in. In the fight:
/// a squad member that slides to its formation place, aims at the nearest active enemy in range and fires
/// its gun on its own timer or from its shooting clip, and faces the way the squad moves when it has no target.
/// </summary>
public class PlayerBot : Bot, IContentCheck
{
    const float ScaleInSeconds = 0.3f;
    const float ScaleInStart = 0.1f;
    const float MinDelayShoot = 0.1f;
    const float MaxDelayShoot = 4f;
    const int MinBullets = 1;
    const int MaxBullets = 8;
    const float SearchInterval = 1f;
    const float FacingTurnBonus = 3f;
    const float SlideArrive = 0.01f;
    const string FightParameter = "Fight";
    const string SpeedShootParameter = "SpeedShoot";

    public PlayerBotType PlayerType;
    public int rank;
    public Cell? currentCell;
    /// <summary>The body whose shadow is switched; may be none.</summary>
    public Renderer? mesh;
    public Gun? gun;
    /// <summary>False: the bot fires on its own timer; true: its shooting clip fires it.</summary>
    public bool shootAnimation;
    /// <summary>Degrees between neighbouring bullets of one shot.</summary>
    public float angle = 30f;
    /// <summary>Bullets per shot, kept within 1 to 8.</summary>
    public int countBullet = 1;
    public float forceShoot = 20f;
    /// <summary>Seconds between shots for a timer bot, clip speed for a clip bot; kept within 0.1 to 4.</summary>
    public float delayShoot = 1f;
    [NonSerialized] public float time;
    [NonSerialized] public float nextTime;
    /// <summary>The bot's place in the formation, in the squad's local space.</summary>
    [NonSerialized] public Vector3 targetMove;
    [NonSerialized] public GameObject? lookTarget;
    /// <summary>Enemies farther away are neither taken nor kept.</summary>
    public float distanceAim = 7f;
    [NonSerialized] public int countRicochet = 1;
    [NonSerialized] public int countThroughBullet = 1;
    /// <summary>Volleys per shot.</summary>
    [NonSerialized] public int countQueue = 1;
    [NonSerialized] public bool isShoot;
    /// <summary>The last enemy bullet that damaged this bot.</summary>
    [NonSerialized] public Bullet? lastBullet;
    /// <summary>The life of <see cref="lastBullet"/> when it hit: a pooled bullet back in a later life hits again.</summary>
    [NonSerialized] public int lastBulletLife;

    Coroutine? shootRoutine;
    Coroutine? findRoutine;
    Coroutine? slideRoutine;
    Coroutine? scaleRoutine;
    /// <summary>The scale the running pop-in grows to.</summary>
    Vector3 popInScale;

    protected override void Awake()
    {
        base.Awake();
        // On the board the agent is off and the bar hidden; the fight switches both on.
        ActiveNavMeshAgent(false);
        ActiveHealthBar(false);
        // Every bot that comes into being marks its rank as reached.
        var ui = GameUI.Instance;
        if (ui.Exists() && ui.CardSetting.Exists()) ui.CardSetting.SaveCard(rank, true);
    }

    public void CheckContent(ICollection<string> faults)
    {
        if (rank is < 0 or > 13) faults.Add($"a bot's rank is 0 to 13, not {rank}");
        else if (PlayerType != (PlayerBotType)(rank + 1))
            faults.Add($"rank {rank} must have PlayerType {(PlayerBotType)(rank + 1)}, not {PlayerType}: merging compares the kind, the hint compares the rank");
    }

    public void ActiveShadow(bool value)
    {
        if (mesh.Exists()) mesh.castShadows = value;
    }

    /// <summary>Plays the pop-in effect "merge" or "rec" where the bot stands.</summary>
    public void SpawnEffect(string typeEffect)
    {
        var manager = GameManager.Instance;
        if (!manager.Exists()) return;
        var template = typeEffect switch
        {
            "merge" => manager.MergeEffect,
            "rec" => manager.Receffect,
            _ => null,
        };
        if (!template.Exists()) return;
        var rotation = manager.MergeEffect.Exists() ? manager.MergeEffect.transform.rotation : Quaternion.Identity;
        Instantiate(template, transform.position, rotation, transform.parent);
    }

    /// <summary>Restarts the grow-in: from a tenth of the size to the bot's own scale, spinning half a turn.</summary>
    public void ScaleIncrease()
    {
        // A restart keeps growing towards the bot's own size, not the part-grown size of the interrupted pop-in.
        if (scaleRoutine is not null) StopCoroutine(scaleRoutine);
        else popInScale = transform.localScale;
        scaleRoutine = StartCoroutine(ScaleAnimation());
    }

    /// <summary>Hiding the board ends the pop-in's routine; the bot must not stay part-grown.</summary>
    protected override void OnDisable() => FinishPopIn();

    void FinishPopIn()
    {
        if (scaleRoutine is null) return;
        scaleRoutine = null;
        transform.localScale = popInScale;
        transform.rotation = Quaternion.Identity;
    }

    IEnumerator ScaleAnimation()
    {
        var endScale = popInScale;
        var startScale = new Vector3(ScaleInStart);
        transform.localScale = startScale;
        var startRotation = MathX.Euler(0f, 180f, 0f);
        transform.rotation = startRotation;
        var t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            var k = MathX.Clamp01(t / ScaleInSeconds);
            transform.rotation = MathX.Lerp(startRotation, Quaternion.Identity, k);
            transform.localScale = startScale + (endScale - startScale) * k;
            yield return null;
            if (t >= ScaleInSeconds)
            {
                scaleRoutine = null;
                yield break;
            }
        }
    }

    public int GetDamage() => damage;

    /// <summary>Starts fighting: the death watch, then the shooting routine (which starts the target search).</summary>
    public void ActiveShooting()
    {
        if (shootAnimation) SetAnimationSpeed(SpeedShootParameter, delayShoot);
        CheckDeath(0);
        StopCoroutine(shootRoutine);
        shootRoutine = StartCoroutine(ShootAnimation());
    }

    public void StopShooting() => StopCoroutine(shootRoutine);

    public void StopFindTargetDelay() => StopCoroutine(findRoutine);

    IEnumerator ShootAnimation()
    {
        // The first shot comes at once.
        time = delayShoot;
        StopCoroutine(findRoutine);
        findRoutine = StartCoroutine(FindDelayAnimation());
        while (true)
        {
            delayShoot = MathX.Clamp(delayShoot, MinDelayShoot, MaxDelayShoot);
            countBullet = MathX.Clamp(countBullet, MinBullets, MaxBullets);
            var aiming = false;
            if (lookTarget.Exists() && lookTarget.activeInHierarchy)
            {
                if (Vector3.DistanceSquared(transform.position, lookTarget.transform.position) > distanceAim * distanceAim) lookTarget = null;
                else
                {
                    PlayAnimation(FightParameter, true);
                    isShoot = true;
                    LookAtTarget(lookTarget);
                    if (!shootAnimation) Shoot();
                    aiming = true;
                }
            }
            if (!aiming)
            {
                PlayAnimation(FightParameter, false);
                isShoot = false;
                FindLookTarget();
            }
            yield return null;
        }
    }

    /// <summary>Fires when the timer allows; the timer only runs while the bot aims at a target in range.</summary>
    public void Shoot()
    {
        nextTime = delayShoot;
        time += Time.deltaTime;
        if (time < nextTime) return;
        FireGun();
        time = 0f;
    }

    /// <summary>The shooting clip's event: fires once while the bot aims at a target.</summary>
    public void ShootAnim()
    {
        if (isShoot) FireGun();
    }

    void FireGun()
    {
        if (gun.Exists()) gun.Shoot(damage, forceShoot, countBullet, angle, transform.rotation, countRicochet, countThroughBullet, countQueue);
    }

    // Re-targets the nearest enemy once a second, also while a target is held.
    IEnumerator FindDelayAnimation()
    {
        var pause = Wait.Seconds(SearchInterval);
        while (true)
        {
            FindLookTarget();
            yield return pause;
        }
    }

    /// <summary>The nearest active enemy of the current wave becomes the target when it is within the aim distance.</summary>
    void FindLookTarget()
    {
        var manager = GameManager.Instance;
        var waves = manager.Exists() ? manager.WavesEnemies : null;
        var wave = waves.Exists() ? waves.GetWave() : null;
        if (!wave.Exists()) return;
        var nearest = GetNearActiveEnemy(wave.GetEnemyBots(), null);
        if (nearest.Exists() && Vector3.DistanceSquared(transform.position, nearest.transform.position) <= distanceAim * distanceAim)
            lookTarget = nearest.gameObject;
    }

    /// <summary>Without a target the bot turns towards the squad's movement, at (speedMoveTarget + 3) radians per second.</summary>
    public void CanShoot(Vector3 lookMove)
    {
        if (isShoot) return;
        var forward = MathX.RotateTowards(transform.forward, lookMove, (speedMoveTarget + FacingTurnBonus) * Time.deltaTime, 0f);
        transform.localRotation = MathX.LookRotation(forward);
    }

    public void ActiveRicochet(int n) => countRicochet += n;

    /// <summary>A timer bot shoots more often with a negative step; a clip bot's clip always speeds up.</summary>
    public void UpdateSpeedShoot(float x)
    {
        delayShoot += shootAnimation ? MathF.Abs(x) : x;
        SetAnimationSpeed(SpeedShootParameter, delayShoot);
    }

    public void UpdateDamage(int n) => damage += n;

    public void UpdateShootMultiply(int n) => countBullet += n;

    public void UpdateShootTwo(int n) => countQueue += n;

    public void UpdateHealthBar(int n)
    {
        if (healthBar.Exists()) healthBar.UpdateHealth(n);
    }

    public void ActiveThroughBullet(int n) => countThroughBullet += n;

    /// <summary>An enemy bullet that enters hurts once, and is spent when it has no ricochet left.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var bullet = other.GetComponent<Bullet>();
        if (!bullet.Exists() || (ReferenceEquals(bullet, lastBullet) && bullet.Life == lastBulletLife)) return;
        lastBullet = bullet;
        lastBulletLife = bullet.Life;
        TakeDamage(bullet.damage);
        if (bullet.GetCountRicochet() <= 0) bullet.CanDestroy();
    }

    /// <summary>Slides to <paramref name="target"/> (x and z, in the squad's space) and holds the place while the squad moves.</summary>
    public void SmoothMoveTarget(Vector3 target)
    {
        targetMove = target;
        StopCoroutine(slideRoutine);
        slideRoutine = StartCoroutine(SmoothMovePointAnimation());
    }

    IEnumerator SmoothMovePointAnimation()
    {
        while (true)
        {
            var local = transform.localPosition;
            var goal = new Vector3(targetMove.X, local.Y, targetMove.Z);
            if (Vector3.DistanceSquared(local, goal) >= SlideArrive * SlideArrive)
                transform.localPosition = MathX.MoveTowards(local, goal, speedMoveTarget * Time.deltaTime);
            yield return null;
        }
    }

    /// <summary>The formation place; the blade and shield rings are sized from these.</summary>
    public Vector3 GetStayPosition() => targetMove;
}
