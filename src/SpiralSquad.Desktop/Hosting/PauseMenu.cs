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
    static readonly string[] labels = ["Sound", "Vibration cue", "Screen shake", "Pause when unfocused", "Resume", "Quit"];
    static readonly Raylib_cs.Color dim = new(0, 0, 0, 150);
    static readonly Raylib_cs.Color panel = new(30, 36, 52, 240);
    static readonly Raylib_cs.Color row = new(52, 62, 88, 255);
    static readonly Raylib_cs.Color rowHover = new(72, 86, 120, 255);
    static readonly Raylib_cs.Color on = new(90, 200, 120, 255);
    static readonly Raylib_cs.Color off = new(120, 120, 130, 255);

    readonly HostSettings settings;
    readonly PlatformServices services;
    readonly GameSwitch? gameSound;
    readonly LabelFonts fonts;

    /// <param name="gameSound">The game's own sound switch; when given, the Sound row flips it instead of the window's.</param>
    /// <param name="fonts">The window's label fonts; a menu that is never drawn needs none.</param>
    public PauseMenu(HostSettings settings, PlatformServices services, GameSwitch? gameSound = null, LabelFonts? fonts = null)
    {
        this.fonts = fonts ?? new LabelFonts();
        this.settings = settings;
        this.services = services;
        this.gameSound = gameSound;
    }

    public bool IsOpen { get; private set; }
    public bool QuitRequested { get; private set; }

    public void Open() => IsOpen = true;
    public void Close() => IsOpen = false;

    /// <summary>Handles a click on row <paramref name="index"/> (the switches in order, then Resume and Quit).</summary>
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
            case 4: Close(); return;
            case 5: QuitRequested = true; return;
            default: return;
        }
        settings.ApplyTo(services);
        settings.Save(services.Preferences);
    }

    /// <summary>Reads the mouse and draws the menu; call inside the frame, after everything else.</summary>
    public void Update(int width, int height)
    {
        if (!IsOpen) return;
        var layout = Layout(width, height);
        var mouse = Rl.GetMousePosition();
        Rl.DrawRectangle(0, 0, width, height, dim);
        Rl.DrawRectangleRec(layout.panel, panel);
        var title = "Paused";
        fonts.Draw(title, new Vector2(layout.panel.X + (layout.panel.Width - fonts.Measure(title, FontSize + 8)) / 2, layout.panel.Y + 16), FontSize + 8, Raylib_cs.Color.RayWhite);
        var clicked = -1;
        for (var i = 0; i < labels.Length; i++)
        {
            var rect = RowRect(layout, i);
            var hover = Rl.CheckCollisionPointRec(mouse, rect);
            if (hover && Rl.IsMouseButtonPressed(MouseButton.Left)) clicked = i;
            Rl.DrawRectangleRec(rect, hover ? rowHover : row);
            fonts.Draw(labels[i], new Vector2(rect.X + 14, rect.Y + (rect.Height - FontSize) / 2), FontSize, Raylib_cs.Color.RayWhite);
            if (i < 4)
            {
                var value = Value(i);
                var box = new Rectangle(rect.X + rect.Width - 70, rect.Y + 12, 56, rect.Height - 24);
                Rl.DrawRectangleRec(box, value ? on : off);
                fonts.Draw(value ? "ON" : "OFF", new Vector2(box.X + 8, box.Y + (box.Height - 20) / 2), 20, Raylib_cs.Color.Black);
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

    /// <summary>Where row <paramref name="index"/> is drawn, in raylib pixels (origin top-left).</summary>
    public static Rectangle RowRect(int width, int height, int index) => RowRect(Layout(width, height), index);

    static Rectangle RowRect((Rectangle panel, float rowWidth) layout, int index) =>
        new(layout.panel.X + 16, layout.panel.Y + 70 + index * (RowHeight + 8), layout.rowWidth, RowHeight);

    static (Rectangle panel, float rowWidth) Layout(int width, int height)
    {
        var panelWidth = Math.Min(width - 32, 420);
        var panelHeight = 70 + labels.Length * (RowHeight + 8) + 16;
        var panelRect = new Rectangle((width - panelWidth) / 2f, Math.Max(8f, (height - panelHeight) / 2f), panelWidth, panelHeight);
        return (panelRect, panelWidth - 32);
    }
}
