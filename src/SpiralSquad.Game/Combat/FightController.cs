using System.Collections;
using SpiralSquad.Game.Core;
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Skills;

namespace SpiralSquad.Game.Combat;

/// <summary>The squad: lifts the board's bots when the fight starts, watches for their death and freezes them at the end.</summary>
public class FightController : Behaviour
{
    [NonSerialized] public Joystick? _joystick;
    [NonSerialized] public List<PlayerBot> playerBotsList = new();
    public float speedMove;
    public float distance;
    public float radius = 1f;
    [NonSerialized] public int maxPlayerBot;
    [NonSerialized] public int currentPlayerBot;
    [NonSerialized] public Stack<int> rankBotResurrection = new();
    [NonSerialized] public Stack<Vector3> positionBotResurrection = new();
    [NonSerialized] public float currentExperiance;
    [NonSerialized] public NavMeshAgent? _navMeshAgent;

    Coroutine? moveRoutine;
    Coroutine? deathWatch;

    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (!manager.Exists()) return;
        manager.FightController = this;
        _joystick = manager.Joystick;
        manager.ActiveJoystick(false);
        _navMeshAgent = GetComponent<NavMeshAgent>();
    }

    /// <summary>Takes the board's own bot list as the squad and makes every bot a child of the squad.</summary>
    public void ActiveFight()
    {
        var input = GameInput.Instance;
        if (input.Exists()) input.DeactivateController();
        var manager = GameManager.Instance;
        var board = manager.Exists() ? manager.BoardSetting : null;
        if (board.Exists()) playerBotsList = board.PlayerBotsList;
        playerBotsList.RemoveMissing();
        foreach (var bot in playerBotsList) bot.transform.SetParent(transform, true);
        maxPlayerBot = currentPlayerBot = playerBotsList.Count;
        StartCoroutine(FightAction());
    }

    /// <summary>
    /// The fight sequence: once the camera has reached the fight pose it follows the squad, the joystick
    /// comes up, the fight is on, and 1 s later the first wave is requested.
    /// </summary>
    IEnumerator FightAction()
    {
        var camera = GameCamera.Instance;
        while (camera.Exists() && camera.isSmoothMove) yield return null;
        if (camera.Exists()) camera.ActiveSmoothFightCamera(gameObject);
        var manager = GameManager.Instance;
        if (_joystick.Exists()) _joystick.Clear();
        if (manager.Exists())
        {
            manager.ActiveJoystick(true);
            manager.isFight = true;
        }
        ActiveMoveBots();
        yield return Wait.Seconds(1f);
        if (manager.Exists() && manager.WavesEnemies.Exists()) manager.WavesEnemies.ActiveWave(1f);
    }

    /// <summary>Formation points: the squad's own position, then a sunflower spiral in its parent's frame.</summary>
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

    /// <summary>Starts the squad-death watch.</summary>
    public void CheckIsBotsDeath()
    {
        if (deathWatch is not null) StopCoroutine(deathWatch);
        deathWatch = StartCoroutine(CheckDeathAnimation());
    }

    IEnumerator CheckDeathAnimation()
    {
        while (true)
        {
            playerBotsList.RemoveMissing();
            if (playerBotsList.Count == 0)
            {
                var core = GameCore.Instance;
                if (core.Exists()) core.GameOver(true);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The squad without removed entries (the list itself).</summary>
    public List<PlayerBot> GetPlayerBots()
    {
        playerBotsList.RemoveMissing();
        return playerBotsList;
    }

    public void RemovePlayerBot(PlayerBot bot) => playerBotsList.Remove(bot);

    /// <summary>The experience counter clamped into [1, 100] and stored back; a crystal is worth 100 divided by it.</summary>
    public float GetExperianceValue()
    {
        currentExperiance = MathX.Clamp(currentExperiance, 1f, 100f);
        return currentExperiance;
    }

    /// <summary>Keeps a fallen bot's rank and place for resurrection, the latest death on top.</summary>
    public void AddBotToResurrection(PlayerBot bot)
    {
        rankBotResurrection.Push(bot.rank);
        positionBotResurrection.Push(bot.transform.localPosition);
        currentPlayerBot -= 1;
        var skills = SkillsManager.Instance;
        if (skills.Exists()) skills.CanUpdate(TSkill.Resurrection, true);
    }

    /// <summary>Freezes the squad: every bot's routines end and it stops acting.</summary>
    public void StopBots()
    {
        foreach (var bot in playerBotsList)
            if (bot.Exists()) bot.StopAllCoroutines();
    }

    /// <summary>(Re)starts the joystick steering of the squad.</summary>
    public void ActiveMoveBots()
    {
        StopMoveBots();
        moveRoutine = StartCoroutine(MoveBotsAnimation());
    }

    // The squad moves only through its agent, which keeps it on walkable ground; at time scale 0 Δ is 0.
    IEnumerator MoveBotsAnimation()
    {
        while (true)
        {
            var h = _joystick.Exists() ? _joystick.Horizontal : 0f;
            var v = _joystick.Exists() ? _joystick.Vertical : 0f;
            if (_navMeshAgent.Exists() && _navMeshAgent.enabled && _navMeshAgent.isOnNavMesh)
            {
                var step = speedMove * Time.deltaTime;
                _navMeshAgent.Move(new Vector3(h * step, 0f, v * step));
            }
            yield return null;
        }
    }

    public void StopMoveBots()
    {
        if (moveRoutine is not null) StopCoroutine(moveRoutine);
    }
}
