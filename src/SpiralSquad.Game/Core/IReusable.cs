namespace SpiralSquad.Game.Core;

/// <summary>A component of a pooled copy that has state of its own to put back when the copy starts a new life.</summary>
public interface IReusable
{
    /// <summary>Called when a parked copy is taken, once it is placed and while it is still off; every per-life field goes back to how a new copy starts.</summary>
    void OnReuse(PooledCopy copy);
}
