using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Core;

/// <summary>The live level's root object: what a level spawns hangs under it and goes with it.</summary>
public static class LevelRoot
{
    /// <summary>The current level's transform, or null between levels.</summary>
    public static Transform? Transform()
    {
        var data = GameData.Instance;
        return data.Exists() && data.CurrentLvl.Exists() ? data.CurrentLvl.transform : null;
    }
}
