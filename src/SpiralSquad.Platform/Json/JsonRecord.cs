using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace SpiralSquad.Platform;

/// <summary>
/// Plain records as JSON: public instance fields, base class first, then declaration order.
/// Reading never throws: it returns the record or a failure.
/// </summary>
public static class JsonRecord
{
    static readonly ConcurrentDictionary<Type, Dictionary<string, int>> fieldOrder = new();

    static readonly JsonSerializerOptions compact = Options(indented: false);
    static readonly JsonSerializerOptions indented = Options(indented: true);

    static JsonSerializerOptions Options(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnlyInDeclarationOrder);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            TypeInfoResolver = resolver,
            AllowTrailingCommas = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
        };
        options.MakeReadOnly();
        return options;
    }

    // System.Text.Json on its own puts a derived type's members before its base type's.
    static void FieldsOnlyInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var order = fieldOrder.GetOrAdd(info.Type, OrderOf);
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var property = info.Properties[i];
            if (property.AttributeProvider is not FieldInfo field || !order.TryGetValue(field.Name, out var index))
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            property.Order = index;
            // A null in the text keeps the field's own value, so a record's lists and strings are never
            // left null by a hand-edited or older file.
            if (!property.PropertyType.IsValueType && property.Set is { } set)
                property.Set = (record, value) =>
                {
                    if (value is not null) set(record, value);
                };
        }
    }

    static Dictionary<string, int> OrderOf(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        var order = new Dictionary<string, int>();
        foreach (var t in chain)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) order.TryAdd(f.Name, order.Count);
        return order;
    }

    public static string Write<T>(T record, bool indented = false) =>
        JsonSerializer.Serialize(record, indented ? JsonRecord.indented : compact);

    /// <summary>Parses a record; missing members keep their defaults and unknown members are ignored.</summary>
    public static JsonReadResult<T> Read<T>(string text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return JsonReadResult<T>.Failure("the text is empty");
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, compact);
            return value is null ? JsonReadResult<T>.Failure("the text holds null, not a record") : JsonReadResult<T>.Success(value);
        }
        catch (JsonException e)
        {
            var where = e.Path is null ? "" : $" at {e.Path}";
            var line = e.LineNumber is long l ? $" (line {l + 1}, column {e.BytePositionInLine + 1})" : "";
            return JsonReadResult<T>.Failure($"not valid JSON for {typeof(T).Name}{where}{line}: {FirstSentence(e.Message)}");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return JsonReadResult<T>.Failure($"cannot read {typeof(T).Name}: {FirstSentence(e.Message)}");
        }
    }

    /// <summary>
    /// The largest file <see cref="ReadFile{T}"/> reads. Records are small (a full board is a few kilobytes);
    /// a bigger file is refused unread, so a damaged or hostile one cannot cost the start-up its memory and seconds.
    /// </summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Reads a whole file as a record; a missing, unreadable or oversized file is a failure too.</summary>
    public static JsonReadResult<T> ReadFile<T>(string path) where T : class
    {
        string text;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return JsonReadResult<T>.Missing($"{path} does not exist");
            if (file.Length > MaxFileBytes) return JsonReadResult<T>.Failure($"{path} is {file.Length:N0} bytes, more than a record file can be ({MaxFileBytes:N0})");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return JsonReadResult<T>.Failure($"{path} cannot be read: {e.Message}");
        }
        var result = Read<T>(text);
        return result.Ok ? result : JsonReadResult<T>.Failure($"{path}: {result.Error}");
    }

    /// <summary>Writes a record atomically, keeping the previous file as NAME.bak.</summary>
    public static void WriteFile<T>(string path, T record, bool indented = false) =>
        AtomicFile.WriteAllText(path, Write(record, indented));

    static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..(cut + 1)];
    }
}
