using System.Buffers;
using System.Text.Json;

namespace SpiralSquad.Platform;

/// <summary>
/// The append-only JSON-lines file the local analytics and social services write: one object per line,
/// each with a UTC timestamp, the service and the event. Without a path it writes nothing.
/// </summary>
internal sealed class EventJournal
{
    public static readonly string RelativePath = Path.Combine("logs", "analytics.jsonl");

    readonly string? path;
    readonly ArrayBufferWriter<byte> buffer = new(256);
    bool failureReported;

    public EventJournal(string? filePath) => path = filePath;

    public string? FilePath => path;

    /// <summary>Appends one line; <paramref name="writeFields"/> adds the event's own members.</summary>
    public void Append<TState>(string service, string eventName, TState state, Action<Utf8JsonWriter, TState> writeFields)
    {
        if (path is null) return;
        buffer.Clear();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("service", service);
            writer.WriteString("event", eventName);
            writeFields(writer, state);
            writer.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(buffer.WrittenSpan);
            stream.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing an analytics line must never stop the game; say so once.
            if (failureReported) return;
            failureReported = true;
            Log.Warning($"Analytics journal {path} cannot be written ({e.Message}); events are kept in memory only.");
        }
    }

    /// <summary>Writes a parameter value as the JSON type closest to it.</summary>
    public static void WriteValue(Utf8JsonWriter writer, string name, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNull(name); break;
            case bool b: writer.WriteBoolean(name, b); break;
            case int i: writer.WriteNumber(name, i); break;
            case long l: writer.WriteNumber(name, l); break;
            case float f when float.IsFinite(f): writer.WriteNumber(name, f); break;
            case double d when double.IsFinite(d): writer.WriteNumber(name, d); break;
            default: writer.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
