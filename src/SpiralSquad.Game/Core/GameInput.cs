using System.Collections;

namespace SpiralSquad.Game.Core;

/// <summary>Button entry points for the level controls, and the merge-phase touch routine.</summary>
public class GameInput : Behaviour
{
    static GameInput? instance;

    Coroutine? touchRoutine;

    public static GameInput? Instance
    {
        get
        {
            if (!instance.Exists() || instance.gameObject.scene != Scene.Current) instance = Scene.Current.FindFirst<GameInput>();
            return instance;
        }
    }

    /// <summary>The running touch routine's handle; none until first started, kept after a stop.</summary>
    public Coroutine? TouchRoutine => touchRoutine;

    public bool IsTouchActive => touchRoutine is { IsRunning: true };

    public void StartLevel() => GameCore.Instance?.StartLevel();

    public void RestartLevel() => GameCore.Instance?.RetartLevel();

    public void LevelPassed() => GameCore.Instance?.NextLevel();

    /// <summary>(Re)starts the touch routine.</summary>
    public void ActivateController()
    {
        if (touchRoutine is not null) StopCoroutine(touchRoutine);
        touchRoutine = StartCoroutine(TouchRoutineSteps());
    }

    public void DeactivateController()
    {
        if (touchRoutine is not null) StopCoroutine(touchRoutine);
    }

    IEnumerator TouchRoutineSteps()
    {
        yield return null;
        var pointer = Scene.Current.Pointer;
        while (true)
        {
            var controller = GameManager.Instance.Exists() ? GameManager.Instance.PlayerController : null;
            if (controller.Exists())
            {
                // A press that a HUD control took is not a touch on the board.
                if (Input.GetMouseButtonDown(0) && !pointer.consumedByUi) controller.SelectPlayerBot();
                if (Input.GetMouseButton(0)) controller.UpdatePlayerBot();
                if (Input.GetMouseButtonUp(0)) controller.PlacePlayerBot();
            }
            yield return null;
        }
    }
}
