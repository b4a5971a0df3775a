namespace SpiralSquad.Platform;

/// <summary>
/// Plays a controller every frame (in its Update): per layer it takes the first transition whose conditions
/// hold (transitions from any state first), advances the state's clip by Δ × <see cref="speed"/> × the state's
/// speed (× its speed parameter), raises the clip events passed on the way and applies the clip curves.
/// Parameters set by code that the controller does not declare are kept, so they read back. Deactivating the
/// object resets states and parameters, as a pooled object expects when it comes back.
/// The model is posed from the states alone: every value any clip of the controller drives starts each frame
/// from its rest value (as it stood when the animator first bound), so what the current states leave alone
/// goes back to rest — a running layer faded out leaves no leg mid-stride, a pooled enemy comes back upright.
/// </summary>
public sealed class Animator : Behaviour, IContentCheck
{
    /// <summary>The controller from content, shared by every copy of the object; states and parameters are each animator's own.</summary>
    public AnimatorController? controller;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public float speed = 1f;

    RuntimeAnimatorController? installed;
    AnimatorController? boundGraph;
    AnimatorController? bound;
    float[] values = [];
    /// <summary>Goes up whenever a declared parameter takes a new value, so a layer knows its transitions need no second look.</summary>
    int valuesVersion;
    Dictionary<string, float>? looseValues;
    LayerState[] layers = [];
    float[] extraWeights = [];
    bool needsRebind = true;
    HashSet<string>? reportedEvents;
    AnimatorController? restGraph;
    RestValue[] rest = [];
    int restCount;
    /// <summary>Per base-layer clip, the rest values it leaves alone, in order; made again once more values are driven.</summary>
    readonly Dictionary<AnimationClip, int[]> restLeftByClip = new();
    int restLeftFor;
    // The last two parameter names code asked for and their indices in the bound graph: code passes the same literal
    // every frame, so its reference finds the parameter without hashing the name.
    string? askedName0, askedName1;
    int askedIndex0, askedIndex1;
    /// <summary>Per clip, each curve's index in <see cref="rest"/> (−1 when its target is missing).</summary>
    readonly Dictionary<AnimationClip, int[]> curveTargets = new();

    struct RestValue
    {
        public AnimatedValue.Slot slot;
        public float value;
    }

    struct LayerState
    {
        public int state;
        /// <summary>Clip time in seconds; double so long loops keep frame-exact event timing.</summary>
        public double time;
        public float weight;
        public bool entered;
        /// <summary>The clip played last and where its curves write, so a frame needs no lookup.</summary>
        public AnimationClip? targetsClip;
        public int[] targets;
        /// <summary>For the base layer: the clip whose left-alone rest values <see cref="restLeft"/> lists.</summary>
        public AnimationClip? restLeftClip;
        public int[] restLeft;
        /// <summary>
        /// The state whose transitions were last found closed, at <see cref="quietVersion"/> of the parameters (−1: none):
        /// until the state or a parameter changes they stay closed, unless one waits for an exit time.
        /// </summary>
        public int quietState;
        public int quietVersion;
    }

