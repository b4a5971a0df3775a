namespace SpiralSquad.Platform;

/// <summary>
/// The primary pointer (the mouse, or a test script): position in pixels with the origin bottom-left,
/// held this frame, and the pressed/released edges computed once per frame.
/// </summary>
public sealed class PointerState
{
    bool rawHeld;
    Vector2 rawPosition;
    bool wasHeld;

    public Vector2 position { get; private set; }
    public bool held { get; private set; }
    public bool pressedThisFrame { get; private set; }
    public bool releasedThisFrame { get; private set; }

    /// <summary>True when a UI control took this frame's press, so world consumers must ignore it.</summary>
    public bool consumedByUi { get; set; }

    /// <summary>What the host or a test script says the pointer is doing now.</summary>
    public void Set(Vector2 pixelPosition, bool buttonHeld)
    {
        rawPosition = pixelPosition;
        rawHeld = buttonHeld;
    }

    internal void BeginFrame()
    {
        position = rawPosition;
        held = rawHeld;
        pressedThisFrame = held && !wasHeld;
        releasedThisFrame = !held && wasHeld;
        wasHeld = held;
        if (pressedThisFrame) consumedByUi = false;
    }
}
