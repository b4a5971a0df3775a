namespace SpiralSquad.Desktop.Tests;

/// <summary>
/// How a light label lies on a flat background: the typical width of its upright strokes (the median run of
/// inked pixels along the rows) and the share of its pixels that are only partly inked (its soft edge).
/// </summary>
readonly record struct Ink(float StrokeWidth, float SoftShare)
{
    public static Ink Of(Raylib_cs.Color[,] pixels, Raylib_cs.Rectangle area)
    {
        var (x0, y0) = ((int)area.X, (int)area.Y);
        var (x1, y1) = ((int)(area.X + area.Width), (int)(area.Y + area.Height));
        var background = pixels[x0, y0].R;
        var runs = new List<int>();
        int inked = 0, soft = 0;
        for (var y = y0; y < y1; y++)
        {
            var run = 0;
            for (var x = x0; x < x1; x++)
            {
                var cover = (pixels[x, y].R - background) / (float)(245 - background);
                if (cover > 0.15f) inked++;
                if (cover is > 0.15f and < 0.85f) soft++;
                if (cover > 0.5f) run++;
                else if (run > 0)
                {
                    runs.Add(run);
                    run = 0;
                }
            }
        }
        Assert.True(runs.Count > 10, $"no label drawn in {area.X},{area.Y} {area.Width}x{area.Height}");
        runs.Sort();
        return new Ink(runs[runs.Count / 2], soft / (float)inked);
    }

    public static Ink Of(Raylib_cs.Color[,] pixels) => Of(pixels, new Raylib_cs.Rectangle(0, 0, pixels.GetLength(0), pixels.GetLength(1)));
}
