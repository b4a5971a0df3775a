/*
 * Turns each lifecycle hook into one text line, so a test can compare the order of hooks across
 * objects that share a log.
 */
namespace SpiralSquad.Platform.Tests.Core;

/// <summary>Writes "name:Hook" for every hook the engine calls on it.</summary>
public class HookRecorder : Behaviour
{
    /// <summary>
    /// While this is null, hooks leave no trace.
    /// </summary>
    public EventLog? log;

    void Write(string hook) => log?.Add($"{name}:{hook}");

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void OnDisable() => Write("OnDisable");
    protected override void Start() => Write("Start");
    protected override void Update() => Write("Update");
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDestroy() => Write("OnDestroy");
}
