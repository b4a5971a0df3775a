/*
 * Checks which sounds and vibrations the game asks for, using the scene's audio and haptics
 * services, which record requests in lists. A test clears those lists after its setup, triggers
 * operations and then reads names, volumes and positions. The triggers are direct AudioManager
 * calls, a merge on the board or an end panel being shown. The clearing must come first, or sounds
 * from the start-up would be counted.
 */
using SpiralSquad.Game.Presentation;
using SpiralSquad.Game.Tests.Board;

namespace SpiralSquad.Game.Tests.Presentation;

public class SoundAndHapticsTests
{
    static AudioManager Audio(BoardWorld world) => world.Scene.FindFirst<AudioManager>()!;

    [Fact]
    public void With_sound_on_each_operation_plays_its_clip_at_the_listener_with_its_volume()
    {
        using var world = BoardWorld.Start();
        var audio = Audio(world);
        var played = world.Scene.Services.Audio;
        played.ClearPlayed();
        audio.Tap();
        audio.GameOver();
        audio.LevelPassed();
        // Twelve calls give the choice of clip room to vary; at least two different names must
        // turn up below.
        for (var i = 0; i < 12; i++) audio.Fireworks();
        var sounds = played.Played;
        Assert.Equal([("tap", 2f), ("game_over", 2f), ("level_passed", 1.2f)], sounds.Take(3).Select(s => (s.Clip.Name, s.RequestedVolume)));
        var bangs = sounds.Skip(3).ToList();
        Assert.Equal(12, bangs.Count);
        Assert.All(bangs, s => Assert.Equal(1.5f, s.RequestedVolume));
        Assert.True(bangs.Select(s => s.Clip.Name).Distinct().Count() > 1, "fireworks always picked the same clip");
        Assert.All(sounds, s => Assert.Equal(audio.audioListinerTransfrom!.position, s.Point));
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_with_vibration_off_a_merge_makes_no_pulse()
    {
        using var world = BoardWorld.Start(sound: false, vibration: false);
        world.AddFixtureBoard(3);
        // Each entry is x, z and rank: two rank 0 bots that can merge.
        world.SetBoard((1, 0, 0), (1, 2, 0));
        world.Scene.Services.Audio.ClearPlayed();
        world.Scene.Services.Haptics.ClearPlayed();
        var audio = Audio(world);
        audio.Tap();
        audio.GameOver();
        audio.LevelPassed();
        audio.Fireworks();
        world.Drag(world.Cell(1, 0), world.Cell(1, 2));
        // Rank 1 proves that the merge took place, so the empty haptics list is due to the setting
        // and not to a failed drag.
        Assert.Equal(1, world.RankAt(1, 2));
        Assert.Empty(world.Scene.Services.Audio.Played);
        Assert.Empty(world.Haptics);
    }

    [Fact]
    public void Every_HUD_button_taps_and_the_end_panels_play_their_sounds_when_shown()
    {
        using var world = BoardWorld.Start();
        var buttons = new List<Button>();
        // Inactive objects are included because the buttons of closed panels must tap as well.
        world.Ui.GetComponentsInChildren(buttons, includeInactive: true);
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
            Assert.Contains(button.onClick.bindings, b => b.method == nameof(AudioManager.Tap));

        var played = world.Scene.Services.Audio;
        played.ClearPlayed();
        world.Ui.ActiveButton(GameUI.PanelLost, true);
        Assert.Equal(["game_over"], played.Played.Select(s => s.Clip.Name));

        played.ClearPlayed();
        world.Ui.ActiveButton(GameUI.PanelWon, true);
        // The fireworks follow over time, so frames must pass before counting them; level_passed
        // still has to come first.
        world.Tick(120);
        var names = played.Played.Select(s => s.Clip.Name).ToList();
        Assert.Equal("level_passed", names[0]);
        Assert.True(names.Count(n => n.StartsWith("firework", StringComparison.Ordinal)) >= 2, string.Join(", ", names));
    }
}
