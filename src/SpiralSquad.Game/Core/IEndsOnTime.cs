namespace SpiralSquad.Game.Core;

/// <summary>
/// A part of a pooled copy whose copy ends once a time of its own is up. Its pool asks it at the frame's
/// update step, as an update of its own would, and asks only its oldest copies: copies of one template started
/// in a later frame are never due before those started earlier.
/// </summary>
public interface IEndsOnTime
{
    /// <summary>True once the copy's time in this life is up.</summary>
    bool TimeIsUp { get; }
}
