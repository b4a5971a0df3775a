using SpiralSquad.Desktop.Hosting;

return AppCommandLine.Run(args, DemoScene.Create);
