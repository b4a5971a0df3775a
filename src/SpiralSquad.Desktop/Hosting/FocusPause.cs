namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// Turns the window's focus, frame by frame, into application pauses and resumes. The first reading is the
/// starting state, not a change, so a window that never had the focus (a virtual display) is not paused.
/// Switching the setting off while paused resumes.
/// </summary>
public sealed class FocusPause
{
    bool? lastFocused;

    public bool Paused { get; private set; }

    /// <summary>Takes this frame's focus; returns the pause state to send when it changed, else null.</summary>
    public bool? Update(bool focused, bool pauseOnFocusLoss)
    {
        if (lastFocused is null)
        {
            lastFocused = focused;
            return null;
        }
        var hadFocusBefore = lastFocused.Value;
        lastFocused = focused;
        var wantPause = pauseOnFocusLoss && !focused && (Paused || hadFocusBefore);
        if (wantPause == Paused) return null;
        Paused = wantPause;
        return wantPause;
    }
}
