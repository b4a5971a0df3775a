namespace SpiralSquad.Platform;

/// <summary>A sound emitter on an object: plays one-shot clips at its position unless muted.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool mute;

    /// <summary>Plays <paramref name="oneShot"/> once at this object's position, at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (mute || oneShot is null || !this.Exists() || gameObject.scene is not { } scene) return;
        scene.Services.Audio.PlayClipAtPoint(oneShot, transform.position, volume * volumeScale);
    }

    /// <summary>Plays <see cref="clip"/> once.</summary>
    public void Play() => PlayOneShot(clip);

    /// <summary>Plays a clip once at a point through the current scene's audio.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f) =>
        Scene.Current.Services.Audio.PlayClipAtPoint(clip, position, volume);
}
