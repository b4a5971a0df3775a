using System.Runtime.InteropServices;

namespace SpiralSquad.Platform;

/// <summary>
/// The one live scene: its objects, clock, routines, delayed calls and engine systems.
/// <see cref="Tick"/> runs one frame in a fixed order.
/// </summary>
public sealed class Scene
{
    static Scene? current;

    readonly List<GameObject> objects = new(1024);
    readonly OrderedSlots objectSlots = new();
    readonly LayerIndex layers = new();
    long joinedObjects;
    readonly List<GameObject> pendingObjects = new(64);
    readonly UpdateList updaters = new(late: false);
    readonly UpdateList lateUpdaters = new(late: true);
    readonly List<Behaviour> pendingBehaviours = new(64);
    readonly List<Behaviour> startQueue = new(64);
    readonly List<object> destroyQueue = new(64);
    readonly DelayedRemovals delayedRemovals = new();
    readonly List<object> dueRemovals = new(32);
    // Parents whose removed children leave their lists together once the frame's removals are done.
    readonly List<Transform> parentsToCompact = new(16);

    bool ticking;
    readonly Dictionary<string, int> reportedFailures = new();

    public Clock Clock { get; } = new();
    internal RoutineScheduler Routines { get; }
    internal DelayedCallScheduler DelayedCalls { get; }
    public PhysicsWorld Physics { get; }
    public PointerState Pointer { get; } = new();
    public UiSystem Ui { get; }
    public RenderSystem Rendering { get; } = new();
    public NavigationWorld Navigation { get; }
    public RandomGenerator Random { get; }

    /// <summary>Audio, haptics, camera shake, analytics, social SDK and preferences; in memory until the host sets its own.</summary>
    public PlatformServices Services { get; set; } = PlatformServices.InMemory();

    /// <summary>When true, an exception in a hook stops the frame (tests); otherwise it is logged and play goes on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>The live scene. Creating a scene makes it current, so every test starts clean.</summary>
    public static Scene Current => current ?? throw new InvalidOperationException("No scene has been created.");
    public static bool HasCurrent => current is not null;

    public Scene(int? seed = null)
    {
        Objects = new ReadOnlyListView<GameObject>(objects);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Navigation = new NavigationWorld(this);
        Random = seed is int s ? new RandomGenerator(s) : RandomGenerator.FromClock();
        current = this;
    }

    public ReadOnlyListView<GameObject> Objects { get; }
    public int RoutineCount => Routines.Count;

    /// <summary>Timed routines still running whose owner passes the test (a soak looks for routines left on removed objects).</summary>
    public int CountRoutines(Func<Behaviour, bool> owner) => Routines.CountWhere(owner);

    /// <summary>Delayed calls still waiting whose target passes the test.</summary>
    public int CountDelayedCalls(Func<Behaviour, bool> target) => DelayedCalls.CountWhere(target);

    /// <summary>Delayed removals still waiting, those of objects removed sooner included until they are swept out.</summary>
    public int PendingDelayedRemovals => delayedRemovals.Count;

    /// <summary>Hierarchies added so far (copies and new objects), so a benchmark can tell frames that made something from those that did not.</summary>
    internal long HierarchiesAdded { get; private set; }

    // ---- frame ----

    /// <summary>Runs one frame of <paramref name="realDt"/> seconds of real time. Not re-entrant: hooks cannot tick their own scene.</summary>
    public void Tick(float realDt)
    {
        if (ticking) throw new InvalidOperationException("Scene.Tick was called from inside a frame.");
        ticking = true;
        try
        {
            current = this;
            Clock.Advance(realDt);
            Pointer.BeginFrame();
            Navigation.BeginFrame();
            Ui.ProcessPointer();
            JoinPending();
            RunStarts();
            if (Clock.deltaTime > 0f) Physics.Step(Clock.deltaTime);
            updaters.Walk(this);
            Rendering.Particles.Tick(Clock);
            DelayedCalls.RunDue();
            Routines.Resume();
            lateUpdaters.Walk(this);
            ProcessRemovals();
        }
        finally
        {
            ticking = false;
        }
    }

