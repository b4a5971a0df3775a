using System.CommandLine;
using SpiralSquad.Game.Core;
using SpiralSquad.Platform;

var dataDir = new Option<string?>("--data-dir") { Description = "Where progress and logs are kept (overrides SPIRAL_SQUAD_DATA_DIR)." };
var headless = new Option<bool>("--headless") { Description = "Run the simulation without a window." };
var frames = new Option<int>("--frames") { Description = "Stop after this many frames (0: run until closed).", DefaultValueFactory = _ => 0 };
var seed = new Option<int?>("--seed") { Description = "Seed of the random generator, for a repeatable run." };
var root = new RootCommand("Spiral Squad") { dataDir, headless, frames, seed };
root.SetAction(parse =>
{
    if (!parse.GetValue(headless))
    {
        Console.Error.WriteLine("This build has no window yet; run with --headless.");
        return 1;
    }
    var content = GameSceneFactory.LoadContent();
    if (!content.Ok)
    {
        foreach (var error in content.Errors) Console.Error.WriteLine(error);
        return 2;
    }
    var dataPath = DataPaths.ResolveForCurrentProcess(parse.GetValue(dataDir));
    var services = PlatformServices.ForDataPath(dataPath, new NullAudioOutput("headless run"));
    var scene = GameSceneFactory.Create(content.Library!, services, parse.GetValue(seed));
    var count = parse.GetValue(frames);
    for (var i = 0; count <= 0 || i < count; i++) scene.Tick(1f / 60f);
    return 0;
});
return root.Parse(args).Invoke();
