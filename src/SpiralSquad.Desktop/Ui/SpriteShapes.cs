using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Ui;

/// <summary>
/// The built-in sprites, drawn procedurally into a rectangle: "panel", "button", "bar" (rounded rectangles),
/// "circle", "ring", "coin", "star", "arrow" (pointing along +x), "hand"; any other id is a plain rectangle.
/// Shapes are laid out in unit space (−0.5..0.5 over the rectangle) and mapped through the rectangle's
/// matrix, so rotated and scaled controls draw right.
/// </summary>
internal static class SpriteShapes
{
    const int CircleSegments = 40;

    /// <summary>Whether <paramref name="sprite"/> names one of the shapes drawn here; keep in step with <see cref="Draw"/>.</summary>
    public static bool IsBuiltIn(string sprite) => sprite is "panel" or "button" or "bar" or "circle" or "ring" or "coin" or "star" or "arrow" or "hand" or "rect";

    /// <summary>Draws the whole shape.</summary>
    public static void Draw(HudBatch batch, string sprite, in Matrix3x2 m, Rect rect, Raylib_cs.Color color)
    {
        switch (sprite)
        {
            case "panel": Rounded(batch, m, rect, 0.25f, color); break;
            case "button":
                var shadow = new Rect(rect.x, rect.y - rect.height * 0.06f, rect.width, rect.height);
                Rounded(batch, m, shadow, 0.45f, UiColor.Scale(color, 0.6f));
                Rounded(batch, m, rect, 0.45f, color);
                break;
            case "bar": Rounded(batch, m, rect, 1f, color); break;
            case "circle": Ellipse(batch, m, rect, 0.5f, 0f, 360f, color); break;
            case "ring": Ring(batch, m, rect, 0.36f, 0.5f, 90f, -360f, color); break;
            case "coin":
                Ellipse(batch, m, rect, 0.5f, 0f, 360f, UiColor.Scale(color, 0.75f));
                Ellipse(batch, m, rect, 0.42f, 0f, 360f, color);
                Ring(batch, m, rect, 0.26f, 0.32f, 90f, -360f, UiColor.Scale(color, 0.8f));
                break;
            case "star": Star(batch, m, rect, color); break;
            case "arrow":
                // Two triangles sharing the tip and the notch: (tip, upper barb, notch) and (tip, notch, lower barb).
                batch.Quad(Map(m, rect, new(0.5f, 0f)), Map(m, rect, new(-0.5f, 0.45f)), Map(m, rect, new(-0.2f, 0f)), Map(m, rect, new(-0.5f, -0.45f)), color);
                break;
            case "hand": Hand(batch, m, rect, color); break;
            default: Quad(batch, m, rect, color); break;
        }
    }

    /// <summary>
    /// A radial wipe of <paramref name="fill"/> of the turn, starting at <paramref name="startDegrees"/>
    /// (0 = right, counter-clockwise positive) and turning the given way.
    /// </summary>
    public static void DrawRadial(HudBatch batch, string sprite, in Matrix3x2 m, Rect rect, float fill, float startDegrees, bool clockwise, Raylib_cs.Color color)
    {
        if (fill <= 0f) return;
        var sweep = 360f * MathF.Min(fill, 1f) * (clockwise ? -1f : 1f);
        switch (sprite)
        {
            case "ring": Ring(batch, m, rect, 0.36f, 0.5f, startDegrees, sweep, color); break;
            case "circle" or "coin": Ellipse(batch, m, rect, 0.5f, startDegrees, sweep, color); break;
            default: RectSweep(batch, m, rect, startDegrees, sweep, color); break;
        }
    }

    public static void Quad(HudBatch batch, in Matrix3x2 m, Rect rect, Raylib_cs.Color color) =>
        batch.Quad(
            Vector2.Transform(new Vector2(rect.xMin, rect.yMin), m), Vector2.Transform(new Vector2(rect.xMin, rect.yMax), m),
            Vector2.Transform(new Vector2(rect.xMax, rect.yMax), m), Vector2.Transform(new Vector2(rect.xMax, rect.yMin), m), color);

