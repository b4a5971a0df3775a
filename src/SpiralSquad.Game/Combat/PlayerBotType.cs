namespace SpiralSquad.Game.Combat;

/// <summary>A player bot's kind; the number names its rank plus one, <see cref="None"/> marks no bot.</summary>
public enum PlayerBotType
{
    None = 0,
    Zero = 1,
    One = 2,
    Two = 3,
    Three = 4,
    Four = 5,
    Five = 6,
    Six = 7,
    Seven = 8,
    Eight = 9,
    Nine = 10,
    Ten = 11,
    Eleven = 12,
    Twelve = 13,
    Thirteen = 14,
}