    /// <summary>
    /// The controller played: <see cref="controller"/>, or an override installed at run time (kept by this
    /// object only). Swapping in an override of the same graph keeps the states and parameters.
    /// </summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => installed ?? controller;
        set
        {
            if (value is AnimatorController plain)
            {
                controller = plain;
                installed = null;
            }
            else installed = value;
        }
    }

    public void CheckContent(ICollection<string> faults)
    {
        if (controller is null) return;
        foreach (var problem in controller.Validate()) faults.Add(problem);
    }

    public int layerCount => Bind()?.layers.Count ?? 0;

    // ---- parameters ----

    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f);
    public bool GetBool(string name) => GetValue(name) != 0f;
    public void SetFloat(string name, float value) => SetValue(name, value);
    public float GetFloat(string name) => GetValue(name);
    public void SetInteger(string name, int value) => SetValue(name, value);
    public int GetInteger(string name) => (int)GetValue(name);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => SetValue(name, 1f);
    public void ResetTrigger(string name) => SetValue(name, 0f);
    public bool IsTriggerSet(string name) => GetValue(name) != 0f;

    void SetValue(string name, float value)
    {
        var graph = Bind();
        if (graph is not null && FindParameter(graph, name, out var index))
        {
            if (BitConverter.SingleToUInt32Bits(values[index]) == BitConverter.SingleToUInt32Bits(value)) return;
            values[index] = value;
            valuesVersion++;
            return;
        }
        looseValues ??= new Dictionary<string, float>(StringComparer.Ordinal);
        looseValues[name] = value;
    }

    float GetValue(string name)
    {
        var graph = Bind();
        if (graph is not null && FindParameter(graph, name, out var index)) return values[index];
        return looseValues is not null && looseValues.TryGetValue(name, out var v) ? v : 0f;
    }

    bool FindParameter(AnimatorController graph, string name, out int index)
    {
        if (ReferenceEquals(name, askedName0))
        {
            index = askedIndex0;
            return true;
        }
        if (ReferenceEquals(name, askedName1))
        {
            index = askedIndex1;
            return true;
        }
        if (!graph.TryGetParameter(name, out index)) return false;
        askedName1 = askedName0;
        askedIndex1 = askedIndex0;
        askedName0 = name;
        askedIndex0 = index;
        return true;
    }

    // ---- layers and states ----

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (layerIndex < 0) return;
        Bind();
        weight = float.IsNaN(weight) ? 0f : MathX.Clamp01(weight);
        if (layerIndex < layers.Length)
        {
            layers[layerIndex].weight = weight;
            return;
        }
        var extra = layerIndex - layers.Length;
        if (extra >= extraWeights.Length) Array.Resize(ref extraWeights, extra + 1);
        extraWeights[extra] = weight;
    }

    public float GetLayerWeight(int layerIndex)
    {
        if (layerIndex == 0) return 1f;
        Bind();
        if (layerIndex < 0) return 0f;
        if (layerIndex < layers.Length) return layers[layerIndex].weight;
        var extra = layerIndex - layers.Length;
        return extra < extraWeights.Length ? extraWeights[extra] : 0f;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var graph = Bind();
        if (graph is null || (uint)layerIndex >= (uint)layers.Length || graph.layers[layerIndex].states.Count == 0) return new AnimatorStateInfo("", 0f, 0f, false);
        var s = graph.layers[layerIndex].states[layers[layerIndex].state];
        var clip = runtimeAnimatorController!.Resolve(s.clip);
        var length = clip?.length ?? 0f;
        var normalized = length > 0f ? (float)(layers[layerIndex].time / length) : 0f;
        return new AnimatorStateInfo(s.name, normalized, length, clip?.loop ?? false);
    }

    public string GetCurrentStateName(int layerIndex) => GetCurrentAnimatorStateInfo(layerIndex).name;
    public float GetCurrentNormalizedTime(int layerIndex) => GetCurrentAnimatorStateInfo(layerIndex).normalizedTime;

    /// <summary>Jumps to a state of a layer at a normalised time; unknown names are reported and ignored.</summary>
    public void Play(string stateName, int layerIndex = 0, float normalizedTime = 0f)
    {
        var graph = Bind();
        if (graph is null || (uint)layerIndex >= (uint)layers.Length) return;
        var states = graph.layers[layerIndex].states;
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].name != stateName) continue;
            Enter(ref layers[layerIndex], i);
            layers[layerIndex].time = MathF.Max(0f, normalizedTime) * (runtimeAnimatorController!.Resolve(states[i].clip)?.length ?? 0f);
            return;
        }
        Log.Warning($"{this}: no state \"{stateName}\" in layer {layerIndex}.");
    }

    /// <summary>Back to the default states and the declared parameter values.</summary>
    public void Rebind()
    {
        needsRebind = true;
        Bind();
    }

    // ---- frame ----

    protected override void Update()
    {
        var dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Advance(dt * speed);
    }

    /// <summary>Runs the state machines for <paramref name="dt"/> seconds of animator time.</summary>
    internal void Advance(float dt)
    {
        var graph = Bind();
        if (graph is null) return;
        PrefetchFrame();
        var rested = false;
        for (var li = 0; li < layers.Length; li++)
        {
            var layer = graph.layers[li];
            if (layer.states.Count == 0) continue;
            ref var ls = ref layers[li];
            TakeTransition(layer, ref ls);
            var state = layer.states[ls.state];
            var clip = runtimeAnimatorController!.Resolve(state.clip);
            if (!rested)
            {
                // The base layer's clip sets its values at full weight, so only the others need their rest.
                BackToRest(li == 0 && clip is not null ? RestLeftBy(ref ls, clip) : null);
                rested = true;
            }
            var rate = state.speed * (state.speedParameterIndex >= 0 ? values[state.speedParameterIndex] : 1f);
            if (!float.IsFinite(rate)) rate = 0f;
            var from = ls.time;
            var to = from + Math.Max(0.0, (double)dt * rate);
            if (clip is not null && clip.length > 0f && !clip.loop) to = Math.Min(to, clip.length);
            ls.time = to;
            var weight = li == 0 ? 1f : ls.weight;
            var includeStart = ls.entered;
            ls.entered = false;
            if (clip is null || weight <= 0f) continue;
            // Only an event's receiver can switch the object off or reset the animator in the middle of a frame.
            if (RaiseEvents(clip, from, to, includeStart) && (IsDestroyed || !gameObject.activeInHierarchy || needsRebind)) return;
            ApplyCurves(clip, TargetsOf(ref ls, clip), ls.time, weight);
        }
    }

    /// <summary>
    /// Starts loading what the frame will touch, all at once: a crowd's animators, their arrays and the parts
    /// they pose lie scattered over the heap, and met one after another each would wait for its own load.
    /// </summary>
    void PrefetchFrame()
    {
        CacheHint.Prefetch(layers);
        CacheHint.Prefetch(values);
        var restSpan = rest.AsSpan(0, restCount);
        // Tested so the hint is not preceded by a null check, which would itself wait for the part's memory.
        for (var i = 0; i < restSpan.Length; i++)
            if (restSpan[i].slot.target is { } part) part.PrefetchPose();
        if (layers.Length == 0) return;
        CacheHint.Prefetch(layers[0].targets);
        CacheHint.Prefetch(layers[0].restLeft);
    }

    void TakeTransition(AnimatorLayer layer, ref LayerState ls)
    {
        if (ls.quietState == ls.state && ls.quietVersion == valuesVersion) return;
        foreach (var t in layer.anyStateTransitions)
        {
            if (t.destinationIndex < 0 || (t.destinationIndex == ls.state && !t.canTransitionToSelf)) continue;
            if (!ConditionsHold(t)) continue;
            Take(t, ref ls);
            return;
        }
        var state = layer.states[ls.state];
        foreach (var t in state.transitions)
        {
            if (t.destinationIndex < 0) continue;
            if (t.hasExitTime && NormalizedTime(state, ls) < t.exitTime) continue;
            if (!ConditionsHold(t)) continue;
            Take(t, ref ls);
            return;
        }
        if (state.waitsForExitTime) return;
        ls.quietState = ls.state;
        ls.quietVersion = valuesVersion;
    }

    float NormalizedTime(AnimatorState state, in LayerState ls)
    {
        var length = runtimeAnimatorController!.Resolve(state.clip)?.length ?? 0f;
        return length > 0f ? (float)(ls.time / length) : 1f;
    }

    bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
            if (c.parameterIndex < 0 || !c.Holds(values[c.parameterIndex])) return false;
        return true;
    }

    void Take(AnimatorTransition t, ref LayerState ls)
    {
        var graph = bound!;
        foreach (var c in t.conditions)
            if (graph.parameters[c.parameterIndex].type == AnimatorParameterType.Trigger && values[c.parameterIndex] != 0f)
            {
                values[c.parameterIndex] = 0f;
                valuesVersion++;
            }
        Enter(ref ls, t.destinationIndex);
    }

    static void Enter(ref LayerState ls, int state)
    {
        ls.state = state;
        ls.time = 0f;
        ls.entered = true;
    }

    /// <summary>Raises the clip's events passed between the two times; true when any was raised.</summary>
    bool RaiseEvents(AnimationClip clip, double from, double to, bool includeStart)
    {
        var events = clip.events;
        if (events.Count == 0 || (to <= from && !includeStart)) return false;
        var raised = false;
        var length = clip.length;
        if (!clip.loop || length <= 0f)
        {
            foreach (var e in events)
            {
                if (!((e.time > from || (includeStart && e.time >= from)) && e.time <= to)) continue;
                Raise(e);
                raised = true;
            }
            return raised;
        }
        // A looping clip may wrap within one frame; each lap raises its events once (a few laps at most).
        var firstLap = Math.Floor(from / length);
        var lastLap = Math.Min(Math.Floor(to / length), firstLap + 8.0);
        for (var lap = firstLap; lap <= lastLap; lap++)
        {
            foreach (var e in events)
            {
                var at = lap * length + e.time;
                if (!((at > from || (includeStart && at >= from)) && at <= to)) continue;
                Raise(e);
                raised = true;
            }
        }
        return raised;
    }

    void Raise(AnimationEvent e)
    {
        if (AnimationEventDispatcher.Send(gameObject, e)) return;
        reportedEvents ??= new HashSet<string>(StringComparer.Ordinal);
        if (reportedEvents.Add(e.functionName)) Log.Warning($"{this}: animation event \"{e.functionName}\" has no receiver.");
    }

    void ApplyCurves(AnimationClip clip, int[] targets, double time, float weight)
    {
        if (clip.curves.Count == 0) return;
        var t = (float)(clip.loop && clip.length > 0f ? time % clip.length : time);
        var restSpan = rest.AsSpan(0, restCount);
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i] < 0) continue;
            var c = clip.curves[i];
            AnimatedValue.Apply(ref restSpan[targets[i]].slot, c.curve.Evaluate(t), weight);
        }
    }

    /// <summary>Puts the driven values <paramref name="left"/> lists back to rest (all of them when null), in order.</summary>
    void BackToRest(int[]? left)
    {
        var restSpan = rest.AsSpan(0, restCount);
        if (left is null)
        {
            for (var i = 0; i < restSpan.Length; i++) AnimatedValue.Apply(ref restSpan[i].slot, restSpan[i].value, 1f);
            return;
        }
        foreach (var i in left) AnimatedValue.Apply(ref restSpan[i].slot, restSpan[i].value, 1f);
    }

    /// <summary>The rest values the base layer's clip does not set, looked up only when its clip or the driven values changed.</summary>
    int[] RestLeftBy(ref LayerState ls, AnimationClip clip)
    {
        var targets = TargetsOf(ref ls, clip);
        if (restLeftFor != restCount)
        {
            restLeftByClip.Clear();
            restLeftFor = restCount;
            ls.restLeftClip = null;
        }
        if (ReferenceEquals(ls.restLeftClip, clip)) return ls.restLeft;
        if (!restLeftByClip.TryGetValue(clip, out var left))
        {
            var count = 0;
            for (var i = 0; i < restCount; i++)
                if (Array.IndexOf(targets, i) < 0) count++;
            left = new int[count];
            count = 0;
            for (var i = 0; i < restCount; i++)
                if (Array.IndexOf(targets, i) < 0) left[count++] = i;
            restLeftByClip.Add(clip, left);
        }
        ls.restLeft = left;
        ls.restLeftClip = clip;
        return left;
    }

    /// <summary>Where the curves of the layer's clip write, looked up only when the layer's clip changed.</summary>
    int[] TargetsOf(ref LayerState ls, AnimationClip clip)
    {
        if (!ReferenceEquals(ls.targetsClip, clip))
        {
            ls.targets = CurveTargets(clip);
            ls.targetsClip = clip;
        }
        return ls.targets;
    }

    /// <summary>Where each curve of a clip writes; a value met for the first time keeps what it holds now as its rest.</summary>
    int[] CurveTargets(AnimationClip clip)
    {
        if (curveTargets.TryGetValue(clip, out var found)) return found;
        found = new int[clip.curves.Count];
        for (var i = 0; i < found.Length; i++)
        {
            var c = clip.curves[i];
            var target = c.path.Length == 0 ? transform : transform.Find(c.path);
            found[i] = target is null ? -1 : RestIndex(target, c.property);
        }
        curveTargets.Add(clip, found);
        return found;
    }

    int RestIndex(Transform target, AnimatedProperty property)
    {
        for (var i = 0; i < restCount; i++)
            if (ReferenceEquals(rest[i].slot.target, target) && rest[i].slot.property == property) return i;
        var slot = new AnimatedValue.Slot(target, property);
        if (restCount == rest.Length) Array.Resize(ref rest, Math.Max(4, rest.Length * 2));
        rest[restCount] = new RestValue { slot = slot, value = AnimatedValue.Read(slot) };
        return restCount++;
    }

    /// <summary>Takes the rest pose of every value the graph's clips drive, once per graph (a pooled copy keeps the first).</summary>
    void TakeRest(AnimatorController graph)
    {
        if (ReferenceEquals(restGraph, graph)) return;
        if (restGraph is not null)
        {
            // Another controller: what the old one drove goes back to rest first.
            var restSpan = rest.AsSpan(0, restCount);
            for (var i = 0; i < restSpan.Length; i++) AnimatedValue.Apply(ref restSpan[i].slot, restSpan[i].value, 1f);
            Array.Clear(rest, 0, restCount);
            restCount = 0;
            curveTargets.Clear();
            restLeftByClip.Clear();
        }
        restGraph = graph;
        foreach (var layer in graph.layers)
            foreach (var state in layer.states)
                if (runtimeAnimatorController!.Resolve(state.clip) is { } clip) CurveTargets(clip);
    }

    // ---- binding ----

    /// <summary>Takes up the controller's graph when it changed (or after a reset); a faulty graph is reported once and not played.</summary>
    AnimatorController? Bind()
    {
        var graph = runtimeAnimatorController?.graph;
        if (!needsRebind && ReferenceEquals(graph, boundGraph)) return bound;
        needsRebind = false;
        boundGraph = graph;
        askedName0 = askedName1 = null;
        if (graph is not null && graph.Validate() is { Count: > 0 } problems)
        {
            Log.Error($"{this}: animator controller refused: {string.Join("; ", problems)}");
            graph = null;
        }
        bound = graph;
        if (graph is null)
        {
            values = [];
            layers = [];
            return null;
        }
        if (values.Length != graph.parameters.Count) values = new float[graph.parameters.Count];
        for (var i = 0; i < values.Length; i++) values[i] = graph.parameters[i].defaultValue;
        valuesVersion++;
        looseValues?.Clear();
        if (layers.Length != graph.layers.Count) layers = new LayerState[graph.layers.Count];
        TakeRest(graph);
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = graph.layers[i];
            layers[i] = new LayerState { weight = i == 0 ? 1f : MathX.Clamp01(layer.defaultWeight), quietState = -1 };
            Enter(ref layers[i], layer.states.Count == 0 ? 0 : Math.Min(layer.defaultStateIndex, layer.states.Count - 1));
        }
        return graph;
    }

    internal override void OnLiveChanged(bool live)
    {
        if (!live) needsRebind = true;
    }
}
