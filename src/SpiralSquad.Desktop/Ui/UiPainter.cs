using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Image = SpiralSquad.Platform.Image;

namespace SpiralSquad.Desktop.Ui;

/// <summary>
/// Draws the scene's canvases over the 3D view: images as built-in shapes or registered textures with their
/// fill, labels in the HUD font at the pixel size the canvas scales them to, a caret in the focused input field, pressed
/// buttons darkened, buttons that cannot be used greyed. World-space canvases (health bars) are projected
/// through <see cref="WorldToScreen"/> and drawn first, under the screen canvases. Call <see cref="Draw"/>
/// after the 3D pass, inside the frame.
/// </summary>
public sealed class UiPainter : IDisposable
{
    static readonly Platform.Color DisabledTint = new(0.55f, 0.55f, 0.55f);
    static readonly byte[] caretGlyph = "_\0"u8.ToArray();

    readonly LabelFonts fonts;
    readonly HudBatch batch = new();
    readonly Dictionary<Text, TextBuffer> texts = new();
    readonly List<Text> staleTexts = new();
    readonly HashSet<string> unknownSprites = new(StringComparer.Ordinal);
    int frame;
    int screenWidth;
    int screenHeight;
    float fixedSizeScale = 1f;
    InputField? caretField;

    public UiPainter(LabelFonts fonts) => this.fonts = fonts;

    /// <summary>World point to screen pixels (origin bottom-left, y up; z &lt;= 0 means behind the camera). Without it world canvases are skipped.</summary>
    public Func<Vector3, Vector3>? WorldToScreen { get; set; }

    /// <summary>Batches the last frame's HUD sent to the GPU: its own triangle runs and raylib's flushes between them.</summary>
    public int LastBatchCount { get; private set; }

    /// <summary>Vertices of the HUD's own triangle runs in the last frame (raylib's text and textures not counted).</summary>
    public int LastVertexCount { get; private set; }

    /// <summary>Health bars and other world images skipped last frame because they lay wholly off the screen.</summary>
    public int LastCulledCount { get; private set; }

