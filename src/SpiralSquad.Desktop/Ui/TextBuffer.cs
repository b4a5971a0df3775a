using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Ui;

/// <summary>
/// A label's text as null-terminated UTF-8 lines, split at line breaks and, when wrapping, at the last space
/// that keeps a line within the width, with each line's measured width. Laid out and measured again only when
/// the string, the font, its size or spacing, or the width change.
/// </summary>
internal sealed class TextBuffer
{
    string? source;
    uint laidOutFont;
    float laidOutSpacing = float.NaN;
    float laidOutFontPx = -1f;
    float laidOutWidth = -1f;
    int length;
    byte[] encoded = new byte[64];
    byte[] bytes = new byte[64];
    int[] lineStarts = new int[4];
    float[] lineWidths = new float[4];

    public int LineCount { get; private set; }

    /// <summary>Line starts in <see cref="Bytes"/>; each line ends with a zero byte.</summary>
    public ReadOnlySpan<int> LineStarts => lineStarts.AsSpan(0, LineCount);
    public byte[] Bytes => bytes;

    /// <summary>Each line's width in pixels, as raylib measures it with the font it was laid out for.</summary>
    public ReadOnlySpan<float> LineWidths => lineWidths.AsSpan(0, LineCount);

    /// <param name="maxWidthPx">Wrap width in pixels; 0 or less keeps each line whole.</param>
    public void Layout(string text, Font font, float fontPx, float spacing, float maxWidthPx)
    {
        if (ReferenceEquals(text, source) && font.Texture.Id == laidOutFont && fontPx == laidOutFontPx && spacing == laidOutSpacing && maxWidthPx == laidOutWidth) return;
        if (!ReferenceEquals(text, source)) Encode(text);
        laidOutFont = font.Texture.Id;
        laidOutSpacing = spacing;
        laidOutFontPx = fontPx;
        laidOutWidth = maxWidthPx;
        Array.Copy(encoded, bytes, length + 1);
        LineCount = 0;
        var start = 0;
        for (var i = 0; i <= length; i++)
        {
            if (i < length && bytes[i] != (byte)'\n') continue;
            bytes[i] = 0;
            AddLine(start);
            if (maxWidthPx > 0f) Wrap(start, i, font, fontPx, spacing, maxWidthPx);
            start = i + 1;
        }
        if (lineWidths.Length < LineCount) lineWidths = new float[lineStarts.Length];
        for (var i = 0; i < LineCount; i++) lineWidths[i] = Measure(lineStarts[i], font, fontPx, spacing);
    }

    void Encode(string text)
    {
        source = text;
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (encoded.Length < needed)
        {
            encoded = new byte[Math.Max(needed, encoded.Length * 2)];
            bytes = new byte[encoded.Length];
        }
        length = Encoding.UTF8.GetBytes(text, encoded);
        encoded[length] = 0;
    }

    void Wrap(int start, int end, Font font, float fontPx, float spacing, float maxWidthPx)
    {
        var lineStart = start;
        var lastSpace = -1;
        for (var i = start; i <= end; i++)
        {
            if (i < end && bytes[i] != (byte)' ') continue;
            if (lastSpace >= lineStart && Measure(lineStart, i, font, fontPx, spacing) > maxWidthPx)
            {
                bytes[lastSpace] = 0;
                AddLine(lastSpace + 1);
                lineStart = lastSpace + 1;
            }
            lastSpace = i;
        }
    }

    unsafe float Measure(int lineStart, Font font, float fontPx, float spacing)
    {
        fixed (byte* p = bytes) return Rl.MeasureTextEx(font, (sbyte*)(p + lineStart), fontPx, spacing).X;
    }

    /// <summary>Width of bytes [from, to) in pixels, measured by ending the string at <paramref name="to"/> for a moment.</summary>
    unsafe float Measure(int from, int to, Font font, float fontPx, float spacing)
    {
        var kept = bytes[to];
        bytes[to] = 0;
        float width;
        fixed (byte* p = bytes) width = Rl.MeasureTextEx(font, (sbyte*)(p + from), fontPx, spacing).X;
        bytes[to] = kept;
        return width;
    }

    void AddLine(int start)
    {
        if (LineCount == lineStarts.Length) Array.Resize(ref lineStarts, lineStarts.Length * 2);
        lineStarts[LineCount++] = start;
    }
}
