namespace SpiralSquad.Platform;

/// <summary>
/// The state a layer is in: its name, the time played as a fraction of the clip (a looping clip counts on past 1:
/// the whole part is the loops done), the clip's length and whether it loops.
/// </summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop)
{
    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
}
