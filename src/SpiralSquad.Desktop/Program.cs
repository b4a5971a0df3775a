/*
 * Runs the command line and exits with the code AppCommandLine.Run returns.
 */
using SpiralSquad.Desktop.Hosting;

return AppCommandLine.Run(args, GameSceneLoader.From());
