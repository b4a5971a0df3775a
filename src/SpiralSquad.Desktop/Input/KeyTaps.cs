using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SpiralSquad.Desktop.Input;

/// <summary>
/// Keys pressed since the last frame. raylib's IsKeyPressed compares the key's state at two frames, so a tap
/// that goes down and up in between (a quick finger at a low frame rate, a scripted key) is lost; raylib's
/// queue of key presses keeps it, and this reads both. Collect once at the start of each frame.
/// </summary>
public static class KeyTaps
{
    static readonly HashSet<int> tapped = new();

    public static void Collect()
    {
        tapped.Clear();
        for (var key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed()) tapped.Add(key);
    }

    public static bool Pressed(KeyboardKey key) => Rl.IsKeyPressed(key) || tapped.Contains((int)key);
}
