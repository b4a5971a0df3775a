using System.Diagnostics;
using SpiralSquad.Bench;

// Usage: dotnet run -c Release --project bench/SpiralSquad.Bench -- [--quick] [name ...]   (no names: every scenario)
const string QuickFlag = "--quick";
// Marks the child process that runs one windowed scenario.
const string InProcessFlag = "--in-process";

var all = ScenarioCatalogue.All();
BenchRun.Quick = args.Contains(QuickFlag);
var inProcess = args.Contains(InProcessFlag);
args = args.Where(a => a is not QuickFlag and not InProcessFlag).ToArray();
if (args.Any(a => a is "-h" or "--help" or "--list"))
{
    Console.WriteLine($"Usage: [{QuickFlag}] [scenario ...]. Scenarios: " + string.Join(", ", all.Select(s => s.Name)));
    return 0;
}

var unknown = args.Where(a => all.All(s => s.Name != a)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"Unknown scenario(s): {string.Join(", ", unknown)}. Known: {string.Join(", ", all.Select(s => s.Name))}.");
    return 2;
}

Log.ToConsole = false;
if (!inProcess)
    Console.WriteLine($"# {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, {Environment.ProcessorCount} CPUs, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC{(BenchRun.Quick ? ", quick run" : "")}");
var failed = 0;
foreach (var scenario in all)
{
    if (args.Length > 0 && !args.Contains(scenario.Name)) continue;
    if (scenario.OpensWindow && !inProcess)
    {
        if (RunInOwnProcess(scenario.Name) != 0) failed++;
        continue;
    }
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

// The same bench started again for one scenario; its lines go straight to this console.
static int RunInOwnProcess(string name)
{
    var host = Environment.ProcessPath ?? "dotnet";
    var info = new ProcessStartInfo(host) { UseShellExecute = false };
    // Under `dotnet bench.dll` the host needs the assembly; the apphost is the bench itself.
    if (Path.GetFileNameWithoutExtension(host) == "dotnet") info.ArgumentList.Add(typeof(BenchRun).Assembly.Location);
    info.ArgumentList.Add(InProcessFlag);
    if (BenchRun.Quick) info.ArgumentList.Add(QuickFlag);
    info.ArgumentList.Add(name);
    using var child = Process.Start(info) ?? throw new InvalidOperationException($"{name}: the bench could not start itself again");
    child.WaitForExit();
    if (child.ExitCode != 0) Console.Error.WriteLine($"{name}: failed: its process ended with code {child.ExitCode}");
    return child.ExitCode;
}