    /// <param name="fixedSizeScale">Enlarges what is sized in fixed pixels (the highlight's frame) on a high-DPI screen.</param>
    public void Draw(Scene scene, int screenWidth, int screenHeight, float fixedSizeScale = 1f)
    {
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        this.fixedSizeScale = fixedSizeScale;
        scene.Ui.SetScreenSize(screenWidth, screenHeight);
        caretField = scene.Ui.focusedField;
        batch.ResetCounts();
        LastCulledCount = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var visitor = new PaintVisitor(this);
        var canvases = scene.Ui.Canvases;
        if (WorldToScreen is not null)
        {
            for (var i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if (canvas.isScreenSpace || !canvas.isRootCanvas) continue;
                var world = new WorldVisitor(this, new PlaneProjection(WorldToScreen, canvas.transform.localToWorldMatrix, PlaneRect(canvas)));
                UiSystem.Walk(canvas, ref world);
            }
        }
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].isScreenSpace && canvases[i].isRootCanvas) UiSystem.Walk(canvases[i], ref visitor);
        DrawHighlight(scene.Ui.Navigation.highlighted);
        batch.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        LastBatchCount = batch.DrawCalls;
        LastVertexCount = batch.VerticesSent;
        if (++frame % 600 == 0) DropStaleTexts();
    }

    /// <summary>A gold frame round the keyboard's button, breathing so it catches the eye.</summary>
    void DrawHighlight(Button? button)
    {
        if (!button.Exists() || !button.isActiveAndEnabled || button.GetComponent<RectTransform>() is not { } rect) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var thickness = MathF.Max(3f * fixedSizeScale, screenHeight / 240f);
        var glow = (byte)(190 + 65 * MathF.Sin((float)Rl.GetTime() * 5f));
        var frame = new Rectangle(min.X - thickness, screenHeight - max.Y - thickness, max.X - min.X + 2f * thickness, max.Y - min.Y + 2f * thickness);
        batch.HandOver();
        Rl.DrawRectangleLinesEx(frame, thickness, new Raylib_cs.Color((byte)255, (byte)214, (byte)64, glow));
    }

    struct PaintVisitor(UiPainter painter) : IUiVisitor
    {
        public readonly bool Visit(GameObject go, in Matrix3x2 toScreen, Rect rect, float alpha) => painter.PaintObject(go, toScreen, rect, alpha);
    }

    /// <summary>Maps a world canvas's plane through its transform and the camera into screen space, one object at a time.</summary>
    struct WorldVisitor(UiPainter painter, PlaneProjection projection) : IUiVisitor
    {
        public readonly bool Visit(GameObject go, in Matrix3x2 toPlane, Rect rect, float alpha)
        {
            if (alpha <= 0f || !IsFinite(toPlane)) return false;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Image image && UiSystem.IsOnInWalk(image)) painter.PaintWorldImage(image, projection, toPlane, rect, alpha);
            return true;
        }
    }

    // ---- screen canvases ----

    /// <summary>Screen space (y up) to raylib's (y down).</summary>
    Matrix3x2 Flip => new(1f, 0f, 0f, -1f, 0f, screenHeight);

    bool PaintObject(GameObject go, in Matrix3x2 toScreen, Rect rect, float alpha)
    {
        if (alpha <= 0f || !IsFinite(toScreen)) return false;
        var components = go.Components;
        // Most objects hold nothing to draw (layout parents, pointer holders): found out before any other work.
        var first = -1;
        for (var i = 0; i < components.Count && first < 0; i++)
            if (components[i] is Graphic graphic && UiSystem.IsOnInWalk(graphic) && graphic is Image or Text) first = i;
        if (first < 0) return true;
        var m = toScreen * Flip;
        var button = go.GetComponent<Button>();
        var pressed = button is null ? Platform.Color.White
            : !button.interactable ? DisabledTint
            : button.isPressed ? button.pressedTint
            : Platform.Color.White;
        for (var i = first; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image when UiSystem.IsOnInWalk(image):
                    PaintImage(image, m, rect, UiColor.Tint(UiColor.ToRaylib(image.color, alpha), pressed));
                    break;
                case Text text when UiSystem.IsOnInWalk(text):
                    PaintText(text, m, rect, UiColor.Tint(UiColor.ToRaylib(text.color, alpha), pressed));
                    break;
            }
        }
        return true;
    }

    void PaintImage(Image image, in Matrix3x2 m, Rect rect, Raylib_cs.Color color)
    {
        if (color.A == 0 || rect.width == 0f || rect.height == 0f) return;
        var sprite = image.sprite ?? "";
        var fill = image.fillMethod == ImageFillMethod.None ? 1f : FillOf(image);
        if (fill <= 0f) return;
        if (SpriteRegistry.TryGet(sprite, out var texture))
        {
            batch.HandOver();
            PaintTexture(texture, image, m, rect, fill, color);
            return;
        }
        if (sprite.Length > 0 && !SpriteShapes.IsBuiltIn(sprite) && unknownSprites.Add(sprite)) Log.Warning($"UI: no texture or built-in shape for sprite \"{sprite}\"; drawn as a rectangle.");
        switch (image.fillMethod)
        {
            case ImageFillMethod.Radial360 when fill < 1f:
                SpriteShapes.DrawRadial(batch, sprite, m, rect, fill, RadialStart(image.fillOrigin), image.fillClockwise, color);
                break;
            case ImageFillMethod.Horizontal or ImageFillMethod.Vertical when fill < 1f:
                var part = LinearPart(image, rect, fill);
                if (SpriteShapes.TryAxisAligned(m, part, out var clip))
                {
                    batch.HandOver();
                    Rl.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                    SpriteShapes.Draw(batch, sprite, m, rect, color);
                    batch.HandOver();
                    Rl.EndScissorMode();
                }
                else SpriteShapes.Quad(batch, m, part, color);
                break;
            default:
                SpriteShapes.Draw(batch, sprite, m, rect, color);
                break;
        }
    }

    /// <summary>A rectangle placed from a bad number (a zero-sized camera, say) is skipped with its children, not drawn wild.</summary>
    static bool IsFinite(in Matrix3x2 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M31) && float.IsFinite(m.M32);

    static float FillOf(Image image) => float.IsNaN(image.fillAmount) ? 0f : MathX.Clamp01(image.fillAmount);

    static float RadialStart(int origin) => origin switch
    {
        1 => 0f,
        2 => 90f,
        3 => 180f,
        _ => -90f,
    };

    /// <summary>The part of the rectangle a horizontal or vertical fill shows.</summary>
    static Rect LinearPart(Image image, Rect rect, float fill)
    {
        if (image.fillMethod == ImageFillMethod.Horizontal)
        {
            var w = rect.width * fill;
            return image.fillOrigin == 1 ? new Rect(rect.xMax - w, rect.y, w, rect.height) : rect with { width = w };
        }
        var h = rect.height * fill;
        return image.fillOrigin == 1 ? new Rect(rect.x, rect.yMax - h, rect.width, h) : rect with { height = h };
    }

    static void PaintTexture(Texture2D texture, Image image, in Matrix3x2 m, Rect rect, float fill, Raylib_cs.Color color)
    {
        var part = image.fillMethod is ImageFillMethod.Horizontal or ImageFillMethod.Vertical ? LinearPart(image, rect, fill) : rect;
        if (image.preserveAspect && texture.Height > 0)
        {
            var aspect = texture.Width / (float)texture.Height;
            var w = MathF.Min(part.width, part.height * aspect);
            var h = w / aspect;
            part = new Rect(part.center.X - w * 0.5f, part.center.Y - h * 0.5f, w, h);
        }
        // Source: the same fraction of the texture as the part is of the rectangle (texture rows run top-down).
        var u0 = (part.xMin - rect.xMin) / rect.width;
        var u1 = (part.xMax - rect.xMin) / rect.width;
        var v0 = (rect.yMax - part.yMax) / rect.height;
        var v1 = (rect.yMax - part.yMin) / rect.height;
        var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
        var topLeft = Vector2.Transform(new Vector2(part.xMin, part.yMax), m);
        var xAxis = new Vector2(m.M11, m.M12);
        var yAxis = new Vector2(m.M21, m.M22);
        var dest = new Rectangle(topLeft.X, topLeft.Y, part.width * xAxis.Length(), part.height * yAxis.Length());
        var rotation = MathF.Atan2(xAxis.Y, xAxis.X) * MathX.Rad2Deg;
        Rl.DrawTexturePro(texture, source, dest, Vector2.Zero, rotation, color);
    }

    unsafe void PaintText(Text text, in Matrix3x2 m, Rect rect, Raylib_cs.Color color)
    {
        var value = text.text;
        var caret = caretField is not null && ReferenceEquals(caretField.textComponent, text) && Rl.GetTime() % 1.0 < 0.6;
        if ((value.Length == 0 && !caret) || color.A == 0) return;
        var xAxis = new Vector2(m.M11, m.M12);
        var scale = xAxis.Length();
        if (scale <= 0f) return;
        var (font, fontPx, spacing) = fonts.For(text.fontSize * scale);
        var lineGap = fontPx * 0.2f;
        if (!texts.TryGetValue(text, out var buffer)) texts[text] = buffer = new TextBuffer();
        buffer.Layout(value, font, fontPx, spacing, text.wrap ? rect.width * scale : 0f);
        var rotation = MathF.Atan2(xAxis.Y, xAxis.X) * MathX.Rad2Deg;
        var upright = MathF.Abs(rotation) < 0.01f;
        var lines = buffer.LineStarts;
        var widths = buffer.LineWidths;
        var lineHeight = (fontPx + lineGap) / scale;
        var blockHeight = (lines.Length * (fontPx + lineGap) - lineGap) / scale;
        var (h, v) = Split(text.alignment);
        var top = v switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + blockHeight * 0.5f,
            _ => rect.yMin + blockHeight,
        };
        batch.HandOver();
        var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(color.A / 2));
        var shadowOffset = MathF.Max(1f, fontPx / 16f);
        fixed (byte* bytes = buffer.Bytes)
        fixed (byte* caretBytes = caretGlyph)
        {
            for (var i = 0; i < lines.Length; i++)
            {
                var line = (sbyte*)(bytes + lines[i]);
                var width = widths[i] / scale;
                var last = i == lines.Length - 1;
                var caretWidth = caret && last ? Rl.MeasureTextEx(font, (sbyte*)caretBytes, fontPx, spacing).X / scale : 0f;
                var left = h switch
                {
                    0 => rect.xMin,
                    1 => rect.center.X - (width + caretWidth) * 0.5f,
                    _ => rect.xMax - width - caretWidth,
                };
                var position = Vector2.Transform(new Vector2(left, top - i * lineHeight), m);
                // Glyphs rasterised at their drawn size stay sharp only on whole pixels.
                if (upright) position = fonts.Snap(position);
                if (text.shadow) Rl.DrawTextPro(font, line, position + new Vector2(shadowOffset, shadowOffset), Vector2.Zero, rotation, fontPx, spacing, shadow);
                Rl.DrawTextPro(font, line, position, Vector2.Zero, rotation, fontPx, spacing, color);
                if (caret && last)
                {
                    var at = Vector2.Transform(new Vector2(left + width + spacing / scale, top - i * lineHeight), m);
                    Rl.DrawTextPro(font, (sbyte*)caretBytes, at, Vector2.Zero, rotation, fontPx, spacing, color);
                }
            }
        }
    }

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 upper, 1 middle, 2 lower) of an alignment.</summary>
    static (int h, int v) Split(TextAnchor a) => ((int)a % 3, (int)a / 3);

    void DropStaleTexts()
    {
        staleTexts.Clear();
        foreach (var t in texts.Keys)
            if (!t.Exists()) staleTexts.Add(t);
        foreach (var t in staleTexts) texts.Remove(t);
    }

    // ---- world canvases ----

    /// <summary>A world canvas's rectangle on its own plane, as the walk places it.</summary>
    static Rect PlaneRect(Canvas canvas)
    {
        var rt = canvas.rectTransform;
        var size = rt?.sizeDelta ?? Vector2.Zero;
        var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    void PaintWorldImage(Image image, in PlaneProjection projection, in Matrix3x2 toPlane, Rect rect, float alpha)
    {
        var color = UiColor.ToRaylib(image.color, alpha);
        if (color.A == 0) return;
        var part = image.fillMethod is ImageFillMethod.Horizontal or ImageFillMethod.Vertical ? LinearPart(image, rect, FillOf(image)) : rect;
        if (part.width <= 0f || part.height <= 0f) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new(part.xMin, part.yMin);
        corners[1] = new(part.xMin, part.yMax);
        corners[2] = new(part.xMax, part.yMax);
        corners[3] = new(part.xMax, part.yMin);
        for (var i = 0; i < 4; i++)
        {
            if (!projection.TryProject(Vector2.Transform(corners[i], toPlane), out var screen)) return;
            corners[i] = new Vector2(screen.X, screenHeight - screen.Y);
        }
        if (OffScreen(corners))
        {
            LastCulledCount++;
            return;
        }
        batch.Quad(corners[0], corners[1], corners[2], corners[3], color);
    }

    /// <summary>Whether a quad (raylib's screen pixels, y down) lies wholly beyond one edge of the screen.</summary>
    bool OffScreen(ReadOnlySpan<Vector2> corners)
    {
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return max.X < 0f || max.Y < 0f || min.X > screenWidth || min.Y > screenHeight;
    }

    public void Dispose() => batch.Dispose();
}
