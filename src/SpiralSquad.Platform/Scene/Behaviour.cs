using System.Collections;

namespace SpiralSquad.Platform;

/// <summary>
/// A component with the engine's hooks, timed routines and delayed calls. The rules they keep:
/// <list type="bullet">
/// <item>Awake and OnEnable run inside Instantiate (and AddComponent), in hierarchy order, for objects that are active.</item>
/// <item>Start runs before the component's first Update: an object made during Update gets both in the next frame;
/// a disabled component's Start waits for its first enabling.</item>
/// <item>Destroy removes at the end of the frame (after a delay, in scaled time); until then the object still
/// runs and answers, and <c>Exists()</c> turns false once it is gone.</item>
/// <item>Deactivating the object ends every routine of its components for good (reactivation does not restart
/// them); disabling one component does not stop its routines.</item>
/// <item>At time scale 0, scaled waits and delayed calls stand still; Update, LateUpdate, frame waits and
/// condition waits run on.</item>
/// <item>Delayed calls (Invoke, InvokeRepeating) survive deactivation; removal cancels them.</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField] bool enabledSelf = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal int runningRoutines;
    /// <summary>Its running routines in start order, so stopping them all never walks anyone else's.</summary>
    internal RoutineRun? firstRoutine, lastRoutine;
    internal int pendingCalls;
    /// <summary>Handles in the scene's update and late-update lists, -1 when not on them.</summary>
    internal int updateHandle = -1;
    internal int lateUpdateHandle = -1;

    protected Behaviour() => AsBehaviour = this;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (!IsDestroyed && gameObject.IsLive) gameObject.scene!.OnBehaviourEnabledChanged(this, value);
        }
    }

    public bool isActiveAndEnabled => enabledSelf && !IsDestroyed && gameObject.IsLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDestroy() => OnDestroy();

    Scene OwnScene => gameObject.scene ?? throw new InvalidOperationException($"{this} is not in a scene.");

    /// <summary>Runs the routine's first step now and returns its handle.</summary>
    /// <remarks>An inactive object cannot start routines (deactivation would end them at once): the handle returned is already finished.</remarks>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var scene = OwnScene;
        if (IsDestroyed || !gameObject.IsLive)
        {
            Log.Warning($"{this}: a routine cannot start while the object is inactive or removed.");
            return default;
        }
        return scene.Routines.Start(this, routine);
    }
    public void StopCoroutine(Coroutine? handle) => handle?.Stop();
    public void StopAllCoroutines() => gameObject.scene?.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => OwnScene.DelayedCalls.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => OwnScene.DelayedCalls.Schedule(this, methodName, delay, repeatRate);
    public void CancelInvoke(string methodName) => gameObject.scene?.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => gameObject.scene?.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => gameObject.scene?.DelayedCalls.IsPending(this, methodName) ?? false;

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Scene.Current.Instantiate(template, position, rotation, parent);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : class =>
        Scene.Current.Instantiate(template, parent);

    public static void Destroy(object? target, float delay = 0f) => Scene.Current.Destroy(target, delay);
}
