/*
 * Runs the program twice as a separate process with the same seed and compares the level results
 * it prints and the save files it writes, so any source of chance outside the seed shows up as a
 * difference.
 */
namespace SpiralSquad.Desktop.Tests;

public class DeterminismTests
{
    /// <summary>
    /// Paths are relative to the data folder. Their order is also the order of the saved bytes,
    /// which the final loop relies on.
    /// </summary>
    static readonly string[] SaveFiles = [Path.Combine("data", "USER_DATA.json"), Path.Combine("playerData", "PLAYER_COMPONENT.json")];

    /// <summary>Five autoplayed levels on a fresh folder: the level lines printed, and the save files' bytes.</summary>
    static (string[] lines, byte[][] saves) Play(int seed)
    {
        var dir = WindowFixture.TempDir();
        var (code, stdout, stderr) = WindowFixture.RunDesktop($"--headless --autoplay --levels 5 --seed {seed} --data-dir \"{dir}\"");
        Assert.True(code == 0, stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToArray();
        return (lines, SaveFiles.Select(f => File.ReadAllBytes(Path.Combine(dir, f))).ToArray());
    }

    [Fact]
    public void One_seed_plays_the_same_five_levels_and_leaves_the_same_save_files_byte_for_byte()
    {
        var first = Play(seed: 7);
        var second = Play(seed: 7);

        // Without this count, two runs that printed no level lines would pass as equal.
        Assert.Equal(5, first.lines.Length);
        Assert.Equal(first.lines, second.lines);
        for (var i = 0; i < SaveFiles.Length; i++)
            Assert.True(first.saves[i].AsSpan().SequenceEqual(second.saves[i]), $"{SaveFiles[i]} differs between the two runs");
    }
}
