namespace SpiralSquad.Game.Save;

/// <summary>One saved card: its index and whether it is unlocked.</summary>
[Serializable]
public sealed class CardComponent
{
    public int rankBot;
    public bool isActiveCard;
}
