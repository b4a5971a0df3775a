using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Ui;

/// <summary>
/// How the desktop's scale setting (its content scale: 2 at 192 dpi) meets the window. On X11 and Windows
/// raylib's screen units are the framebuffer's own pixels, so the 3D view, the canvases, the mouse and the
/// screenshot already work at the screen's full density, and only what is sized in fixed pixels (the pause
/// menu, the focus-pause line) is made <see cref="FixedSizeScale"/> times larger to keep its size on the desk.
/// On macOS the units are points and the framebuffer holds <see cref="PixelsPerUnit"/> pixels per point.
/// The window is opened without raylib's HighDpiWindow flag: raylib 5.5 scales its drawing by the content
/// scale but, from the first resize on (and the window is resized as soon as it opens), reports its screen in
/// raw pixels, which draws everything that many times too large.
/// </summary>
public readonly record struct DisplayScale(float ContentScale, float PixelsPerUnit)
{
    const float MaxScale = 4f;

    public static DisplayScale One => new(1f, 1f);

    /// <summary>Fixed-pixel sizes are multiplied by this; never below their design size.</summary>
    public float FixedSizeScale => MathF.Max(1f, ContentScale / PixelsPerUnit);

    /// <summary>The window's scale now (it follows the window from monitor to monitor); needs the open window.</summary>
    public static DisplayScale Current()
    {
        var dpi = Rl.GetWindowScaleDPI();
        var content = float.IsFinite(dpi.Y) && dpi.Y > 0f ? Math.Clamp(dpi.Y, 1f, MaxScale) : 1f;
        return new DisplayScale(content, OperatingSystem.IsMacOS() ? content : 1f);
    }

    /// <summary>Framebuffer pixels of a span of screen units, rounded to whole pixels.</summary>
    public int ToPixels(int units) => (int)MathF.Round(units * PixelsPerUnit);
}
