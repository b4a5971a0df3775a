namespace SpiralSquad.Platform;

/// <summary>What an animator plays: a controller, or an override of one that swaps clips by name.</summary>
public abstract class RuntimeAnimatorController
{
    /// <summary>The state graph underneath.</summary>
    public abstract AnimatorController? graph { get; }

    /// <summary>The clip actually played for a state's clip.</summary>
    internal abstract AnimationClip? Resolve(AnimationClip? clip);
}
