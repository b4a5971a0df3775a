using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.World;

/// <summary>One floor tile of the endless arena.</summary>
public class Tile : Behaviour
{
    public void Initialized(string name) => gameObject.name = name;

    /// <summary>Ends the tile at the end of the frame: back to its pool, or removed when it has none.</summary>
    public void Remove() => PooledCopy.EndOrDestroy(gameObject);
}
