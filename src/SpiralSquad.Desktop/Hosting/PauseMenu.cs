using SpiralSquad.Desktop.Input;
using SpiralSquad.Desktop.Ui;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// The Esc menu drawn over the paused game: four switches (sound, vibration cue, screen shake, pause on
/// focus loss), Resume and Quit. Rows are hit with the mouse; each change is applied and saved at once.
/// </summary>
public sealed class PauseMenu
{
    const int RowHeight = 56;
    const int FontSize = 24;
    static readonly string[] labels = ["Sound", "Vibration cue", "Screen shake", "Pause when unfocused", "Restart level", "Resume", "Quit"];
    const int Switches = 4;
    const int RestartRow = 4;
    const int ResumeRow = 5;
    const int QuitRow = 6;
    static readonly Raylib_cs.Color dim = new(0, 0, 0, 150);
    static readonly Raylib_cs.Color panel = new(30, 36, 52, 240);
    static readonly Raylib_cs.Color row = new(52, 62, 88, 255);
    static readonly Raylib_cs.Color rowHover = new(72, 86, 120, 255);
    static readonly Raylib_cs.Color on = new(90, 200, 120, 255);
    static readonly Raylib_cs.Color off = new(120, 120, 130, 255);
    static readonly Raylib_cs.Color highlight = new(255, 214, 64, 255);

    readonly HostSettings settings;
    readonly PlatformServices services;
    readonly GameSwitch? gameSound;
    readonly LabelFonts fonts;
    readonly Action? restartLevel;
    MenuLayout lastLayout = Layout(540, 960, 1f);

    /// <param name="gameSound">The game's own sound switch; when given, the Sound row flips it instead of the window's.</param>
    /// <param name="fonts">The window's label fonts; a menu that is never drawn needs none.</param>
    /// <param name="restartLevel">What "Restart level" does; without it the row does nothing.</param>
    public PauseMenu(HostSettings settings, PlatformServices services, GameSwitch? gameSound = null, LabelFonts? fonts = null, Action? restartLevel = null)
    {
        this.restartLevel = restartLevel;
        this.fonts = fonts ?? new LabelFonts();
        this.settings = settings;
        this.services = services;
        this.gameSound = gameSound;
    }

