namespace SpiralSquad.Desktop.Hosting;

/// <summary>What the host needs from the game to let it play itself and to count its finished levels.</summary>
/// <param name="MakeAutoplayer">A new autoplayer: the action that sets the scene's pointer before each tick.</param>
/// <param name="MakeLevelWatch">A new level watch that hands each finished level's line to the sink: the action to call after each tick.</param>
public sealed record PlayHooks(Func<Action> MakeAutoplayer, Func<Action<string>, Action> MakeLevelWatch);
