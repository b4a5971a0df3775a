namespace SpiralSquad.Game.Board;

/// <summary>The live unlock state of one card.</summary>
[Serializable]
public class CardBots
{
    public int index;
    public bool isActive;
}
