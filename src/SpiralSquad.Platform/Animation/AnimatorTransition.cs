namespace SpiralSquad.Platform;

/// <summary>
/// A switch to <see cref="destination"/> once every condition holds and, with <see cref="hasExitTime"/>, the
/// state has played to <see cref="exitTime"/> (normalised; 1 is the clip's end). Triggers it tests are
/// consumed when it is taken. A transition from any state skips the state it leads to unless
/// <see cref="canTransitionToSelf"/>, which lets a trigger restart it.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string destination = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    public float exitTime = 1f;
    public bool canTransitionToSelf;

    internal int destinationIndex = -1;

    public AnimatorTransition() { }

    public AnimatorTransition(string destination, params AnimatorCondition[] conditions)
    {
        this.destination = destination;
        this.conditions.AddRange(conditions);
    }
}