    void JoinPending()
    {
        if (pendingObjects.Count > 0)
        {
            foreach (var go in pendingObjects)
            {
                if (go.IsDestroyed) continue;
                go.sceneOrder = joinedObjects++;
                go.sceneHandle = objectSlots.Append();
                objects.Add(go);
                layers.Add(go);
            }
            pendingObjects.Clear();
        }
        if (pendingBehaviours.Count == 0) return;
        foreach (var b in pendingBehaviours)
        {
            if (b.IsDestroyed) continue;
            if (b.Kind.HasUpdate) updaters.Add(b);
            if (b.Kind.HasLateUpdate) lateUpdaters.Add(b);
        }
        pendingBehaviours.Clear();
    }

    void RunStarts()
    {
        var count = startQueue.Count;
        if (count == 0) return;
        for (var i = 0; i < count; i++)
        {
            var b = startQueue[i];
            b.startQueued = false;
            if (b.IsDestroyed || b.started || !b.isActiveAndEnabled) continue;
            b.started = true;
            RefreshRuns(b);
            Guard<StartHook>(b);
        }
        startQueue.RemoveRange(0, count);
    }

    /// <summary>Runs one hook, reporting a failure; a hook type per hook, so each call is direct rather than through a delegate.</summary>
    void Guard<THook>(Behaviour b) where THook : struct, IHook
    {
        try
        {
            THook.Call(b);
        }
        catch (Exception e)
        {
            Report(e, b);
        }
    }

    interface IHook
    {
        static abstract void Call(Behaviour b);
    }

    readonly struct AwakeHook : IHook { public static void Call(Behaviour b) => b.CallAwake(); }
    readonly struct EnableHook : IHook { public static void Call(Behaviour b) => b.CallOnEnable(); }
    readonly struct DisableHook : IHook { public static void Call(Behaviour b) => b.CallOnDisable(); }
    readonly struct StartHook : IHook { public static void Call(Behaviour b) => b.CallStart(); }
    readonly struct DestroyHook : IHook { public static void Call(Behaviour b) => b.CallOnDestroy(); }
    readonly struct PauseHook : IHook { public static void Call(Behaviour b) => b.OnApplicationPause(true); }
    readonly struct ResumeHook : IHook { public static void Call(Behaviour b) => b.OnApplicationPause(false); }

    /// <summary>
    /// A hook that fails every frame would fill the log: the first failure of a kind is written in full,
    /// repeats only at 10, 100, 1000… occurrences.
    /// </summary>
    internal void Report(Exception e, Component? source)
    {
        if (RethrowExceptions) throw new InvalidOperationException($"Exception in {source}: {e.Message}", e);
        var key = $"{source?.GetType().FullName}|{e.GetType().FullName}|{e.TargetSite?.Name}|{e.Message}";
        var count = reportedFailures.TryGetValue(key, out var seen) ? seen + 1 : 1;
        reportedFailures[key] = count;
        if (count == 1) Log.Error($"{source}: {e}");
        else if (IsPowerOfTen(count)) Log.Error($"{source}: the same {e.GetType().Name} again ({count} times): {e.Message}");
    }

    static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    // ---- creation ----

    /// <summary>Creates an empty active object in this scene.</summary>
    public GameObject CreateObject(string name = "GameObject", Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        Add(go);
        return go;
    }

    /// <summary>Adds a detached hierarchy to the scene: Awake and OnEnable run for its active objects.</summary>
    public void Add(GameObject root)
    {
        if (root.scene == this) return;
        HierarchiesAdded++;
        Register(root);
        Awaken(root);
    }

    void Register(GameObject go)
    {
        go.scene = this;
        pendingObjects.Add(go);
        foreach (var c in go.components) Enlist(c);
        foreach (var child in go.transform.children) Register(child.gameObject);
    }

    void Enlist(Component c)
    {
        if (c.AsBehaviour is { } b) pendingBehaviours.Add(b);
        c.OnAttachedToScene(this);
    }

