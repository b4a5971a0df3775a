using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Game.Core;

return AppCommandLine.Run(args, static (options, services) =>
{
    var content = GameSceneFactory.LoadContent();
    if (!content.Ok) return SceneLoad.Failed([.. content.Errors.Select(static e => e.ToString())]);
    return SceneLoad.Ready(GameSceneFactory.Create(content.Library!, services, options.Seed));
});