    public bool IsOpen { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>The row the keyboard or pad has highlighted.</summary>
    public int Selected { get; private set; } = ResumeRow;

    /// <summary>Opens with Resume highlighted, so Enter straight away goes back to the game.</summary>
    public void Open()
    {
        IsOpen = true;
        Selected = ResumeRow;
    }

    /// <summary>Moves the highlight by <paramref name="rows"/>, wrapping round.</summary>
    public void MoveSelection(int rows) => Selected = ((Selected + rows) % labels.Length + labels.Length) % labels.Length;
    public void Close() => IsOpen = false;

    /// <summary>Handles a click on row <paramref name="index"/> (the switches in order, then Restart level, Resume and Quit).</summary>
    public void Choose(int index)
    {
        switch (index)
        {
            case 0 when gameSound is not null:
                gameSound.Set(!gameSound.Get());
                return;
            case 0: settings.Sound = !settings.Sound; break;
            case 1: settings.VibrationCue = !settings.VibrationCue; break;
            case 2: settings.ScreenShake = !settings.ScreenShake; break;
            case 3: settings.PauseOnFocusLoss = !settings.PauseOnFocusLoss; break;
            case RestartRow:
                Close();
                restartLevel?.Invoke();
                return;
            case ResumeRow: Close(); return;
            case QuitRow: QuitRequested = true; return;
            default: return;
        }
        settings.ApplyTo(services);
        settings.Save(services.Preferences);
    }

    /// <summary>
    /// Reads the mouse, keys and pad, and draws the menu; call inside the frame, after everything else.
    /// <paramref name="scale"/> enlarges its fixed sizes on a high-DPI screen (see <see cref="DisplayScale"/>).
    /// </summary>
    public void Update(int width, int height, float scale = 1f)
    {
        if (!IsOpen) return;
        var pad = Rl.IsGamepadAvailable(0);
        if (KeyTaps.Pressed(KeyboardKey.Up) || Rl.IsKeyPressedRepeat(KeyboardKey.Up) || (pad && Rl.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp))) MoveSelection(-1);
        if (KeyTaps.Pressed(KeyboardKey.Down) || Rl.IsKeyPressedRepeat(KeyboardKey.Down) || (pad && Rl.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown))) MoveSelection(1);
        if (KeyTaps.Pressed(KeyboardKey.Tab)) MoveSelection(Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift) ? -1 : 1);
        var press = KeyTaps.Pressed(KeyboardKey.Enter) || KeyTaps.Pressed(KeyboardKey.KpEnter) || KeyTaps.Pressed(KeyboardKey.Space)
            || (pad && Rl.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown));
        var layout = lastLayout = Layout(width, height, scale);
        var s = layout.Scale;
        var mouse = Rl.GetMousePosition();
        Rl.DrawRectangle(0, 0, width, height, dim);
        Rl.DrawRectangleRec(layout.Panel, panel);
        var title = "Paused";
        var titleSize = (FontSize + 8) * s;
        fonts.Draw(title, new Vector2(layout.Panel.X + (layout.Panel.Width - fonts.Measure(title, titleSize)) / 2, layout.Panel.Y + 16 * s), titleSize, Raylib_cs.Color.RayWhite);
        var clicked = -1;
        for (var i = 0; i < labels.Length; i++)
        {
            var rect = RowRect(layout, i);
            var hover = Rl.CheckCollisionPointRec(mouse, rect);
            if (hover && Rl.IsMouseButtonPressed(MouseButton.Left)) clicked = i;
            if (press && i == Selected) clicked = i;
            Rl.DrawRectangleRec(rect, hover || i == Selected ? rowHover : row);
            if (i == Selected) Rl.DrawRectangleLinesEx(rect, 3f * s, highlight);
            fonts.Draw(labels[i], new Vector2(rect.X + 14 * s, rect.Y + (rect.Height - FontSize * s) / 2), FontSize * s, Raylib_cs.Color.RayWhite);
            if (i < Switches)
            {
                var value = Value(i);
                var box = new Rectangle(rect.X + rect.Width - 70 * s, rect.Y + 12 * s, 56 * s, rect.Height - 24 * s);
                Rl.DrawRectangleRec(box, value ? on : off);
                fonts.Draw(value ? "ON" : "OFF", new Vector2(box.X + 8 * s, box.Y + (box.Height - 20 * s) / 2), 20 * s, Raylib_cs.Color.Black);
            }
        }
        if (clicked >= 0) Choose(clicked);
    }

    bool Value(int index) => index switch
    {
        0 => gameSound?.Get() ?? settings.Sound,
        1 => settings.VibrationCue,
        2 => settings.ScreenShake,
        _ => settings.PauseOnFocusLoss,
    };

    /// <summary>Where row <paramref name="index"/> was drawn last, in raylib's screen units (origin top-left).</summary>
    public Rectangle RowRect(int index) => RowRect(lastLayout, index);

    static Rectangle RowRect(in MenuLayout layout, int index) =>
        new(layout.Panel.X + 16 * layout.Scale, layout.Panel.Y + (70 + index * (RowHeight + 8)) * layout.Scale, layout.RowWidth, RowHeight * layout.Scale);

    /// <summary>The panel at <paramref name="scale"/>, or as near it as fits the window (never below the design size).</summary>
    static MenuLayout Layout(int width, int height, float scale)
    {
        var designHeight = 70 + labels.Length * (RowHeight + 8) + 16;
        var s = Math.Max(1f, Math.Min(scale, Math.Min((height - 16f) / designHeight, width / (420f + 32f))));
        var panelWidth = Math.Min(width - 32 * s, 420 * s);
        var panelHeight = designHeight * s;
        var panelRect = new Rectangle((width - panelWidth) / 2f, Math.Max(8f, (height - panelHeight) / 2f), panelWidth, panelHeight);
        return new MenuLayout(panelRect, panelWidth - 32 * s, s);
    }

    readonly record struct MenuLayout(Rectangle Panel, float RowWidth, float Scale);
}
