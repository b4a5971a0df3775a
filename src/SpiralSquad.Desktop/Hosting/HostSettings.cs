namespace SpiralSquad.Desktop.Hosting;

/// <summary>
/// The window's own switches, kept in the preference store under "window.*": sound on or off, a visual cue
/// for vibrations, screen shake, and whether losing the focus pauses the game. Applying them sets the
/// services they stand for.
/// </summary>
public sealed class HostSettings
{
    const string SoundKey = "window.sound";
    const string VibrationCueKey = "window.vibrationCue";
    const string ScreenShakeKey = "window.screenShake";
    const string PauseOnFocusLossKey = "window.pauseOnFocusLoss";

    public bool Sound { get; set; } = true;
    public bool VibrationCue { get; set; } = true;
    public bool ScreenShake { get; set; } = true;
    public bool PauseOnFocusLoss { get; set; } = true;

    public static HostSettings Load(PreferenceStore store) => new()
    {
        Sound = store.GetInt(SoundKey, 1) != 0,
        VibrationCue = store.GetInt(VibrationCueKey, 1) != 0,
        ScreenShake = store.GetInt(ScreenShakeKey, 1) != 0,
        PauseOnFocusLoss = store.GetInt(PauseOnFocusLossKey, 1) != 0,
    };

    public void Save(PreferenceStore store)
    {
        store.SetInt(SoundKey, Sound ? 1 : 0);
        store.SetInt(VibrationCueKey, VibrationCue ? 1 : 0);
        store.SetInt(ScreenShakeKey, ScreenShake ? 1 : 0);
        store.SetInt(PauseOnFocusLossKey, PauseOnFocusLoss ? 1 : 0);
        store.Save();
    }

    /// <summary>Sets the services these switches stand for.</summary>
    public void ApplyTo(PlatformServices services)
    {
        services.Audio.MasterVolume = Sound ? 1f : 0f;
        services.CameraShake.Enabled = ScreenShake;
    }
}
