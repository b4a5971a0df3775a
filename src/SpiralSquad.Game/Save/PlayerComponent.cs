namespace SpiralSquad.Game.Save;

/// <summary>One saved bot: its cell and rank.</summary>
[Serializable]
public sealed class PlayerComponent
{
    public int XPosition;
    public int ZPosition;
    public int RankPiece;
}
