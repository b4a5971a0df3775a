namespace SpiralSquad.Game.World;

/// <summary>One floor tile of the endless arena.</summary>
public class Tile : Behaviour
{
    public void Initialized(string name) => gameObject.name = name;

    public void Remove() => Destroy(gameObject);
}
