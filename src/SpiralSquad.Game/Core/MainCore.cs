namespace SpiralSquad.Game.Core;

/// <summary>Start-up settings of the application: 60 frames per second, vertical sync left to the platform.</summary>
public class MainCore : Behaviour
{
    protected override void Awake()
    {
        var clock = gameObject.scene!.Clock;
        clock.targetFrameRate = 60;
        clock.vSyncCount = -1;
    }
}
