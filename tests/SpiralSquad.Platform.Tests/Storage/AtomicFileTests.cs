/*
 * Checks that AtomicFile replaces a file as a whole: new content is built in a temporary beside
 * the target, and only a finished write takes its place, with the previous copy kept as .bak. It
 * also covers setting unreadable files aside and the three outcomes of JsonRecord.ReadFile: a
 * value, missing, or an error. xUnit creates a new instance for each test, so each one works in
 * its own folder, which Dispose deletes.
 */
namespace SpiralSquad.Platform.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("spiral-atomic-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_good_write_replaces_the_file_and_keeps_the_previous_one_as_bak()
    {
        // The nested folder does not exist yet, so the write has to create it.
        var path = Path.Combine(folder, "nested", "save.json");
        AtomicFile.WriteAllText(path, "first");
        Assert.Equal("first", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".bak"));

        AtomicFile.WriteAllText(path, "second");
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal("first", File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_whole_and_no_temporary_behind()
    {
        var path = Path.Combine(folder, "save.json");
        AtomicFile.WriteAllText(path, "old and whole");

        // Part of the new content is already in the stream when the exception comes, and the
        // exception must still reach the caller.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("new, half"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old and whole", File.ReadAllText(path));
        Assert.Equal(["save.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void What_a_crashed_write_left_behind_is_replaced_not_piled_up()
    {
        var path = Path.Combine(folder, "save.json");
        AtomicFile.WriteAllText(path, "old");
        // Temporary names are fixed for a given target, so the next write reuses and clears these
        // leftovers. Random names would pile up after each crash.
        File.WriteAllText(Path.Combine(folder, ".save.json.tmp"), "half of a cut-short write");
        File.WriteAllText(Path.Combine(folder, ".save.json.bak.tmp"), "half of a backup");

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("old", File.ReadAllText(path + ".bak"));
        // GetFiles promises no order, so the names are sorted before comparing.
        Assert.Equal(["save.json", "save.json.bak"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void JSON_records_round_trip_through_files_and_a_missing_file_reads_as_missing()
    {
        var path = Path.Combine(folder, "record.json");
        var missing = JsonRecord.ReadFile<Pair>(path);
        Assert.True(missing.IsMissing);

        JsonRecord.WriteFile(path, new Pair { a = 1, b = "two" });
        var read = JsonRecord.ReadFile<Pair>(path);
        Assert.Equal((1, "two"), (read.Value!.a, read.Value.b));

        File.WriteAllText(path, "{\"a\":");
        var broken = JsonRecord.ReadFile<Pair>(path);
        // Truncated JSON is neither a value nor a missing file, so callers can tell damage from a
        // first start.
        Assert.False(broken.Ok || broken.IsMissing);
        Assert.Contains(path, broken.Error);
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_with_its_UTC_time()
    {
        var path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(path, "garbage");
        // The time is passed in, which makes the name predictable: 03:04:05 becomes 030405,
        // followed by three digits of milliseconds and Z.
        var aside = AtomicFile.KeepAside(path, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Assert.Equal(path + ".corrupt-20260102T030405000Z", aside);
        Assert.Equal("garbage", File.ReadAllText(aside));
        Assert.False(File.Exists(path));
    }

    public sealed class Pair
    {
        public int a;
        public string b = "";
    }
}
