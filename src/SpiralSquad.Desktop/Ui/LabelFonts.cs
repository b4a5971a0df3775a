using Raylib_cs;
using SpiralSquad.Game.Content;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Ui;

/// <summary>
/// The HUD's font, rasterised at the whole framebuffer pixel size each label is drawn at (the size in screen
/// units times <see cref="PixelsPerUnit"/>), so text stays crisp and whole at every window size and pixel
/// density. Without the font file it falls back to raylib's bitmap font at whole multiples of its 10 px
/// design size, the only sizes at which that font keeps every letter.
/// Fonts load on first use, which must be inside the open window.
/// </summary>
public sealed class LabelFonts : IDisposable
{
    public const string FileName = "DejaVuSansCondensed-Bold.ttf";
    const int BitmapSize = 10;
    const int MinPx = 6;
    const int MaxPx = 256;
    /// <summary>Sizes kept loaded; a resize drag makes new sizes, the oldest go first.</summary>
    const int MaxLoaded = 24;

    readonly string path;
    readonly Dictionary<int, Font> loaded = new();
    readonly Queue<int> loadOrder = new();
    bool? fileUsable;

    public LabelFonts(string? path = null) =>
        this.path = path ?? Path.Combine(ContentLoader.FindDirectory(), "fonts", FileName);

    /// <summary>Framebuffer pixels per screen unit (see <see cref="DisplayScale"/>); sizes and places are in screen units.</summary>
    public float PixelsPerUnit
    {
        get => pixelsPerUnit;
        set => pixelsPerUnit = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    float pixelsPerUnit = 1f;

    /// <summary>The font to draw <paramref name="wantedPx"/>-unit text with, and the size (in units) and spacing to pass raylib.</summary>
    public (Font font, float size, float spacing) For(float wantedPx)
    {
        fileUsable ??= File.Exists(path);
        if (fileUsable == false)
        {
            var multiple = Math.Max(1, (int)MathF.Round(wantedPx * pixelsPerUnit / BitmapSize));
            return (Rl.GetFontDefault(), multiple * BitmapSize / pixelsPerUnit, multiple / pixelsPerUnit);
        }
        var px = Math.Clamp((int)MathF.Round(wantedPx * pixelsPerUnit), MinPx, MaxPx);
        var size = px / pixelsPerUnit;
        if (loaded.TryGetValue(px, out var font)) return (font, size, 0f);
        font = Rl.LoadFontEx(path, px, null, 0);
        if (!Rl.IsFontValid(font))
        {
            Log.Warning($"The HUD font {path} cannot be loaded; labels use the built-in bitmap font.");
            fileUsable = false;
            return For(wantedPx);
        }
        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (loaded.Count == MaxLoaded) UnloadOldest();
        loaded[px] = font;
        loadOrder.Enqueue(px);
        return (font, size, 0f);
    }

    /// <summary>Width in screen units of one line of <paramref name="text"/> at <paramref name="wantedPx"/>.</summary>
    public float Measure(string text, float wantedPx)
    {
        var (font, size, spacing) = For(wantedPx);
        return Rl.MeasureTextEx(font, text, size, spacing).X;
    }

    /// <summary>Draws one line with its top-left corner on the whole framebuffer pixel nearest <paramref name="topLeft"/>.</summary>
    public void Draw(string text, Vector2 topLeft, float wantedPx, Raylib_cs.Color color)
    {
        var (font, size, spacing) = For(wantedPx);
        Rl.DrawTextEx(font, text, Snap(topLeft), size, spacing, color);
    }

    /// <summary>A point moved onto the nearest whole framebuffer pixel, where glyphs drawn 1:1 stay sharp.</summary>
    public Vector2 Snap(Vector2 units) =>
        new(MathF.Round(units.X * pixelsPerUnit) / pixelsPerUnit, MathF.Round(units.Y * pixelsPerUnit) / pixelsPerUnit);

    void UnloadOldest()
    {
        var oldest = loadOrder.Dequeue();
        Rl.UnloadFont(loaded[oldest]);
        loaded.Remove(oldest);
    }

    public void Dispose()
    {
        foreach (var font in loaded.Values) Rl.UnloadFont(font);
        loaded.Clear();
        loadOrder.Clear();
    }
}
