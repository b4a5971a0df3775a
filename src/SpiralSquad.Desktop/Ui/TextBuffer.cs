using System.Text;

namespace SpiralSquad.Desktop.Ui;

/// <summary>A label's text as null-terminated UTF-8 lines, rebuilt only when the label's string changes.</summary>
internal sealed class TextBuffer
{
    string? source;
    byte[] bytes = new byte[64];
    int[] lineStarts = new int[4];

    public int lineCount { get; private set; }

    /// <summary>Line starts in <see cref="Bytes"/>; each line ends with a zero byte.</summary>
    public ReadOnlySpan<int> LineStarts => lineStarts.AsSpan(0, lineCount);
    public byte[] Bytes => bytes;

    public void Update(string text)
    {
        if (ReferenceEquals(text, source)) return;
        source = text;
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (bytes.Length < needed) bytes = new byte[Math.Max(needed, bytes.Length * 2)];
        var length = Encoding.UTF8.GetBytes(text, bytes);
        bytes[length] = 0;
        lineCount = 0;
        AddLine(0);
        for (var i = 0; i < length; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            bytes[i] = 0;
            AddLine(i + 1);
        }
    }

    void AddLine(int start)
    {
        if (lineCount == lineStarts.Length) Array.Resize(ref lineStarts, lineStarts.Length * 2);
        lineStarts[lineCount++] = start;
    }
}
