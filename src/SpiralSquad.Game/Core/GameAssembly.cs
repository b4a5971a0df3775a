namespace SpiralSquad.Game.Core;

/// <summary>Marker for the game's component assembly.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Reference => typeof(GameAssembly).Assembly;
}
