using System.Collections;
using SpiralSquad.Game.Presentation;

namespace SpiralSquad.Game.Core;

/// <summary>Button entry points for the level controls, and the merge-phase touch routine.</summary>
public class GameInput : Behaviour
{
    static readonly SceneSingleton<GameInput> instance = new();

    Coroutine? touchRoutine;

    public static GameInput? Instance => instance.Get();

    /// <summary>The running touch routine's handle; none until first started, kept after a stop.</summary>
    public Coroutine? TouchRoutine => touchRoutine;

    public bool IsTouchActive => touchRoutine is { IsRunning: true };

    public void StartLevel() => GameCore.Instance?.StartLevel();

    public void RestartLevel() => GameCore.Instance?.RetartLevel();

    public void LevelPassed() => GameCore.Instance?.NextLevel();

    /// <summary>(Re)starts the touch routine, unless a card pop-up is open: its close control starts it.</summary>
    public void ActivateController()
    {
        if (touchRoutine is not null) StopCoroutine(touchRoutine);
        // A card reached while the level was being built opens its pop-up before the board is activated.
        if (GameUI.Instance is { IsPopUpOpen: true }) return;
        touchRoutine = StartCoroutine(TouchRoutineSteps());
    }

    public void DeactivateController()
    {
        if (touchRoutine is not null) StopCoroutine(touchRoutine);
    }

    IEnumerator TouchRoutineSteps()
    {
        yield return null;
        while (true)
        {
            var controller = GameManager.Instance.Exists() ? GameManager.Instance.PlayerController : null;
            if (controller.Exists())
            {
                // Input leaves out presses that a HUD control took, so buttons never pick bots.
                if (Input.GetMouseButtonDown(0)) controller.SelectPlayerBot();
                if (Input.GetMouseButton(0)) controller.UpdatePlayerBot();
                if (Input.GetMouseButtonUp(0)) controller.PlacePlayerBot();
            }
            yield return null;
        }
    }
}
