namespace SpiralSquad.Game.Board;

/// <summary>The definition of one bot card (content): its rank, texts and pictures.</summary>
[Serializable]
public class TypeCard
{
    public int indexCard;
    public string name = "";
    public string bg = "";
    public string activeIcon = "";
    public string deactiveIcon = "";
    public string description = "";
}
