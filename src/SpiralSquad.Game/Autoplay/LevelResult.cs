using System.Globalization;

namespace SpiralSquad.Game.Autoplay;

/// <summary>
/// One finished level: its number and template index as it was built, how it ended, how long it took from
/// the build to the end panel (game seconds, pauses included) and the coins the fight brought in.
/// </summary>
public readonly record struct LevelResult(int Level, int Template, bool Won, double Seconds, int Coins)
{
    /// <summary>The level line: "level L template T: won|lost in S s, coins C".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "level {0} template {1}: {2} in {3:0.0} s, coins {4}", Level, Template, Won ? "won" : "lost", Seconds, Coins);
}
