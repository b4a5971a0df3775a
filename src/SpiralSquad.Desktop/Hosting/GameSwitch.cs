namespace SpiralSquad.Desktop.Hosting;

/// <summary>An on/off setting the game itself keeps (in its progress record), which the window's menu shows and flips.</summary>
public sealed record GameSwitch(Func<bool> Get, Action<bool> Set);
