namespace SpiralSquad.Game.Core;

/// <summary>Where the squad is: the scene object of the level's squad controller, read afresh at each use.</summary>
public static class SquadPlace
{
    /// <summary>The squad object's transform, or null before a squad has registered.</summary>
    public static Transform? Transform()
    {
        var manager = GameManager.Instance;
        var squad = manager.Exists() ? manager.FightController : null;
        return squad.Exists() ? squad.transform : null;
    }

    /// <summary>The squad object's world position, or the origin without a squad.</summary>
    public static Vector3 Position() => Transform() is { } t ? t.position : Vector3.Zero;
}
