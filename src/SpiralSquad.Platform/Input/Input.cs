namespace SpiralSquad.Platform;

/// <summary>
/// The current scene's pointer, read the way game components expect. Button 0 is the primary one.
/// A press that a UI control took (see <see cref="PointerState.consumedByUi"/>) is not seen here: its down,
/// hold and up all belong to the control. Read <see cref="Scene.Pointer"/> for the raw state.
/// </summary>
public static class Input
{
    static PointerState P => Scene.Current.Pointer;

    public static bool GetMouseButtonDown(int button) => button == 0 && P.pressedThisFrame && !P.consumedByUi;
    public static bool GetMouseButton(int button) => button == 0 && P.held && !P.consumedByUi;
    public static bool GetMouseButtonUp(int button) => button == 0 && P.releasedThisFrame && !P.consumedByUi;
    public static Vector3 mousePosition => new(P.position, 0f);
}