    /// <summary>Awake and OnEnable in hierarchy order for every active object not yet awoken.</summary>
    /// <remarks>Index loops throughout: hooks may add components or children while they run.</remarks>
    void Awaken(GameObject go)
    {
        if (!go.IsLive) return;
        var components = go.components;
        LoadAhead(components);
        for (var i = 0; i < components.Count; i++)
        {
            // A hook that switched the object off leaves the rest asleep until it is switched on again.
            if (!go.IsLive) return;
            EnableComponent(components[i]);
        }
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Awaken(child.gameObject);
            i = NextIndexAfter(children, i, child);
        }
    }

    void EnableComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.AsBehaviour is { } b)
        {
            if (!b.awoken)
            {
                b.awoken = true;
                Guard<AwakeHook>(b);
            }
            if (b.enabled && !b.notifiedLive && b.gameObject.IsLive) EnableBehaviour(b);
        }
        else c.SetLive(true);
    }

    void EnableBehaviour(Behaviour b)
    {
        b.SetLive(true);
        RefreshRuns(b);
        Guard<EnableHook>(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    void DisableBehaviour(Behaviour b)
    {
        if (!b.notifiedLive) return;
        b.SetLive(false);
        RefreshRuns(b);
        Guard<DisableHook>(b);
    }

    void RefreshRuns(Behaviour b)
    {
        updaters.Refresh(b);
        lateUpdaters.Refresh(b);
    }

    internal void OnComponentAdded(Component c)
    {
        Enlist(c);
        if (c.gameObject.IsLive) EnableComponent(c);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (enabled)
        {
            if (!b.awoken) EnableComponent(b);
            else EnableBehaviour(b);
        }
        else DisableBehaviour(b);
    }

    /// <summary>An object's own active flag changed while its parent chain is active.</summary>
    internal void PropagateActive(GameObject go, bool active)
    {
        if (active) Awaken(go);
        else Deactivate(go);
    }

    void Deactivate(GameObject go)
    {
        var components = go.components;
        LoadAhead(components);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].AsBehaviour is { } b)
            {
                if (b.runningRoutines > 0) Routines.StopAll(b);
                DisableBehaviour(b);
            }
            else components[i].SetLive(false);
        }
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.gameObject.ActiveSelf) Deactivate(child.gameObject);
            i = NextIndexAfter(children, i, child);
        }
    }

    /// <summary>
    /// Starts loading every component of an object at once: a pooled copy switched on or off is cold in memory,
    /// and its components' loads then overlap rather than wait for each other in the walk.
    /// </summary>
    static void LoadAhead(List<Component> components)
    {
        foreach (var c in CollectionsMarshal.AsSpan(components)) CacheHint.Prefetch(c);
    }

    internal void OnReparented(GameObject go, bool wasActive)
    {
        if (go.scene is null)
        {
            Add(go);
            return;
        }
        Physics.OnHierarchyChanged(go);
        var isActive = go.activeInHierarchy;
        if (wasActive == isActive) return;
        if (isActive) Awaken(go);
        else Deactivate(go);
    }

    // ---- templates ----

    /// <summary>Deep-copies a template object (or the object of a template component) into this scene.</summary>
    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class
    {
        var (root, result) = TemplateCopier.Copy(template);
        root.transform.localPosition = position;
        root.transform.localRotation = rotation;
        if (parent is not null) root.transform.SetParent(parent, true);
        Add(root);
        return result;
    }

    /// <summary>Copies a template keeping its own local position and rotation, under an optional parent.</summary>
    public T Instantiate<T>(T template, Transform? parent = null) where T : class
    {
        var (root, result) = TemplateCopier.Copy(template);
        if (parent is not null) root.transform.SetParent(parent, false);
        Add(root);
        return result;
    }

    // ---- removal ----

    /// <summary>Removes an object (with its children) or a component at the end of the frame, or after a scaled delay.</summary>
    public void Destroy(object? target, float delay = 0f)
    {
        if (target is Transform t) target = t.gameObject;
        // Only objects and components can be removed; anything else is left alone.
        if (target is not (GameObject or Component)) return;
        if (delay > 0f)
        {
            delayedRemovals.Add(target, Clock.timeAsDouble + delay);
            return;
        }
        QueueDestroy(target);
    }

    void QueueDestroy(object target)
    {
        switch (target)
        {
            case GameObject go when !go.pendingDestroy && !go.IsDestroyed:
                go.pendingDestroy = true;
                destroyQueue.Add(go);
                break;
            case Component c when !c.IsDestroyed:
                destroyQueue.Add(c);
                break;
        }
    }

    void ProcessRemovals()
    {
        if (delayedRemovals.Count > 0)
        {
            delayedRemovals.TakeDue(Clock.timeAsDouble, dueRemovals);
            foreach (var target in dueRemovals) QueueDestroy(target);
            dueRemovals.Clear();
        }
        if (destroyQueue.Count == 0) return;
        // Removal hooks may queue more removals; they are handled in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: RemoveObject(go); break;
                case Component c: RemoveComponent(c); break;
            }
        }
        destroyQueue.Clear();
        foreach (var parent in parentsToCompact) parent.CompactChildren();
        parentsToCompact.Clear();
        objectSlots.Sweep(objects);
        layers.Sweep();
        updaters.Sweep();
        lateUpdaters.Sweep();
    }

    void RemoveObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.activeInHierarchy) Deactivate(go);
        MarkRemoved(go);
        var t = go.transform;
        if (t.parent is { } parent && parent.QueueDetach(t)) parentsToCompact.Add(parent);
    }

    void MarkRemoved(GameObject go)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++) FinishComponent(components[i]);
        go.MarkDestroyed();
        if (go.sceneHandle >= 0)
        {
            objectSlots.Remove(go.sceneHandle);
            go.sceneHandle = -1;
            layers.Remove(go, go.layer);
        }
        if (go.delayedRemovals > 0) delayedRemovals.Forget(go.delayedRemovals);
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child removed earlier in this pass still waits in the list.
            if (!child.gameObject.IsDestroyed) MarkRemoved(child.gameObject);
            i = NextIndexAfter(children, i, child);
        }
    }

    /// <summary>
    /// Where a walk over children goes on after visiting <paramref name="visited"/> at <paramref name="index"/>:
    /// a hook that moved a child out of the list shifts the rest down, and the next one must not be skipped.
    /// </summary>
    static int NextIndexAfter(List<Transform> children, int index, Transform visited) =>
        index < children.Count && children[index] == visited ? index : index - 1;

    void RemoveComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.AsBehaviour is { } b) DisableBehaviour(b);
        else c.SetLive(false);
        FinishComponent(c);
        c.gameObject.RemoveComponent(c);
    }

    void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.AsBehaviour is { } b)
        {
            Routines.StopAll(b);
            DelayedCalls.CancelAll(b);
            if (b.awoken) Guard<DestroyHook>(b);
            updaters.Remove(b);
            lateUpdaters.Remove(b);
        }
        c.Retire(this);
        c.IsDestroyed = true;
        // A removal hook may have started a routine on its own behaviour; none outlives it.
        if (c is Behaviour { runningRoutines: > 0 } started) Routines.StopAll(started);
        if (c.delayedRemovals > 0) delayedRemovals.Forget(c.delayedRemovals);
    }

    // ---- lookups ----

    /// <summary>First component of type T on an active object, in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var list in (ReadOnlySpan<List<GameObject>>)[objects, pendingObjects])
        {
            foreach (var go in list)
            {
                if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
                var found = go.GetComponent<T>();
                if (found is not null) return found;
            }
        }
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var list in (ReadOnlySpan<List<GameObject>>)[objects, pendingObjects])
        {
            foreach (var go in list)
            {
                if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
                go.GetComponents(results);
            }
        }
    }

    /// <summary>
    /// <see cref="FindAll{T}"/> for active objects on a layer of <paramref name="layerMask"/> only, in the same order,
    /// from the scene's objects by layer: a walk after the level's few ground pieces never visits the crowd.
    /// </summary>
    internal void FindAllOnLayers<T>(List<T> results, int layerMask) where T : class
    {
        layers.FindAll(results, layerMask);
        var mask = new LayerMask(layerMask);
        foreach (var go in pendingObjects)
        {
            if (go.IsDestroyed || !mask.Contains(go.layer) || !go.activeInHierarchy) continue;
            go.GetComponents(results);
        }
    }

    /// <summary>A joined object's layer changed: it moves to its new layer's objects.</summary>
    internal void OnLayerChanged(GameObject go, int oldLayer) => layers.Move(go, oldLayer);

    /// <summary>Tells every live behaviour that the application was paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            for (var j = 0; j < go.components.Count; j++)
                if (go.components[j] is Behaviour b && b.isActiveAndEnabled) {
                    if (paused) Guard<PauseHook>(b);
                    else Guard<ResumeHook>(b);
                }
        }
    }
}
