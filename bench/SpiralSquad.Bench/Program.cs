using SpiralSquad.Bench;

// Usage: dotnet run -c Release --project bench/SpiralSquad.Bench -- [--quick] [name ...]   (no names: every scenario)
var all = ScenarioCatalogue.All();
BenchRun.Quick = args.Contains("--quick");
args = args.Where(a => a != "--quick").ToArray();
if (args.Any(a => a is "-h" or "--help" or "--list"))
{
    Console.WriteLine("Scenarios: " + string.Join(", ", all.Select(s => s.Name)));
    return 0;
}

var unknown = args.Where(a => all.All(s => s.Name != a)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"Unknown scenario(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", all.Select(s => s.Name))}.");
    return 2;
}

Log.ToConsole = false;
Console.WriteLine($"# {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, {Environment.ProcessorCount} CPUs, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC{(BenchRun.Quick ? ", quick run" : "")}");
var failed = 0;
foreach (var scenario in all)
{
    if (args.Length > 0 && !args.Contains(scenario.Name)) continue;
    try
    {
        scenario.Run();
    }
    catch (Exception e)
    {
        // One broken scenario should not hide the figures of the others.
        failed++;
        Console.Error.WriteLine($"{scenario.Name}: failed: {e}");
    }
}
return failed == 0 ? 0 : 1;
