using System.Runtime.CompilerServices;

namespace SpiralSquad.Platform;

/// <summary>Something attached to a scene object. Public fields (and [SerializeField] ones) are copied by Instantiate.</summary>
public abstract class Component
{
    GameObject? owner;
    // Kept beside the owner: game code reads its transform more than anything else, and this saves going through the object.
    Transform? ownTransform;

    // The failure is raised apart, so these stay small enough to be inlined into every caller.
    public GameObject gameObject => owner ?? NotAttached<GameObject>();
    public Transform transform => ownTransform ?? NotAttached<Transform>();
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>True once the component (or its object) has been removed from the scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the engine last told this component it is live; keeps <see cref="OnLiveChanged"/> to real changes.</summary>
    internal bool notifiedLive;

    /// <summary>Delayed removals of this component still waiting in the scene.</summary>
    internal int delayedRemovals;

    internal ComponentKind? kind;

    /// <summary>This component as a behaviour, or null: set once by <see cref="Behaviour"/>, so the engine's walks need no type test.</summary>
    internal Behaviour? AsBehaviour { get; private protected set; }

    /// <summary>This component's type as the engine sees it, looked up once (copies are handed their template's).</summary>
    internal ComponentKind Kind => kind ??= ComponentKind.For(GetType());

    internal void Attach(GameObject target)
    {
        owner = target;
        ownTransform = target.transform;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    T NotAttached<T>() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal void SetLive(bool value)
    {
        if (notifiedLive == value) return;
        notifiedLive = value;
        if (owner?.scene is { } scene)
        {
            if (value) JoinSystem(scene);
            else LeaveSystem(scene);
        }
        OnLiveChanged(value);
    }

    /// <summary>Removed for good: off its system's list, then the component's own farewell.</summary>
    internal void Retire(Scene scene)
    {
        LeaveSystem(scene);
        OnRemovedFromScene(scene);
    }

    public bool CompareTag(string value) => gameObject.CompareTag(value);
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called by the engine when the object joins a scene (copy made or component added).</summary>
    internal virtual void OnAttachedToScene(Scene scene) { }

    /// <summary>
    /// Puts the component on the list its scene system walks (renderers, cameras, lights, effects, canvases,
    /// agents, modifiers). The engine calls it when the component goes live and <see cref="LeaveSystem"/> when it
    /// stops being live or is removed; both may be called when there is nothing to do.
    /// </summary>
    internal virtual void JoinSystem(Scene scene) { }

    internal virtual void LeaveSystem(Scene scene) { }

    /// <summary>Called by the engine when the object leaves its scene for good.</summary>
    internal virtual void OnRemovedFromScene(Scene scene) { }

    /// <summary>Called when the component's active-and-enabled state changes (colliders, renderers register here).</summary>
    internal virtual void OnLiveChanged(bool live) { }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
