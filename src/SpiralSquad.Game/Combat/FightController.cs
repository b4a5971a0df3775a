using System.Collections;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Combat;

/// <summary>
/// The squad: lifts the board's bots into a spiral formation around itself, moves as one body under the
/// joystick, starts the fight in order, forwards upgrades to every living bot, keeps fallen bots for
/// resurrection, keeps the experience counter, watches for the squad's death and freezes it at the end.
/// Its object is the squad's anchor for the camera, enemies, spawners, pickups and the nav rebuild.
/// </summary>
public class FightController : Behaviour
{
    const float AxisThreshold = 0.1f;
    const int RunningLayer = 1;
    const float FirstWaveDelay = 1f;
    const float ExperianceStep = 8f;
    const float ExperianceMin = 1f;
    const float ExperianceMax = 100f;
    static readonly Quaternion ResurrectionRotation = MathX.Euler(0f, 180f, 0f);

    [NonSerialized] public Joystick? _joystick;
    [NonSerialized] public List<PlayerBot> playerBotsList = new();
    /// <summary>Squad speed in units per second at full deflection.</summary>
    public float speedMove;
    [NonSerialized] public NavMeshAgent? _navMeshAgent;
    /// <summary>Spacing of the formation spiral (0 to 1.5).</summary>
    public float distance;
    /// <summary>Angle step of the formation spiral in radians (0 to 1.5).</summary>
    public float radius = 1f;
    [NonSerialized] public int maxPlayerBot;
    [NonSerialized] public int currentPlayerBot;
    [NonSerialized] public Stack<int> rankBotResurrection = new();
    [NonSerialized] public Stack<Vector3> positionBotResurrection = new();
    /// <summary>Crystals the next skill costs (clamped to 1..100 when read).</summary>
    [NonSerialized] public float currentExperiance;

