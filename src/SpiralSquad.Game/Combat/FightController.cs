using System.Collections;
using SpiralSquad.Game.Core;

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
    [NonSerialized] public float currentExperiance;

    // Set by the fight sequence's move routine (joystick steering).
    Coroutine? moveRoutine = null;
    Coroutine? deathWatch;

    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (!manager.Exists()) return;
        manager.FightController = this;
        _joystick = manager.Joystick;
        manager.ActiveJoystick(false);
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

    /// <summary>Freezes the squad: every bot's routines end and it stops acting.</summary>
    public void StopBots()
    {
        foreach (var bot in playerBotsList)
            if (bot.Exists()) bot.StopAllCoroutines();
    }

    public void StopMoveBots()
    {
        if (moveRoutine is not null) StopCoroutine(moveRoutine);
    }
}
