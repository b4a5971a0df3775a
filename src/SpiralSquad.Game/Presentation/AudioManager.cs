using SpiralSquad.Game.Save;

namespace SpiralSquad.Game.Presentation;

/// <summary>One-shot sounds at the listener, so distance never softens them; silent while sound is off.</summary>
public class AudioManager : Behaviour, IContentCheck
{
    const float TapVolume = 2f;
    const float GameOverVolume = 2f;
    const float FireworksVolume = 1.5f;
    const float LevelPassedVolume = 1.2f;

    /// <summary>Clip names, looked up in the scene's sound library when played.</summary>
    public string[] fireworks = [];
    public string tap = "";
    public string gameOver = "";
    public string levelPassed = "";
    public Transform? audioListinerTransfrom;

    protected override void Awake() => FindListener();

    // Content may add the listener after the HUD, so a missing one is looked for again when a sound plays.
    void FindListener()
    {
        var listener = Scene.Current.Services.Audio.Listener ?? Scene.Current.FindFirst<AudioListener>();
        if (listener.Exists()) audioListinerTransfrom = listener.transform;
    }

    public void CheckContent(ICollection<string> faults)
    {
        foreach (var clip in (string[])[tap, gameOver, levelPassed, .. fireworks])
            if (!ClipLibrary.Default.TryGet(clip, out _)) faults.Add($"no sound named \"{clip}\"; known sounds: {string.Join(", ", ClipLibrary.Default.All.Select(static c => c.Name))}");
    }

    public void Tap() => Play(tap, TapVolume);

    public void GameOver() => Play(gameOver, GameOverVolume);

    public void Fireworks()
    {
        if (!SoundOn() || fireworks.Length == 0) return;
        Play(fireworks[Rng.Range(0, fireworks.Length)], FireworksVolume);
    }

    public void LevelPassed() => Play(levelPassed, LevelPassedVolume);

    static bool SoundOn() => GameData.Instance.Exists() && GameData.Instance.Sound;

    void Play(string clipName, float volume)
    {
        if (!SoundOn()) return;
        var audio = Scene.Current.Services.Audio;
        if (!audio.Clips.TryGet(clipName, out var clip))
        {
            Log.Warning($"{name}: no sound named \"{clipName}\".");
            return;
        }
        if (!audioListinerTransfrom.Exists()) FindListener();
        var at = audioListinerTransfrom.Exists() ? audioListinerTransfrom.position : Vector3.Zero;
        audio.PlayClipAtPoint(clip, at, volume);
    }
}
