/*
 * Turns the names in a state graph into list indices and gathers the mistakes found on the way.
 * Validate and TryGetParameter both call Compile first, which does its work once under a lock and
 * is then only a flag check. It indexes the parameters, then CompileLayer maps each layer's state
 * names, and CompileTransition resolves destinations and conditions against both maps. The results
 * are written into the layer, state, transition and condition objects themselves, so those belong
 * to this graph. Mistakes don't throw; they become messages, and the index falls back to -1 or 0.
 */
namespace SpiralSquad.Platform;

/// <summary>
/// A state machine from content: parameters and layers of states with transitions. Shared by every animator
/// that uses it; it is checked and indexed on first use and must not change afterwards.
/// </summary>
[Serializable]
public sealed class AnimatorController : RuntimeAnimatorController
{
    public string name = "";
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorLayer> layers = new();

    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    readonly object gate = new();
    volatile bool compiled;
    string[] errors = [];

    public override AnimatorController graph => this;

    internal override AnimationClip? Resolve(AnimationClip? clip) => clip;

    /// <summary>Checks the graph: names unique, transitions lead to existing states, conditions name declared parameters.</summary>
    public IReadOnlyList<string> Validate()
    {
        Compile();
        return errors;
    }

    internal bool TryGetParameter(string parameter, out int index)
    {
        Compile();
        return parameterIndex.TryGetValue(parameter, out index);
    }

    internal void Compile()
    {
        if (compiled) return;
        lock (gate)
        {
            // Checked again because another thread may have finished compiling while this one
            // waited for the lock.
            if (compiled) return;
            var found = new List<string>();
            parameterIndex.Clear();
            for (var i = 0; i < parameters.Count; i++)
            {
                // TryAdd keeps the first index, so a repeated name still resolves to its earliest
                // declaration.
                if (!parameterIndex.TryAdd(parameters[i].name, i)) found.Add($"controller \"{name}\": parameter \"{parameters[i].name}\" is declared twice");
            }
            foreach (var layer in layers) CompileLayer(layer, found);
            errors = [.. found];
            // Set last: a thread that sees the volatile flag without taking the lock must find the
            // index and errors complete.
            compiled = true;
        }
    }

    void CompileLayer(AnimatorLayer layer, List<string> found)
    {
        var states = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < layer.states.Count; i++)
        {
            var s = layer.states[i];
            if (!states.TryAdd(s.name, i)) found.Add($"controller \"{name}\", layer \"{layer.name}\": state \"{s.name}\" is declared twice");
            s.speedParameterIndex = -1;
            if (!string.IsNullOrEmpty(s.speedParameter))
            {
                if (parameterIndex.TryGetValue(s.speedParameter, out var p)) s.speedParameterIndex = p;
                else found.Add($"controller \"{name}\", state \"{s.name}\": speed parameter \"{s.speedParameter}\" is not declared");
            }
            // The negated test also catches a NaN length, which "length <= 0" would let through.
            if (s.clip is { } clip && !(clip.length > 0f)) found.Add($"controller \"{name}\", state \"{s.name}\": clip \"{clip.name}\" has length {clip.length}; it must be above 0");
        }
        // Stays 0, the first state, when no default is named or the named one is missing.
        layer.defaultStateIndex = 0;
        if (layer.defaultState.Length > 0)
        {
            if (states.TryGetValue(layer.defaultState, out var d)) layer.defaultStateIndex = d;
            else found.Add($"controller \"{name}\", layer \"{layer.name}\": default state \"{layer.defaultState}\" does not exist");
        }
        // Transitions wait until all the layer's states are mapped, so one may lead to a state
        // listed later.
        foreach (var t in layer.anyStateTransitions) CompileTransition(t, states, layer, "any state", found);
        foreach (var s in layer.states)
        {
            s.waitsForExitTime = false;
            foreach (var t in s.transitions)
            {
                CompileTransition(t, states, layer, s.name, found);
                // One transition with an exit time is enough to mark the whole state.
                s.waitsForExitTime |= t.hasExitTime;
            }
        }
    }

    void CompileTransition(AnimatorTransition t, Dictionary<string, int> states, AnimatorLayer layer, string from, List<string> found)
    {
        t.destinationIndex = states.TryGetValue(t.destination, out var d) ? d : -1;
        if (t.destinationIndex < 0) found.Add($"controller \"{name}\", layer \"{layer.name}\": transition from {from} leads to missing state \"{t.destination}\"");
        foreach (var c in t.conditions)
        {
            c.parameterIndex = parameterIndex.TryGetValue(c.parameter, out var p) ? p : -1;
            if (c.parameterIndex < 0) found.Add($"controller \"{name}\", layer \"{layer.name}\": transition from {from} tests undeclared parameter \"{c.parameter}\"");
        }
    }
}
