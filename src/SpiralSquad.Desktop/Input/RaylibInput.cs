using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Input;

/// <summary>
/// Feeds the window's devices into the scene before each frame: the mouse as the pointer (origin bottom-left),
/// typing into the focused input field, and WASD, the arrow keys or the first gamepad's left stick as the
/// on-screen joystick's external axes (used while nobody drags the joystick). GLFW inside raylib knows the
/// common pads already; extra SDL mappings are read once from the SDL_GAMECONTROLLERCONFIG variable and from
/// gamecontrollerdb.txt in the data folder, when present. Tab, Enter, Space, the arrows while nothing is
/// steered, and the pad's d-pad and A drive the highlight of <see cref="UiNavigation"/>.
/// </summary>
public sealed class RaylibInput
{
    const float StickDeadZone = 0.2f;
    const int JoystickSearchInterval = 30;

    readonly string? dataFolder;
    bool mappingsLoaded;
    Joystick? joystick;
    Scene? joystickScene;
    int framesSinceSearch = JoystickSearchInterval;

    /// <param name="dataFolder">Where a gamecontrollerdb.txt may hold extra gamepad mappings (optional).</param>
    public RaylibInput(string? dataFolder = null) => this.dataFolder = dataFolder;

    public void Feed(Scene scene, int screenHeight)
    {
        if (!mappingsLoaded) LoadGamepadMappings();
        scene.Ui.SetScreenSize(Rl.GetScreenWidth(), screenHeight);
        var mouse = Rl.GetMousePosition();
        // raylib keeps no queue of mouse presses (unlike keys): a click that goes down and up between two
        // frames never shows in its button state, so it cannot reach the game.
        scene.Pointer.Set(new Vector2(mouse.X, screenHeight - mouse.Y), Rl.IsMouseButtonDown(MouseButton.Left));

        var field = scene.Ui.focusedField;
        var typing = field.Exists();
        if (typing) FeedText(field!);
        var steering = FeedAxes(scene, typing);
        if (!typing) FeedNavigation(scene.Ui.Navigation, arrowsSteer: steering && scene.Clock.timeScale > 0f);
    }

