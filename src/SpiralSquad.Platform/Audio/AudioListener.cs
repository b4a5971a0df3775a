namespace SpiralSquad.Platform;

/// <summary>Where the player's ears are; usually on the main camera. Sounds are attenuated and panned from here.</summary>
public sealed class AudioListener : Component
{
    internal override void OnLiveChanged(bool live) => gameObject.scene?.Services.Audio.SetListener(this, live);
}