    Coroutine? moveRoutine;
    Coroutine? deathWatch;

    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (manager.Exists())
        {
            manager.FightController = this;
            _joystick = manager.Joystick;
            manager.ActiveJoystick(false);
        }
        _navMeshAgent = GetComponent<NavMeshAgent>();
    }

    /// <summary>Takes the board's own bot list as the squad, makes every bot a fighting child of the squad and starts the fight sequence.</summary>
    public void ActiveFight()
    {
        var input = GameInput.Instance;
        if (input.Exists() && input.IsTouchActive) input.DeactivateController();
        var manager = GameManager.Instance;
        var board = manager.Exists() ? manager.BoardSetting : null;
        if (board.Exists())
        {
            playerBotsList = board.PlayerBotsList;
            board.KeepFieldPlaces();
        }
        playerBotsList.RemoveMissing();
        foreach (var bot in playerBotsList)
        {
            bot.ActiveNavMeshAgent(true);
            bot.ActiveHealthBar(true);
            bot.transform.SetParent(transform, true);
        }
        maxPlayerBot = currentPlayerBot = playerBotsList.Count;
        StartCoroutine(FightAction());
    }

    /// <summary>
    /// Once the camera has reached the fight pose: bots to their places, the camera follows, the joystick
    /// comes up and steers; 1 s later the first wave is asked for and the crystals and the shooting start.
    /// </summary>
    IEnumerator FightAction()
    {
        var points = GetCenterPoints(playerBotsList.Count);
        var camera = GameCamera.Instance;
        while (camera.Exists() && camera.isSmoothMove) yield return null;
        for (var i = 0; i < playerBotsList.Count && i < points.Count; i++)
            if (playerBotsList[i].Exists()) playerBotsList[i].SmoothMoveTarget(points[i]);
        if (camera.Exists()) camera.ActiveSmoothFightCamera(gameObject);
        var manager = GameManager.Instance;
        if (_joystick.Exists()) _joystick.Clear();
        if (manager.Exists())
        {
            manager.ActiveJoystick(true);
            manager.isFight = true;
        }
        ActiveMoveBots();
        yield return Wait.Seconds(FirstWaveDelay);
        if (manager.Exists() && manager.WavesEnemies.Exists()) manager.WavesEnemies.ActiveWave(FirstWaveDelay);
        if (manager.Exists() && manager.ExperianceSpawner.Exists()) manager.ExperianceSpawner.ActiveSpawnExperiance();
        foreach (var bot in GetPlayerBots()) bot.ActiveShooting();
    }

    /// <summary>
    /// Formation points: the squad's own world position, then bot i at radius distance × √i and angle
    /// radius × i around its local position. Bots read x and z as places local to the squad.
    /// </summary>
    public List<Vector3> GetCenterPoints(int countBots)
    {
        var points = new List<Vector3> { transform.position };
        var local = transform.localPosition;
        for (var i = 1; i < countBots; i++)
        {
            var r = distance * MathF.Sqrt(i);
            var a = radius * i;
            points.Add(new Vector3(local.X + r * MathF.Cos(a), 0f, local.Z + r * MathF.Sin(a)));
        }
        return points;
    }

    /// <summary>Starts the squad-death watch: the level is lost once no bot is left.</summary>
    public void CheckIsBotsDeath()
    {
        StopCoroutine(deathWatch);
        deathWatch = StartCoroutine(CheckDeathAnimation());
    }

    IEnumerator CheckDeathAnimation()
    {
        while (GetPlayerBots().Count > 0) yield return null;
        var core = GameCore.Instance;
        if (core.Exists()) core.GameOver(true);
    }

    /// <summary>The squad without removed entries (the list itself).</summary>
    public List<PlayerBot> GetPlayerBots()
    {
        playerBotsList.RemoveMissing();
        return playerBotsList;
    }

    public void RemovePlayerBot(PlayerBot bot) => playerBotsList.Remove(bot);

    /// <summary>Keeps a fallen bot's rank and place for resurrection, the latest death on top.</summary>
    public void AddBotToResurrection(PlayerBot bot)
    {
        rankBotResurrection.Push(bot.rank);
        positionBotResurrection.Push(bot.transform.localPosition);
        currentPlayerBot -= 1;
        var skills = SkillsManager.Instance;
        if (skills.Exists()) skills.CanUpdate(TSkill.Resurrection, true);
    }

    /// <summary>
    /// Brings back up to <paramref name="count"/> fallen bots, the latest first, each a fresh bot of its rank
    /// where its predecessor fell; a full squad closes the resurrection skill.
    /// </summary>
    public void ResurrectionBot(int count)
    {
        var manager = GameManager.Instance;
        if (!manager.Exists()) return;
        for (var i = 0; i < count; i++)
        {
            if (currentPlayerBot >= maxPlayerBot) break;
            var rank = rankBotResurrection.Pop();
            var place = positionBotResurrection.Pop();
            var bot = Instantiate(manager.PlayerBotsPrefab[rank], transform);
            bot.ScaleIncrease();
            bot.transform.localPosition = place;
            bot.transform.localRotation = ResurrectionRotation;
            bot.SpawnEffect("rec");
            bot.ActiveNavMeshAgent(true);
            bot.ActiveHealthBar(true);
            bot.SmoothMoveTarget(place);
            bot.ActiveShooting();
            playerBotsList.Add(bot);
            currentPlayerBot += 1;
        }
        if (currentPlayerBot >= maxPlayerBot)
        {
            var skills = SkillsManager.Instance;
            if (skills.Exists()) skills.CanUpdate(TSkill.Resurrection, false);
        }
    }

    /// <summary>The counter clamped into 1..100 and stored back; a crystal is worth 100 divided by it.</summary>
    public float GetExperianceValue()
    {
        currentExperiance = MathX.Clamp(currentExperiance, ExperianceMin, ExperianceMax);
        return currentExperiance;
    }

    /// <summary>After a skill choice the next skill costs 8 crystals more.</summary>
    public void UpExperianceCount() => currentExperiance = MathX.Clamp(currentExperiance + ExperianceStep, ExperianceMin, ExperianceMax);

    public NavMeshAgent? GetNavMesh() => _navMeshAgent;

    public void UpdateSpeedMoveBots(float x) => speedMove += x;

    public void UpdateDamageBots(int n)
    {
        foreach (var bot in GetPlayerBots()) bot.UpdateDamage(n);
    }

    public void UpdateSpeedShootBots(float x)
    {
        foreach (var bot in GetPlayerBots()) bot.UpdateSpeedShoot(x);
    }

    public void UpdateMultiplyBullets(int n)
    {
        foreach (var bot in GetPlayerBots()) bot.UpdateShootMultiply(n);
    }

    public void UpdateTwoBullets(int n)
    {
        foreach (var bot in GetPlayerBots()) bot.UpdateShootTwo(n);
    }

    public void UpdateHealthBarBots(int n)
    {
        foreach (var bot in GetPlayerBots()) bot.UpdateHealthBar(n);
    }

    public void ActiveRicochet(int n)
    {
        foreach (var bot in GetPlayerBots()) bot.ActiveRicochet(n);
    }

    public void ActiveThroughBulletBots(int n)
    {
        foreach (var bot in GetPlayerBots()) bot.ActiveThroughBullet(n);
    }

    public void ActiveShieldBots(bool value)
    {
        foreach (var bot in GetPlayerBots()) bot.shield = value;
    }

    /// <summary>
    /// Freezes the squad at the end of a level: every bot stops acting and stays where it stands, without
    /// its animator, its bot component and its first collider. A burst already fired finishes.
    /// </summary>
    public void StopBots()
    {
        foreach (var bot in playerBotsList)
        {
            if (!bot.Exists()) continue;
            bot.StopFindTargetDelay();
            bot.StopShooting();
            bot.StopAllCoroutines();
            var animator = bot.GetAnimator();
            if (animator.Exists()) Destroy(animator);
            var collider = bot.GetComponent<Collider>();
            Destroy(bot);
            if (collider.Exists()) Destroy(collider);
        }
    }

    /// <summary>(Re)starts the joystick steering of the squad.</summary>
    public void ActiveMoveBots()
    {
        StopMoveBots();
        moveRoutine = StartCoroutine(MoveBotsAnimation());
    }

    // Runs on while the game is paused: the step is then 0 and nothing moves.
    IEnumerator MoveBotsAnimation()
    {
        while (true)
        {
            var h = _joystick.Exists() ? _joystick.Horizontal : 0f;
            var v = _joystick.Exists() ? _joystick.Vertical : 0f;
            BotsAnimation(new Vector3(h, 0f, v));
            if (_navMeshAgent.Exists() && _navMeshAgent.enabled && _navMeshAgent.isOnNavMesh)
            {
                var step = speedMove * Time.deltaTime;
                _navMeshAgent.Move(new Vector3(h * step, 0f, v * step));
            }
            yield return null;
        }
    }

    /// <summary>The running layer is on exactly while an axis is beyond ±0.1; then bots without a target face the way the squad goes.</summary>
    void BotsAnimation(Vector3 direction)
    {
        var moving = direction.X > AxisThreshold || direction.Z > AxisThreshold || direction.X < -AxisThreshold || direction.Z < -AxisThreshold;
        foreach (var bot in playerBotsList)
        {
            if (!bot.Exists()) continue;
            if (moving) bot.CanShoot(direction);
            var animator = bot.GetAnimator();
            if (animator.Exists() && animator.layerCount > RunningLayer) animator.SetLayerWeight(RunningLayer, moving ? 1f : 0f);
        }
    }

    public void StopMoveBots() => StopCoroutine(moveRoutine);
}
