namespace SpiralSquad.Platform;

/// <summary>
/// Keyboard and pad focus: one highlighted button among those a press could reach now — live, interactable,
/// and the topmost control at their own centre, so the buttons under an open panel are out of reach.
/// Arrows move the highlight to the nearest button that way, Tab steps through them in reading order,
/// and a press clicks it. A mouse press hands control back to the mouse: the highlight goes. Where a panel
/// marks a <see cref="Button.keyboardDefault"/>, the highlight lands there first; a panel with one control
/// in reach takes the first press straight away (a pop-up's close needs no separate highlight step).
/// </summary>
public sealed class UiNavigation
{
    readonly UiSystem ui;
    readonly List<(Button button, Vector2 centre)> reachable = new();

    internal UiNavigation(UiSystem ui) => this.ui = ui;

    public Button? highlighted { get; private set; }

    /// <summary>A key or the pad moved the highlight since the mouse last pressed: the highlight follows panels as they come.</summary>
    bool keyboardInUse;

    /// <summary>
    /// Drops a highlight that went out of reach (its panel closed or another covers it) for the default, or else
    /// the first, in reach; while the keyboard is in use, a panel that comes into reach later gets it too.
    /// </summary>
    public void Refresh()
    {
        if (!keyboardInUse) return;
        if (highlighted is not null && IsReachable(highlighted)) return;
        // A fight frame with the keyboard in use has no button at all: no walk of the whole HUD to find none.
        if (!ui.AnyLiveButton)
        {
            highlighted = null;
            return;
        }
        Collect();
        highlighted = FirstChoice();
    }

    /// <summary>Moves the highlight towards <paramref name="direction"/> (screen axes, y up); the first key press highlights the default or first button.</summary>
    public void Move(Vector2 direction)
    {
        keyboardInUse = true;
        Collect();
        if (reachable.Count == 0) return;
        var from = IndexOfHighlighted();
        if (from < 0)
        {
            highlighted = FirstChoice();
            return;
        }
        var origin = reachable[from].centre;
        var best = -1;
        var bestScore = float.MaxValue;
        var axis = Vector2.Normalize(direction);
        for (var i = 0; i < reachable.Count; i++)
        {
            if (i == from) continue;
            var offset = reachable[i].centre - origin;
            var along = Vector2.Dot(offset, axis);
            if (along <= 1f) continue;
            var across = MathF.Abs(offset.X * axis.Y - offset.Y * axis.X);
            // Straight ahead wins over nearer but sideways.
            var score = along + 2f * across;
            if (score < bestScore) (best, bestScore) = (i, score);
        }
        if (best >= 0) highlighted = reachable[best].button;
    }

    /// <summary>Steps the highlight forwards (1) or backwards (−1) in reading order, wrapping round.</summary>
    public void Step(int delta)
    {
        keyboardInUse = true;
        Collect();
        if (reachable.Count == 0) return;
        var from = IndexOfHighlighted();
        if (from < 0)
        {
            highlighted = FirstChoice();
            return;
        }
        highlighted = reachable[((from + delta) % reachable.Count + reachable.Count) % reachable.Count].button;
    }

    /// <summary>
    /// Clicks the highlighted button. With none, a lone button in reach is clicked at once; otherwise the
    /// default or first is highlighted, so a stray press never starts something unseen. True when a button was clicked.
    /// </summary>
    public bool Press()
    {
        keyboardInUse = true;
        if (highlighted is null || !IsReachable(highlighted))
        {
            Collect();
            highlighted = FirstChoice();
            if (highlighted is null || reachable.Count != 1) return false;
        }
        highlighted.Click();
        return true;
    }

    /// <summary>Clicks the first button in reach whose shortcut is <paramref name="key"/>; true when one was clicked.</summary>
    public bool PressShortcut(string key)
    {
        keyboardInUse = true;
        Collect();
        foreach (var (button, _) in reachable)
        {
            if (!string.Equals(button.shortcut, key, StringComparison.OrdinalIgnoreCase)) continue;
            button.Click();
            return true;
        }
        return false;
    }

    /// <summary>The mouse took over: no highlight until a key or the pad asks again.</summary>
    public void Clear()
    {
        highlighted = null;
        keyboardInUse = false;
    }

    Button? FirstChoice()
    {
        foreach (var (button, _) in reachable)
            if (button.keyboardDefault) return button;
        return reachable.Count > 0 ? reachable[0].button : null;
    }

    bool IsReachable(Button button)
    {
        if (!button.Exists() || !button.isActiveAndEnabled || !button.interactable) return false;
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return ReferenceEquals(ui.HandlerAt((corners[0] + corners[2]) * 0.5f), button);
    }

    int IndexOfHighlighted()
    {
        for (var i = 0; i < reachable.Count; i++)
            if (ReferenceEquals(reachable[i].button, highlighted)) return i;
        return -1;
    }

    /// <summary>The reachable buttons in reading order: top row first, left to right.</summary>
    void Collect()
    {
        reachable.Clear();
        var collector = new ButtonCollector(reachable);
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].isScreenSpace && canvases[i].isRootCanvas) UiSystem.Walk(canvases[i], ref collector);
        for (var i = reachable.Count - 1; i >= 0; i--)
        {
            var (button, centre) = reachable[i];
            if (!button.interactable || !ReferenceEquals(ui.HandlerAt(centre), button)) reachable.RemoveAt(i);
        }
        reachable.Sort(static (a, b) =>
        {
            const float SameRow = 8f;
            var dy = b.centre.Y - a.centre.Y;
            return MathF.Abs(dy) > SameRow ? MathF.Sign(dy) : a.centre.X.CompareTo(b.centre.X);
        });
    }

    readonly struct ButtonCollector(List<(Button, Vector2)> found) : IUiVisitor
    {
        public bool Visit(GameObject go, in Matrix3x2 toScreen, Rect rect, float alpha)
        {
            var button = go.GetComponent<Button>();
            if (button is not null && UiSystem.IsOnInWalk(button)) found.Add((button, Vector2.Transform(rect.center, toScreen)));
            return true;
        }
    }
}
