/*
 * Checks SaveWriter, whose Save only queues text for a path while the writing happens off the
 * calling thread. Of the texts waiting for one path only the newest is kept, TryGetUnwritten
 * exposes it, and Flush blocks until nothing is left to write. Several tests pass in their own
 * write delegate to count, slow down or block writes, and still end in AtomicFile so that the
 * backup rules apply.
 */
namespace SpiralSquad.Platform.Tests.Storage;

public sealed class SaveWriterTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("spiral-writer-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public sealed class Numbered
    {
        public int number;
        public string padding = "";
    }

    /// <summary>
    /// The number shows a reader how old a snapshot is. The 20,000 letters make it large, so a
    /// partly written file would fail to parse; the letter changes too, for example number 27 gives
    /// 27 % 26 = 1, or b.
    /// </summary>
    static string Snapshot(int number) => JsonRecord.Write(new Numbered { number = number, padding = new string((char)('a' + number % 26), 20_000) }, indented: true);

    [Fact]
    public void Under_a_burst_the_file_ends_as_the_last_snapshot_and_a_reader_only_ever_sees_whole_files()
    {
        var path = Path.Combine(folder, "data", "save.json");
        var writes = 0;
        var writer = new SaveWriter((p, text, keepBackup) =>
        {
            Interlocked.Increment(ref writes);
            AtomicFile.WriteAllText(p, text, keepBackup);
        });
        using var stop = new CancellationTokenSource();
        var reads = 0;
        var faults = new List<string>();
        var reader = new Thread(() =>
        {
            // Starting at -1 lets snapshot 0 pass. From then on a number lower than the last one
            // read means that an older save overtook a newer one.
            var last = -1;
            while (!stop.IsCancellationRequested)
            {
                var read = JsonRecord.ReadFile<Numbered>(path);
                // The file does not exist until the first write is done, so missing is not a
                // fault.
                if (read.IsMissing) continue;
                reads++;
                if (!read.Ok) faults.Add(read.Error!);
                else if (read.Value!.number < last) faults.Add($"read {read.Value.number} after {last}");
                else last = read.Value.number;
            }
        });
        reader.Start();

        const int Saves = 400;
        for (var i = 0; i < Saves; i++)
        {
            writer.Save(path, Snapshot(i), "test record");
            // A short pause every 40 saves lets some writes through in between, so the burst does
            // not collapse into a single one.
            if (i % 40 == 0) Thread.Sleep(2);
        }
        writer.Flush();
        // Gives the reader up to two seconds to gather more samples. Running out of time is
        // accepted here; only zero reads fails the test.
        SpinWait.SpinUntil(() => reads > 20, 2000);
        stop.Cancel();
        // The fault list has no lock, so it may be read only after the reader thread has ended.
        reader.Join();

        Assert.Empty(faults);
        Assert.True(reads > 0, "the reader never found the file");
        Assert.Equal(Snapshot(Saves - 1), File.ReadAllText(path));
        Assert.True(JsonRecord.ReadFile<Numbered>(path + ".bak").Value!.number < Saves - 1);
        // At most 399 writes for 400 saves shows that at least one waiting snapshot was replaced
        // by a newer one.
        Assert.InRange(writes, 1, Saves - 1);
        Assert.Equal(["save.json", "save.json.bak"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Saves_arriving_during_a_write_coalesce_into_the_newest_which_reads_back_before_it_is_on_disk()
    {
        var path = Path.Combine(folder, "save.json");
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var written = new List<string>();
        var writer = new SaveWriter((p, text, keepBackup) =>
        {
            entered.Set();
            release.Wait();
            lock (written) written.Add(text);
            AtomicFile.WriteAllText(p, text, keepBackup);
        });

        writer.Save(path, "first", "test record");
        // Waits until "first" is really being written. Otherwise the later saves could replace it
        // in the queue and only "third" would be written.
        Assert.True(entered.Wait(5000, TestContext.Current.CancellationToken), "the writer never started");
        writer.Save(path, "second", "test record");
        writer.Save(path, "third", "test record");

        // Returns the newest waiting text, not the one the blocked write is busy with.
        Assert.True(writer.TryGetUnwritten(path, out var newest));
        Assert.Equal("third", newest);
        Assert.False(File.Exists(path));
        release.Set();
        writer.Flush();

        // "second" was replaced while waiting, so it reaches neither the file nor the backup.
        Assert.Equal(["first", "third"], written);
        Assert.Equal("third", File.ReadAllText(path));
        Assert.Equal("first", File.ReadAllText(path + ".bak"));
        Assert.False(writer.TryGetUnwritten(path, out _));
    }

    [Fact]
    public void Flush_returns_only_when_the_last_snapshot_is_on_disk()
    {
        var path = Path.Combine(folder, "save.json");
        var writer = new SaveWriter((p, text, keepBackup) =>
        {
            // The delay exposes a Flush that returns too early: the file would then be missing or
            // still say "one".
            Thread.Sleep(150);
            AtomicFile.WriteAllText(p, text, keepBackup);
        });

        writer.Save(path, "one", "test record");
        writer.Save(path, "two", "test record");
        writer.Flush();

        Assert.Equal("two", File.ReadAllText(path));
    }

    [Fact]
    public void A_failed_write_is_logged_with_what_it_saved_and_the_next_save_tries_again()
    {
        var path = Path.Combine(folder, "save.json");
        // A folder at the target path makes the write fail, and deleting it later lets the next
        // save succeed with the same writer.
        Directory.CreateDirectory(path);
        var writer = new SaveWriter();
        Log.ClearRecent();

        writer.Save(path, "lost", "progress");
        writer.Flush();
        // The third argument of Save names the content in the log message, here "progress".
        Assert.Contains(Log.Recent, static l => l.StartsWith("The progress could not be saved", StringComparison.Ordinal));

        Directory.Delete(path);
        writer.Save(path, "kept", "progress");
        writer.Flush();
        Assert.Equal("kept", File.ReadAllText(path));
    }

    [Fact]
    public void Unchanged_text_is_not_rewritten_so_the_backup_keeps_the_previous_copy_unless_the_file_changed_meanwhile()
    {
        var path = Path.Combine(folder, "save.json");
        var writer = new SaveWriter();
        writer.Save(path, "old", "test record");
        writer.Flush();
        writer.Save(path, "new", "test record");
        writer.Flush();

        // Writing the same text again would move "new" into the backup and lose "old", the only
        // different copy.
        writer.Save(path, "new", "test record");
        writer.Flush();
        Assert.Equal("old", File.ReadAllText(path + ".bak"));

        // Remembering the last text is not enough to skip a save: with the file gone, the same
        // text must be written again.
        File.Delete(path);
        writer.Save(path, "new", "test record");
        writer.Flush();
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void A_file_marked_as_no_good_copy_is_replaced_without_becoming_the_backup()
    {
        var path = Path.Combine(folder, "save.json");
        File.WriteAllText(path + ".bak", "good backup");
        File.WriteAllText(path, "garbage");
        var writer = new SaveWriter();

        // Applies to the garbage now on disk, so the next save replaces it without touching the
        // good backup.
        writer.DoNotBackUp(path);
        writer.Save(path, "recovered", "test record");
        writer.Flush();
        Assert.Equal("good backup", File.ReadAllText(path + ".bak"));
        // The mark is used up by the first save, so this one backs up "recovered" as usual.
        writer.Save(path, "played on", "test record");
        writer.Flush();

        Assert.Equal("played on", File.ReadAllText(path));
        Assert.Equal("recovered", File.ReadAllText(path + ".bak"));
    }
}
