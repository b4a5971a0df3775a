namespace SpiralSquad.Game.Save;

/// <summary>The board save file's root: the bots on the board and the card states.</summary>
[Serializable]
public sealed class JsonSave
{
    public List<PlayerComponent> _PlayerComponent = new();
    public List<CardComponent> _CardComponents = new();
}
