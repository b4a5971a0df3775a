namespace SpiralSquad.Platform;

/// <summary>What a control does: its content bindings in order, then the listeners added by code.</summary>
[Serializable]
public sealed class UiAction
{
    public List<UiBinding> bindings = new();

    [NonSerialized] List<Action>? listeners;

    /// <summary>Adds the faults of bindings that cannot be resolved, for the content loader.</summary>
    public void CheckBindings(string owner, ICollection<string> faults)
    {
        for (var i = 0; i < bindings.Count; i++)
            if (!bindings[i].TryResolve(out var error)) faults.Add($"{owner} binding {i}: {error}");
    }

    public void AddListener(Action listener) => (listeners ??= new List<Action>()).Add(listener);
    public void RemoveListener(Action listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    /// <summary>Runs every binding and listener; one that throws is reported and the rest still run.</summary>
    public void Invoke()
    {
        for (var i = 0; i < bindings.Count; i++) Guard(bindings[i].Invoke);
        if (listeners is null) return;
        for (var i = 0; i < listeners.Count; i++) Guard(listeners[i]);
    }

    internal static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } x } ? x : e;
            if (Scene.HasCurrent) Scene.Current.Report(inner, null);
            else throw;
        }
    }
}
