namespace SpiralSquad.Bench.Scenarios;

/// <summary>One atomic file write of a small record, as the save writer makes it off the game thread: temporary file, flush to disk, backup, rename.</summary>
public sealed class AtomicSaveScenario : IScenario
{
    public string Name => "core-atomic-save";

    public sealed class Record
    {
        public int dataVersion;
        public int level = 7;
        public int money = 12345;
        public bool sound = true;
        public List<int> ranks = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13];
    }

    public void Run()
    {
        var folder = Directory.CreateTempSubdirectory("spiral-bench-save-").FullName;
        try
        {
            var path = Path.Combine(folder, "data", "USER_DATA.json");
            var record = new Record();
            OpStats.Measure(Name, warmup: 20, count: 200, () =>
            {
                record.money++;
                JsonRecord.WriteFile(path, record);
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
