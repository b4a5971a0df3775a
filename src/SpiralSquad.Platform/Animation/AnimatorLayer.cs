namespace SpiralSquad.Platform;

/// <summary>
/// A layer of states. Layer 0 always plays at full weight; the others at their weight, which blends their
/// curves over the layers below (events of a layer at weight 0 are not raised).
/// </summary>
[Serializable]
public sealed class AnimatorLayer
{
    public string name = "";
    public float defaultWeight;
    /// <summary>The state entered first; empty means the first state.</summary>
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> anyStateTransitions = new();

    internal int defaultStateIndex;

    public AnimatorLayer() { }

    public AnimatorLayer(string name, params AnimatorState[] states)
    {
        this.name = name;
        this.states.AddRange(states);
    }
}
