using System.Collections;

namespace SpiralSquad.Game.Presentation;

/// <summary>
/// Runs content bindings each time its panel is shown: <see cref="onShow"/> at once, then
/// <see cref="onRepeat"/> <see cref="repeatCount"/> times, <see cref="repeatInterval"/> seconds apart
/// (real time, so a paused game does not hold them back).
/// </summary>
public class PanelShowActions : Behaviour
{
    public UiAction onShow = new();
    public UiAction onRepeat = new();
    public int repeatCount;
    public float repeatInterval = 0.5f;

    protected override void OnEnable()
    {
        onShow.Invoke();
        if (repeatCount > 0) StartCoroutine(Repeat());
    }

    IEnumerator Repeat()
    {
        var wait = Wait.Realtime(repeatInterval);
        for (var i = 0; i < repeatCount; i++)
        {
            yield return wait;
            onRepeat.Invoke();
        }
    }
}
