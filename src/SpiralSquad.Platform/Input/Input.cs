namespace SpiralSquad.Platform;

/// <summary>The current scene's pointer, read the way game components expect. Button 0 is the primary one.</summary>
public static class Input
{
    static PointerState P => Scene.Current.Pointer;

    public static bool GetMouseButtonDown(int button) => button == 0 && P.pressedThisFrame;
    public static bool GetMouseButton(int button) => button == 0 && P.held;
    public static bool GetMouseButtonUp(int button) => button == 0 && P.releasedThisFrame;
    public static Vector3 mousePosition => new(P.position, 0f);
}
