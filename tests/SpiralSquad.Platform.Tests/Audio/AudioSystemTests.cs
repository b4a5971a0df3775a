/*
 * Checks how a request to play a clip becomes an entry in the audio system's record, with a heard
 * volume and pan, and what then reaches the output. The first test builds an AudioSystem directly
 * over a silent output; the others go through a Scene and its Services.Audio. All of them assert
 * on Played, while RecordingAudioOutput shows what was passed on to a device. Distance matters
 * only while a listener is registered, so tests without one expect the requested volume, limited
 * to the allowed range.
 */
namespace SpiralSquad.Platform.Tests.Audio;

public sealed class AudioSystemTests
{
    static readonly AudioClip tap = ClipLibrary.Default.Get(ClipLibrary.Tap);

    [Fact]
    public void Without_a_device_sounds_are_recorded_clamped_and_silent_and_the_log_says_so_once()
    {
        // The recent log is static and outlives a test, so lines left by an earlier one could
        // break the single-line check below.
        Log.ClearRecent();
        var output = new NullAudioOutput("--no-audio");
        var audio = new AudioSystem(output, ClipLibrary.Default);

        // A request of 2 is recorded twice over: as asked (2) and as heard (1). The null clip
        // further down leaves no entry, hence two entries for three calls.
        audio.PlayClipAtPoint(tap, new Vector3(1f, 2f, 3f), 2f);
        audio.PlayClipAtPoint(tap, Vector3.Zero, 0.5f);
        audio.PlayClipAtPoint(null, Vector3.Zero, 1f);

        Assert.Single(Log.Recent, l => l.Contains("Audio is off (--no-audio)", StringComparison.Ordinal));
        Assert.Equal(2, audio.Played.Count);
        Assert.Equal((tap, new Vector3(1f, 2f, 3f), 2f, 1f), (audio.Played[0].Clip, audio.Played[0].Point, audio.Played[0].RequestedVolume, audio.Played[0].Volume));
        Assert.Equal(0.5f, audio.Played[1].Volume);
    }

    /// <summary>
    /// With x, y, z, volume as input, the heard values fit volume divided by distance, with
    /// distances under 1 counting as 1: 1 at 4 units gives 0.25, 0.6 at half a unit stays 0.6. A
    /// request of 2 stops at the device's 0.8, and -3 becomes 0.
    /// </summary>
    [Theory]
    // listener at the origin facing +z, so +x is to its right
    [InlineData(0f, 0f, 0f, 2f, 0.8f, 0f)]
    [InlineData(4f, 0f, 0f, 1f, 0.25f, 1f)]
    [InlineData(-2f, 0f, 0f, 1f, 0.5f, -1f)]
    [InlineData(0f, 0f, 0.5f, 0.6f, 0.6f, 0f)]
    [InlineData(0f, 0f, 8f, -3f, 0f, 0f)]
    public void Distance_fades_and_pans_a_sound_and_the_device_maximum_caps_it(float x, float y, float z, float volume, float heardVolume, float heardPan)
    {
        var scene = new Scene(seed: 1) { RethrowExceptions = true };
        var output = new RecordingAudioOutput(maxVolume: 0.8f);
        // Set before the camera gets its listener, so the listener is added while the audio system
        // over this output is already in place.
        scene.Services = new PlatformServices(null, new ServiceSettings(), output);
        scene.CreateObject("camera").AddComponent<AudioListener>();

        scene.Services.Audio.PlayClipAtPoint(tap, new Vector3(x, y, z), volume);

        var played = Assert.Single(scene.Services.Audio.Played);
        Assert.Equal(heardVolume, played.Volume, 4);
        Assert.Equal(heardPan, played.Pan, 4);
        // A sound faded or clamped to zero still enters Played but is not sent to the output.
        if (heardVolume > 0f) Assert.Equal([(ClipLibrary.Tap, played.Volume, played.Pan)], output.Heard);
        else Assert.Empty(output.Heard);
    }

    [Fact]
    public void A_muted_source_plays_nothing_and_an_unmuted_one_plays_at_its_own_position()
    {
        var scene = new Scene(seed: 1) { RethrowExceptions = true };
        var emitter = scene.CreateObject("emitter");
        emitter.transform.position = new Vector3(0f, 0f, 3f);
        var source = emitter.AddComponent<AudioSource>();
        source.volume = 0.5f;

        source.mute = true;
        source.PlayOneShot(tap, 2f);
        Assert.Empty(scene.Services.Audio.Played);

        source.mute = false;
        // The source multiplies its own volume into the request: 0.5 * 2 = 1, at the emitter's
        // position.
        source.PlayOneShot(tap, 2f);
        // The static call names no scene, yet lands in this one's record; the source's volume of
        // 0.5 does not touch its 0.3.
        AudioSource.PlayClipAtPoint(tap, Vector3.One, 0.3f);
        Assert.Equal([(new Vector3(0f, 0f, 3f), 1f), (Vector3.One, 0.3f)],
            scene.Services.Audio.Played.Select(p => (p.Point, p.RequestedVolume)));
    }

    [Fact]
    public void A_removed_listener_no_longer_fades_sounds()
    {
        var scene = new Scene(seed: 1) { RethrowExceptions = true };
        var camera = scene.CreateObject("camera");
        camera.AddComponent<AudioListener>();
        var audio = scene.Services.Audio;
        Assert.NotNull(audio.Listener);

        scene.Destroy(camera);
        // Destroy takes effect at the end of a frame, so one tick must pass before the listener is
        // gone.
        scene.Tick(1f / 60f);
        audio.PlayClipAtPoint(tap, new Vector3(10f, 0f, 0f), 1f);

        Assert.Null(audio.Listener);
        Assert.Equal(1f, audio.Played[^1].Volume);
    }

    [Fact]
    public void The_record_stays_bounded_in_a_long_session()
    {
        var audio = new Scene(seed: 1).Services.Audio;
        // The loop index serves as the X position, which lets the last assertion identify the
        // newest entry.
        for (var i = 0; i < AudioSystem.RecordLimit * 3; i++) audio.PlayClipAtPoint(tap, new Vector3(i, 0f, 0f), 1f);

        // The count may drop to half the limit because old entries go in batches; the newest one
        // must survive.
        Assert.InRange(audio.Played.Count, AudioSystem.RecordLimit / 2, AudioSystem.RecordLimit);
        Assert.Equal(AudioSystem.RecordLimit * 3 - 1, audio.Played[^1].Point.X);
    }
}
