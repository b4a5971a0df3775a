/*
 * Checks the synthesised clips sample by sample: level, length, fade-out, repeatability and lookup
 * by name. Most checks read the shared ClipLibrary.Default, and one compares it with a second
 * library from CreateDefault. The per-clip test takes its cases from the library itself, so a
 * newly added clip is covered without a change here.
 */
namespace SpiralSquad.Platform.Tests.Audio;

public sealed class ClipLibraryTests
{
    /// <summary>
    /// Passes names instead of clips, so a failing case shows which sound it is about.
    /// </summary>
    public static TheoryData<string> ClipNames() => new(ClipLibrary.Default.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_synthesised_clip_is_audible_finite_within_range_and_short(string name)
    {
        var clip = ClipLibrary.Default.Get(name);

        Assert.Equal(ClipLibrary.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, 2f);
        // The peak uses absolute values, so a clip whose loudest sample is negative counts as
        // audible too.
        var peak = 0f;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s), $"{name} holds {s}");
            Assert.InRange(s, -1f, 1f);
            peak = Math.Max(peak, MathF.Abs(s));
        }
        Assert.True(peak > 0.5f, $"{name} peaks at only {peak}");
        // The last samples fade out, so the clip ends without a click.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, $"{name} ends at {clip.Samples[^1]}");
    }

    [Fact]
    public void The_sounds_are_the_same_on_every_build_and_differ_from_each_other()
    {
        // Synthesises everything a second time; equal samples mean that no unseeded randomness or
        // leftover state enters a clip.
        var again = ClipLibrary.CreateDefault();

        Assert.Equal(ClipLibrary.Default.All.Select(c => c.Name), again.All.Select(c => c.Name));
        foreach (var clip in ClipLibrary.Default.All)
            Assert.True(clip.Samples.SequenceEqual(again.Get(clip.Name).Samples), $"{clip.Name} changed between builds");
        var fireworks = new[] { ClipLibrary.Firework1, ClipLibrary.Firework2, ClipLibrary.Firework3 }.Select(ClipLibrary.Default.Get).ToArray();
        Assert.False(fireworks[0].Samples.SequenceEqual(fireworks[1].Samples));
        // Comparing first halves shows that the two differ early on, not merely in length or in
        // the tail.
        var half = fireworks[1].SampleCount / 2;
        Assert.False(fireworks[1].Samples[..half].SequenceEqual(fireworks[2].Samples[..half]));
    }

    [Fact]
    public void The_game_sounds_are_all_there_and_an_unknown_name_says_which_names_exist()
    {
        // These names are looked up by game code as constants, so a missing one is reported by its
        // name.
        foreach (var name in new[] { ClipLibrary.Tap, ClipLibrary.LevelPassed, ClipLibrary.GameOver, ClipLibrary.Merge, ClipLibrary.Coin, ClipLibrary.Shot, ClipLibrary.Hit })
            Assert.True(ClipLibrary.Default.TryGet(name, out _), name);

        var error = Assert.Throws<KeyNotFoundException>(() => ClipLibrary.Default.Get("boom"));
        Assert.Contains("'boom'", error.Message, StringComparison.Ordinal);
        Assert.Contains(ClipLibrary.Tap, error.Message, StringComparison.Ordinal);
        // Two clips under one name are refused when the library is built, before any lookup could
        // become ambiguous.
        Assert.Throws<ArgumentException>(() => new ClipLibrary([new AudioClip("a", 8000, [0f]), new AudioClip("a", 8000, [0f])]));
    }
}
