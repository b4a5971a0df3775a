/*
 * Drives a row of dot images, taking their icons from GameUI. ResetStages hides the dots, so
 * ActiveNumStage has to come after it; SetCurrentStage and FillingStage only swap sprites and
 * reveal nothing.
 */
namespace SpiralSquad.Game.Presentation;

/// <summary>The row of stage dots, one per wave: idle, current or passed.</summary>
public class Stages : Behaviour
{
    public List<Image> _stages = new();

    /// <summary>Shows the first <paramref name="num"/> dots.</summary>
    public void ActiveNumStage(int num)
    {
        var count = Math.Min(num, _stages.Count);
        for (var i = 0; i < count; i++)
            if (_stages[i].Exists()) _stages[i].gameObject.SetActive(true);
    }

    public void ResetStages()
    {
        var idle = GameUI.Instance.Exists() ? GameUI.Instance.idleStageIcon : "";
        foreach (var dot in _stages)
        {
            if (!dot.Exists()) continue;
            dot.sprite = idle;
            dot.gameObject.SetActive(false);
        }
    }

    public void SetCurrentStage(int count)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends.
        if ((uint)count >= (uint)_stages.Count || !_stages[count].Exists() || !GameUI.Instance.Exists()) return;
        _stages[count].sprite = GameUI.Instance.currentStageIcon;
    }

    public void FillingStage(int count)
    {
        if (!GameUI.Instance.Exists()) return;
        var passed = GameUI.Instance.passedStageIcon;
        // The bound is exclusive: a count of 2 paints dots 0 and 1 and leaves dot 2 alone.
        var last = Math.Min(count, _stages.Count);
        for (var i = 0; i < last; i++)
            if (_stages[i].Exists()) _stages[i].sprite = passed;
    }
}