    /// <summary>Screen rectangle of an unrotated, unmirrored matrix; false when the matrix turns or flips.</summary>
    public static bool TryAxisAligned(in Matrix3x2 m, Rect rect, out Rectangle screen)
    {
        screen = default;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || m.M11 <= 0f || m.M22 >= 0f) return false;
        var top = Vector2.Transform(new Vector2(rect.xMin, rect.yMax), m);
        var bottom = Vector2.Transform(new Vector2(rect.xMax, rect.yMin), m);
        screen = new Rectangle(top.X, top.Y, bottom.X - top.X, bottom.Y - top.Y);
        return true;
    }

    static void Rounded(HudBatch batch, in Matrix3x2 m, Rect rect, float roundness, Raylib_cs.Color color)
    {
        if (!TryAxisAligned(m, rect, out var screen))
        {
            Quad(batch, m, rect, color);
            return;
        }
        batch.HandOver();
        Rl.DrawRectangleRounded(screen, roundness, 8, color);
    }

    static Vector2 Map(in Matrix3x2 m, Rect rect, Vector2 unit) =>
        Vector2.Transform(rect.center + unit * rect.size, m);

    static Vector2 OnEllipse(float radius, float degrees)
    {
        var r = degrees * MathX.Deg2Rad;
        return new Vector2(MathF.Cos(r), MathF.Sin(r)) * radius;
    }

    static void Ellipse(HudBatch batch, in Matrix3x2 m, Rect rect, float radius, float startDegrees, float sweep, Raylib_cs.Color color)
    {
        var segments = Math.Max(3, (int)MathF.Ceiling(CircleSegments * MathF.Abs(sweep) / 360f));
        var center = batch.Reserve(segments + 2, segments * 3);
        batch.Add(Map(m, rect, Vector2.Zero), color);
        batch.Add(Map(m, rect, OnEllipse(radius, startDegrees)), color);
        for (var i = 1; i <= segments; i++)
        {
            batch.Add(Map(m, rect, OnEllipse(radius, startDegrees + sweep * i / segments)), color);
            batch.Triangle(center, center + i, center + i + 1);
        }
    }

    static void Ring(HudBatch batch, in Matrix3x2 m, Rect rect, float inner, float outer, float startDegrees, float sweep, Raylib_cs.Color color)
    {
        var segments = Math.Max(3, (int)MathF.Ceiling(CircleSegments * MathF.Abs(sweep) / 360f));
        // Inner and outer rim points in turn: vertex 2k is inner, 2k + 1 outer, at step k.
        var first = batch.Reserve(2 * (segments + 1), segments * 6);
        batch.Add(Map(m, rect, OnEllipse(inner, startDegrees)), color);
        batch.Add(Map(m, rect, OnEllipse(outer, startDegrees)), color);
        for (var i = 1; i <= segments; i++)
        {
            var angle = startDegrees + sweep * i / segments;
            batch.Add(Map(m, rect, OnEllipse(inner, angle)), color);
            batch.Add(Map(m, rect, OnEllipse(outer, angle)), color);
            var pi = first + 2 * (i - 1);
            batch.Triangle(pi, pi + 1, pi + 3);
            batch.Triangle(pi, pi + 3, pi + 2);
        }
    }

    /// <summary>A wipe over the whole rectangle: a fan from the centre to the rectangle's edge.</summary>
    static void RectSweep(HudBatch batch, in Matrix3x2 m, Rect rect, float startDegrees, float sweep, Raylib_cs.Color color)
    {
        var segments = Math.Max(4, (int)MathF.Ceiling(48f * MathF.Abs(sweep) / 360f));
        var center = batch.Reserve(segments + 2, segments * 3);
        batch.Add(Map(m, rect, Vector2.Zero), color);
        batch.Add(Map(m, rect, ToSquareEdge(startDegrees)), color);
        for (var i = 1; i <= segments; i++)
        {
            batch.Add(Map(m, rect, ToSquareEdge(startDegrees + sweep * i / segments)), color);
            batch.Triangle(center, center + i, center + i + 1);
        }
    }

    static Vector2 ToSquareEdge(float degrees)
    {
        var d = OnEllipse(1f, degrees);
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d * t;
    }

    static void Star(HudBatch batch, in Matrix3x2 m, Rect rect, Raylib_cs.Color color)
    {
        var center = batch.Reserve(11, 30);
        batch.Add(Map(m, rect, Vector2.Zero), color);
        for (var i = 0; i < 10; i++) batch.Add(Map(m, rect, OnEllipse(i % 2 == 0 ? 0.5f : 0.2f, 90f + i * 36f)), color);
        for (var i = 0; i < 10; i++) batch.Triangle(center, center + 1 + i, center + 1 + (i + 1) % 10);
    }

    static void Hand(HudBatch batch, in Matrix3x2 m, Rect rect, Raylib_cs.Color color)
    {
        var shade = UiColor.Scale(color, 0.82f);
        // Index finger pointing up, a fist below it with folded knuckles on the right and the thumb on the left.
        QuadUnit(batch, m, rect, new(-0.2f, -0.1f), new(-0.02f, 0.38f), color);
        Ellipse(batch, m, Sub(rect, new(-0.11f, 0.38f), 0.18f), 0.5f, 0f, 360f, color);
        QuadUnit(batch, m, rect, new(-0.24f, -0.46f), new(0.3f, -0.02f), shade);
        for (var i = 0; i < 3; i++) Ellipse(batch, m, Sub(rect, new(0.05f + i * 0.1f, -0.04f), 0.16f), 0.5f, 0f, 360f, shade);
        Ellipse(batch, m, Sub(rect, new(-0.28f, -0.2f), 0.22f), 0.5f, 0f, 360f, color);
    }

    static void QuadUnit(HudBatch batch, in Matrix3x2 m, Rect rect, Vector2 min, Vector2 max, Raylib_cs.Color color)
    {
        var lo = rect.center + min * rect.size;
        var hi = rect.center + max * rect.size;
        Quad(batch, m, new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y), color);
    }

    /// <summary>A square sub-rectangle centred at a unit point, sized as a fraction of the smaller side.</summary>
    static Rect Sub(Rect rect, Vector2 unitCenter, float size)
    {
        var c = rect.center + unitCenter * rect.size;
        var s = MathF.Min(rect.width, rect.height) * size;
        return new Rect(c.X - s * 0.5f, c.Y - s * 0.5f, s, s);
    }
}
