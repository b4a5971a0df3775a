namespace SpiralSquad.Game.Enemies;

/// <summary>A HUD arrow that shows where its enemy is.</summary>
public class Pointer : Behaviour
{
    [NonSerialized] public Transform? targetPosition;

    public Transform? GetTarget() => targetPosition;
}
