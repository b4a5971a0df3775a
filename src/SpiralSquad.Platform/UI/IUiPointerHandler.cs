namespace SpiralSquad.Platform;

/// <summary>
/// A UI component that takes a press. The topmost raycast target under a press finds its handler on itself or
/// its nearest ancestor; that handler then gets the drag and the release, and the press is kept from the world.
/// </summary>
public interface IUiPointerHandler
{
    void OnPointerDown(Vector2 screenPoint);
    void OnPointerDrag(Vector2 screenPoint);
    /// <summary><paramref name="over"/> is true when the release lands on this same handler.</summary>
    void OnPointerUp(Vector2 screenPoint, bool over);
}
