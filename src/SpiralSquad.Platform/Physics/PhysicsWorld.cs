namespace SpiralSquad.Platform;

/// <summary>The scene's physics: bodies, colliders, contacts and queries.</summary>
public sealed class PhysicsWorld
{
    readonly Scene scene;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>Moves bodies by the scaled step and reports new contacts on both sides.</summary>
    internal void Step(float dt)
    {
    }
}
