namespace SpiralSquad.Platform;

/// <summary>A box of whole cells, both corners included; it holds none when a lower corner passes an upper one.</summary>
internal struct CellBox
{
    public int x0, y0, z0, x1, y1, z1;

    /// <summary>Every cell there is.</summary>
    public static CellBox All => new() { x0 = int.MinValue, y0 = int.MinValue, z0 = int.MinValue, x1 = int.MaxValue, y1 = int.MaxValue, z1 = int.MaxValue };

    public static CellBox Empty => new() { x0 = int.MaxValue, y0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue, z1 = int.MinValue };

    /// <summary>Grows the box to hold the cells from (<paramref name="ax0"/>, <paramref name="ay0"/>, <paramref name="az0"/>) to (<paramref name="ax1"/>, <paramref name="ay1"/>, <paramref name="az1"/>).</summary>
    public void Include(int ax0, int ay0, int az0, int ax1, int ay1, int az1)
    {
        x0 = Math.Min(x0, ax0);
        y0 = Math.Min(y0, ay0);
        z0 = Math.Min(z0, az0);
        x1 = Math.Max(x1, ax1);
        y1 = Math.Max(y1, ay1);
        z1 = Math.Max(z1, az1);
    }

    public void Include(in CellBox other) => Include(other.x0, other.y0, other.z0, other.x1, other.y1, other.z1);

    /// <summary>Whether the box shares a cell with the one from (<paramref name="ax0"/>, <paramref name="ay0"/>, <paramref name="az0"/>) to (<paramref name="ax1"/>, <paramref name="ay1"/>, <paramref name="az1"/>).</summary>
    public readonly bool Meets(int ax0, int ay0, int az0, int ax1, int ay1, int az1) =>
        ax0 <= x1 && ax1 >= x0 && ay0 <= y1 && ay1 >= y0 && az0 <= z1 && az1 >= z0;
}
