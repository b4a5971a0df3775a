using Raylib_cs;
using SpiralSquad.Game.Content;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Ui;

/// <summary>
/// The HUD's font, rasterised at the whole pixel size each label is drawn at, so text stays crisp and whole
/// at every window size. Without the font file it falls back to raylib's bitmap font at whole multiples of
/// its 10 px design size, the only sizes at which that font keeps every letter.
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

    /// <summary>The font to draw <paramref name="wantedPx"/>-pixel text with, and the size to pass raylib.</summary>
    public (Font font, int px, float spacing) For(float wantedPx)
    {
        fileUsable ??= File.Exists(path);
        if (fileUsable == false)
        {
            var multiple = Math.Max(1, (int)MathF.Round(wantedPx / BitmapSize));
            return (Rl.GetFontDefault(), multiple * BitmapSize, multiple);
        }
        var px = Math.Clamp((int)MathF.Round(wantedPx), MinPx, MaxPx);
        if (loaded.TryGetValue(px, out var font)) return (font, px, 0f);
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
        return (font, px, 0f);
    }

    /// <summary>Width in pixels of one line of <paramref name="text"/> at <paramref name="wantedPx"/>.</summary>
    public float Measure(string text, float wantedPx)
    {
        var (font, px, spacing) = For(wantedPx);
        return Rl.MeasureTextEx(font, text, px, spacing).X;
    }

    /// <summary>Draws one line with its top-left corner on the whole pixel nearest <paramref name="topLeft"/>.</summary>
    public void Draw(string text, Vector2 topLeft, float wantedPx, Raylib_cs.Color color)
    {
        var (font, px, spacing) = For(wantedPx);
        Rl.DrawTextEx(font, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), px, spacing, color);
    }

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
