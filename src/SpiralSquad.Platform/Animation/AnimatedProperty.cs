namespace SpiralSquad.Platform;

/// <summary>
/// What a clip curve drives on its target. Position is the local position, or the anchored position on a UI
/// rectangle; rotation is local Euler degrees; alpha is the target's canvas group, or else its graphics' colour.
/// </summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    RotationX,
    RotationY,
    RotationZ,
    Scale,
    ScaleX,
    ScaleY,
    ScaleZ,
    Alpha,
}
