namespace SpiralSquad.Platform;

/// <summary>Plays another controller's graph with some clips replaced, chosen by the replaced clip's name.</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    readonly Dictionary<string, AnimationClip> overrides = new(StringComparer.Ordinal);

    public RuntimeAnimatorController? runtimeAnimatorController;

    public AnimatorOverrideController() { }

    public AnimatorOverrideController(RuntimeAnimatorController? controller) => runtimeAnimatorController = controller;

    public override AnimatorController? graph => runtimeAnimatorController?.graph;

    /// <summary>The replacement for the clip named <paramref name="clipName"/>; null removes the replacement.</summary>
    public AnimationClip? this[string clipName]
    {
        get => overrides.GetValueOrDefault(clipName);
        set => OverrideClip(clipName, value);
    }

    public void OverrideClip(string clipName, AnimationClip? clip)
    {
        if (clip is null) overrides.Remove(clipName);
        else overrides[clipName] = clip;
    }

    public int overridesCount => overrides.Count;

    internal override AnimationClip? Resolve(AnimationClip? clip)
    {
        var inner = runtimeAnimatorController is null ? clip : runtimeAnimatorController.Resolve(clip);
        return clip is not null && overrides.TryGetValue(clip.name, out var replacement) ? replacement : inner;
    }
}
