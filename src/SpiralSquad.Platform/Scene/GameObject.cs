namespace SpiralSquad.Platform;

/// <summary>A scene object: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components;
    bool activeSelf = true;
    // Its own flag and every parent's, kept as they change: asking is a field read, not a climb up the parents.
    bool activeInTree = true;
    // A removed object leaves its parent's child list, and so the changes handed down; it and anything put
    // under it climb up the parents as they always did.
    bool climbs;

    public string name;
    public string tag = "Untagged";
    int layerValue;
    public Transform transform { get; }

    /// <summary>The scene this object lives in; null for templates and objects not yet added.</summary>
    public Scene? scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// The template this object was copied from (for a copy of a copy, the first one's template); null for an
    /// object made directly. The window shares what it builds for a template's parts among its copies.
    /// </summary>
    public GameObject? template { get; internal set; }
    internal bool pendingDestroy;
    /// <summary>Its handle in the scene's object list, -1 until it joins and once it is removed.</summary>
    internal int sceneHandle = -1;
    /// <summary>Its handle among the scene's objects of its layer, -1 when on none.</summary>
    internal int layerHandle = -1;
    /// <summary>When it joined its scene, counted in objects: the order of the scene's lists.</summary>
    internal long sceneOrder = -1;
    /// <summary>Delayed removals of this object still waiting in the scene.</summary>
    internal int delayedRemovals;

    public GameObject(string name = "GameObject") : this(name, 4)
    {
    }

    /// <summary>An object with room for <paramref name="componentCapacity"/> components: a template's copy knows how many it gets.</summary>
    internal GameObject(string name, int componentCapacity)
    {
        this.name = name;
        components = new List<Component>(componentCapacity);
        transform = new Transform(this);
    }

    public int layer
    {
        get => layerValue;
        set
        {
            if (layerValue == value) return;
            var old = layerValue;
            layerValue = value;
            if (sceneHandle >= 0) scene!.OnLayerChanged(this, old);
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool activeInHierarchy => climbs ? activeSelf && (transform.parent is null || transform.parent.gameObject.activeInHierarchy) : activeInTree;

    /// <summary>Live: in a scene, not removed, active in the hierarchy.</summary>
    internal bool IsLive => scene is not null && !IsDestroyed && activeInHierarchy;

    /// <summary>Removed from its scene: from now on it climbs to know whether it is active.</summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        climbs = true;
    }

    /// <summary>Its transform's parent changed: it and everything under it take up the new parent's activity.</summary>
    internal void OnParentChanged(GameObject? parent)
    {
        RefreshClimbing(parent is not null && parent.climbs);
        RefreshActiveInTree(parent is null || parent.activeInTree);
    }

    /// <summary>Moved under a parent that climbs (<paramref name="above"/>) or out from under one: so do it and everything under it.</summary>
    void RefreshClimbing(bool above)
    {
        if (!above && !climbs) return;
        climbs = IsDestroyed || above;
        var children = transform.children;
        for (var i = 0; i < children.Count; i++) children[i].gameObject.RefreshClimbing(climbs);
    }

    /// <summary>
    /// Takes up a change of its own flag or of its parent's kept activity, and hands it down while it changes
    /// something. The kept values agree down every child list, so under an object that climbs they stay right to
    /// hand on once it stops climbing.
    /// </summary>
    void RefreshActiveInTree(bool parentActive)
    {
        var now = activeSelf && parentActive;
        if (now == activeInTree) return;
        activeInTree = now;
        var children = transform.children;
        for (var i = 0; i < children.Count; i++) children[i].gameObject.RefreshActiveInTree(now);
    }

    ReadOnlyListView<Component>? componentsView;

    public ReadOnlyListView<Component> Components => componentsView ??= new(components);

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var parent = transform.parent?.gameObject;
        var parentLive = parent is null || parent.activeInHierarchy;
        activeSelf = value;
        RefreshActiveInTree(parent is null || parent.activeInTree);
        if (scene is null || IsDestroyed) return;
        if (parentLive) scene.PropagateActive(this, value);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        scene?.OnComponentAdded(component);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in transform.children)
            child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public override string ToString() => name;
}
