namespace SpiralSquad.Platform;

/// <summary>
/// An action that carries a value (a finished rebuild's box, say): its content bindings in order — each
/// handed the value when its method takes a <typeparamref name="T"/> and it fixes no argument of its own —
/// then the listeners added by code.
/// </summary>
[Serializable]
public sealed class UiAction<T>
{
    public List<UiBinding> bindings = new();

    [NonSerialized] List<Action<T>>? listeners;

    /// <summary>Adds the faults of bindings that cannot be resolved, for the content loader.</summary>
    public void CheckBindings(string owner, ICollection<string> faults)
    {
        for (var i = 0; i < bindings.Count; i++)
            if (!bindings[i].TryResolve(out var error, typeof(T))) faults.Add($"{owner} binding {i}: {error}");
    }

    public void AddListener(Action<T> listener) => (listeners ??= new List<Action<T>>()).Add(listener);
    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Runs every binding and listener with <paramref name="value"/>; one that throws is reported and the rest still run.</summary>
    public void Invoke(T value)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            UiAction.Guard(() => binding.Invoke(value));
        }
        if (listeners is null) return;
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            UiAction.Guard(() => listener(value));
        }
    }
}