    /// <summary>
    /// Tab, the arrows (unless they steer the squad) and the pad's d-pad move the highlight; Enter, Space and
    /// the pad's A press it; a digit presses the button in reach that carries it as its shortcut.
    /// </summary>
    static void FeedNavigation(UiNavigation navigation, bool arrowsSteer)
    {
        navigation.Refresh();
        var shift = Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift);
        if (KeyTaps.Pressed(KeyboardKey.Tab) || Rl.IsKeyPressedRepeat(KeyboardKey.Tab)) navigation.Step(shift ? -1 : 1);
        var pad = Rl.IsGamepadAvailable(0);
        if (!arrowsSteer)
        {
            if (Pressed(KeyboardKey.Up) || (pad && Rl.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp))) navigation.Move(Vector2.UnitY);
            if (Pressed(KeyboardKey.Down) || (pad && Rl.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown))) navigation.Move(-Vector2.UnitY);
            if (Pressed(KeyboardKey.Left) || (pad && Rl.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft))) navigation.Move(-Vector2.UnitX);
            if (Pressed(KeyboardKey.Right) || (pad && Rl.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight))) navigation.Move(Vector2.UnitX);
        }
        var enter = KeyTaps.Pressed(KeyboardKey.Enter) || KeyTaps.Pressed(KeyboardKey.KpEnter) || KeyTaps.Pressed(KeyboardKey.Space);
        if (enter || (pad && Rl.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown))) navigation.Press();
        for (var digit = 1; digit <= 9; digit++)
            if (KeyTaps.Pressed(KeyboardKey.One + digit - 1) || KeyTaps.Pressed(KeyboardKey.Kp1 + digit - 1)) navigation.PressShortcut(DigitNames[digit]);
    }

    static readonly string[] DigitNames = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    static bool Pressed(KeyboardKey key) => KeyTaps.Pressed(key) || Rl.IsKeyPressedRepeat(key);

    static void FeedText(InputField field)
    {
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c is < 0 or > 0x10FFFF || c is >= 0xD800 and <= 0xDFFF) continue;
            if (c <= 0xFFFF) field.TypeCharacter((char)c);
            else field.TypeText(char.ConvertFromUtf32(c));
        }
        if (KeyTaps.Pressed(KeyboardKey.Backspace) || Rl.IsKeyPressedRepeat(KeyboardKey.Backspace)) field.Backspace();
        // Esc ends typing too, through the window's Esc handling, which runs before this.
        if (KeyTaps.Pressed(KeyboardKey.Enter) || KeyTaps.Pressed(KeyboardKey.KpEnter)) field.Submit();
    }

    /// <summary>Keys and stick into the live joystick; true when there is one, so the arrows steer.</summary>
    bool FeedAxes(Scene scene, bool typing)
    {
        var stick = FindJoystick(scene);
        if (stick is null) return false;
        var axes = typing ? Vector2.Zero : KeyboardAxes();
        if (axes == Vector2.Zero) axes = GamepadAxes();
        stick.SetExternalAxes(axes);
        return true;
    }

    static Vector2 KeyboardAxes()
    {
        var x = 0f;
        var y = 0f;
        if (Rl.IsKeyDown(KeyboardKey.D) || Rl.IsKeyDown(KeyboardKey.Right)) x += 1f;
        if (Rl.IsKeyDown(KeyboardKey.A) || Rl.IsKeyDown(KeyboardKey.Left)) x -= 1f;
        if (Rl.IsKeyDown(KeyboardKey.W) || Rl.IsKeyDown(KeyboardKey.Up)) y += 1f;
        if (Rl.IsKeyDown(KeyboardKey.S) || Rl.IsKeyDown(KeyboardKey.Down)) y -= 1f;
        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    static Vector2 GamepadAxes()
    {
        if (!Rl.IsGamepadAvailable(0)) return Vector2.Zero;
        // The pad's y axis points down; the joystick's points up.
        var v = new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        var length = v.Length();
        if (!float.IsFinite(length) || length < StickDeadZone) return Vector2.Zero;
        // Rescale so the axes start from 0 at the dead zone's edge.
        var scaled = (MathF.Min(length, 1f) - StickDeadZone) / (1f - StickDeadZone);
        return v / length * scaled;
    }

    /// <summary>The scene's joystick when it is active; looked up again (now and then) only once it is gone.</summary>
    Joystick? FindJoystick(Scene scene)
    {
        if (!ReferenceEquals(scene, joystickScene))
        {
            joystickScene = scene;
            joystick = null;
            framesSinceSearch = JoystickSearchInterval;
        }
        if (!joystick.Exists())
        {
            if (++framesSinceSearch < JoystickSearchInterval) return null;
            framesSinceSearch = 0;
            joystick = scene.FindFirst<Joystick>(includeInactive: true);
        }
        return joystick is { isActiveAndEnabled: true } ? joystick : null;
    }

    void LoadGamepadMappings()
    {
        mappingsLoaded = true;
        var fromEnvironment = Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG");
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) Apply(fromEnvironment, "SDL_GAMECONTROLLERCONFIG");
        if (dataFolder is null) return;
        var file = Path.Combine(dataFolder, "gamecontrollerdb.txt");
        if (!File.Exists(file)) return;
        try
        {
            Apply(File.ReadAllText(file), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Gamepad mappings in {file} could not be read: {e.Message}");
        }
    }

    static void Apply(string mappings, string source)
    {
        var result = Rl.SetGamepadMappings(mappings);
        if (result <= 0) Log.Warning($"Gamepad mappings from {source} were not accepted.");
        else Log.Info($"Gamepad mappings loaded from {source}.");
    }
}
