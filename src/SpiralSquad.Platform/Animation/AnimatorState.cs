namespace SpiralSquad.Platform;

/// <summary>A state of a layer: the clip it plays, at <see cref="speed"/> times the float parameter <see cref="speedParameter"/> (when named).</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    public string? speedParameter;
    public List<AnimatorTransition> transitions = new();

    internal int speedParameterIndex = -1;
    /// <summary>Whether a transition of this state waits for an exit time, so its outcome can change while no parameter does.</summary>
    internal bool waitsForExitTime;

    public AnimatorState() { }

    public AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        this.clip = clip;
    }
}
