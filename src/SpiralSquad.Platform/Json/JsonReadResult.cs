namespace SpiralSquad.Platform;

/// <summary>A record read from JSON, or why it could not be read.</summary>
public readonly struct JsonReadResult<T> where T : class
{
    public T? Value { get; }
    public string? Error { get; }

    /// <summary>True when the source did not exist at all (as opposed to existing but unreadable).</summary>
    public bool IsMissing { get; }

    public bool Ok => Value is not null;

    JsonReadResult(T? value, string? error, bool missing)
    {
        Value = value;
        Error = error;
        IsMissing = missing;
    }

    public static JsonReadResult<T> Success(T value) => new(value, null, false);
    public static JsonReadResult<T> Failure(string error) => new(null, error, false);
    public static JsonReadResult<T> Missing(string error) => new(null, error, true);
}
