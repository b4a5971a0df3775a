using System.Globalization;
using SpiralSquad.Game.Core;

namespace SpiralSquad.Game.World;

/// <summary>
/// Keeps a square grid of floor tiles, 2 × <see cref="size"/> + 1 along each axis, centred on the tile under
/// <see cref="player"/>: when it crosses into another tile, missing tiles are made from random templates
/// (never the last one after the first tile) and tiles that left the grid are removed: back to the generator's pool of their template.
/// </summary>
public class TileGenerator : Behaviour, IContentCheck
{
    public int size;
    public Tile[] tilesPrefab = [];
    public GameObject? player;
    public Vector2 tileSize = new(10f, 10f);
    [NonSerialized] public Dictionary<Vector2, Tile> spawnedTiles = new();
    [NonSerialized] public Vector3 oldTilePos;

    readonly HashSet<Vector2> wanted = new();
    readonly List<Vector2> leaving = new();
    // Names of the squares tiled lately: a square the floor comes back to takes its name again without a new string.
    readonly Dictionary<Vector2, string> names = new(KeptNames);
    const int KeptNames = 256;

    public void CheckContent(ICollection<string> faults)
    {
        if (tilesPrefab.Length == 0) faults.Add("tilesPrefab lists no tile templates");
        for (var i = 0; i < tilesPrefab.Length; i++)
            if (tilesPrefab[i] is null) faults.Add($"tilesPrefab[{i}] is empty");
        if (size < 0) faults.Add($"size is a grid radius in tiles, 0 or more, not {size}");
        if (!(tileSize.X >= 1f) || !(tileSize.Y >= 1f)) faults.Add($"tileSize must be at least 1 along each axis (tiles are placed on its whole part), not {tileSize}");
        if (player is null) faults.Add("player names no object for the floor to follow");
    }

    protected override void Start()
    {
        if (tilesPrefab.Length == 0) return;
        var first = Instantiate(tilesPrefab[Rng.Range(0, tilesPrefab.Length)], Vector3.Zero, Quaternion.Identity, transform);
        first.Initialized("0,0");
        spawnedTiles[Vector2.Zero] = first;
        var c = PlayerToTilePosition();
        CreateGrid((int)c.X, (int)c.Z);
    }

    protected override void Update() => GenerateTiles();

    void GenerateTiles()
    {
        if (tilesPrefab.Length == 0) return;
        var c = PlayerToTilePosition();
        if (c == oldTilePos) return;
        oldTilePos = c;
        CreateGrid((int)c.X, (int)c.Z);
    }

    /// <summary>The followed object's tile coordinate as (x, 0, z), rounded half to even.</summary>
    public Vector3 PlayerToTilePosition()
    {
        var p = player.Exists() ? player.transform.position : Vector3.Zero;
        return new Vector3(MathX.RoundToInt(p.X / tileSize.X), 0f, MathX.RoundToInt(p.Z / tileSize.Y));
    }

    void CreateGrid(int xPos, int zPos)
    {
        wanted.Clear();
        for (var i = -size; i <= size; i++)
        for (var j = -size; j <= size; j++)
        {
            var key = new Vector2(xPos + i, zPos + j);
            wanted.Add(key);
            if (!spawnedTiles.ContainsKey(key)) CreateTile(xPos + i, zPos + j);
        }
        RemoveTiles(wanted);
    }

    void CreateTile(int xPos, int zPos)
    {
        var index = Rng.Range(0, Math.Max(1, tilesPrefab.Length - 1));
        var w = (int)tileSize.X;
        var d = (int)tileSize.Y;
        // Tiles come back from a pool under the generator; nothing of theirs runs, so one comes on at once as a new one would.
        var tile = LevelPools.For(transform, tilesPrefab[index].gameObject).TakeOn(new Vector3(xPos * w, 0f, zPos * d), Quaternion.Identity).GetComponent<Tile>()!;
        tile.Initialized(NameOf(xPos, zPos));
        spawnedTiles[new Vector2(xPos, zPos)] = tile;
    }

    string NameOf(int x, int z)
    {
        var key = new Vector2(x, z);
        if (names.TryGetValue(key, out var name)) return name;
        // Bounded: a long straight run would otherwise keep the name of every square it crossed.
        if (names.Count >= KeptNames) names.Clear();
        // Formatted in place: no boxed coordinates, only the name itself.
        name = string.Create(CultureInfo.InvariantCulture, $"{x}, {z}");
        names[key] = name;
        return name;
    }

    void RemoveTiles(HashSet<Vector2> coords)
    {
        leaving.Clear();
        foreach (var (key, tile) in spawnedTiles)
        {
            if (coords.Contains(key)) continue;
            if (tile.Exists()) tile.Remove();
            leaving.Add(key);
        }
        foreach (var key in leaving) spawnedTiles.Remove(key);
    }
}
