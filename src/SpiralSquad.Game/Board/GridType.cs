namespace SpiralSquad.Game.Board;

/// <summary>The diamond board shapes, indexed [z row, x column]; 1 marks a cell.</summary>
public static class GridType
{
    public static readonly int[,] grid3x3 =
    {
        { 0, 1, 0 },
        { 1, 1, 1 },
        { 0, 1, 0 },
    };

    public static readonly int[,] grid5x5 =
    {
        { 0, 0, 1, 0, 0 },
        { 0, 1, 1, 1, 0 },
        { 1, 1, 1, 1, 1 },
        { 0, 1, 1, 1, 0 },
        { 0, 0, 1, 0, 0 },
    };

    public static readonly int[,] grid7x7 =
    {
        { 0, 0, 0, 1, 0, 0, 0 },
        { 0, 0, 1, 1, 1, 0, 0 },
        { 0, 1, 1, 1, 1, 1, 0 },
        { 1, 1, 1, 1, 1, 1, 1 },
        { 0, 1, 1, 1, 1, 1, 0 },
        { 0, 0, 1, 1, 1, 0, 0 },
        { 0, 0, 0, 1, 0, 0, 0 },
    };

    /// <summary>The mask for a board of the given size, or none for sizes other than 3, 5 and 7.</summary>
    public static int[,]? GetTypeGrid(int type) => type switch
    {
        3 => grid3x3,
        5 => grid5x5,
        7 => grid7x7,
        _ => null,
    };
}
