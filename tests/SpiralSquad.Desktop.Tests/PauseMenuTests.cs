/*
 * Drives PauseMenu through its row numbers and checks what a choice does to the host settings, the
 * platform services and the running game. Each test works on its own temporary data directory, and
 * saving is proved by reading that directory again. The tests on the real game load it with
 * GameSceneLoader and then reach it through static instances such as GameData.Instance, so the
 * load has to come first. The last test runs a window loop instead and steers it with Escape.
 */
using SpiralSquad.Desktop.Hosting;

namespace SpiralSquad.Desktop.Tests;

public class PauseMenuTests
{
    [Fact]
    public void Each_switch_applies_to_its_service_and_is_saved_for_the_next_run()
    {
        var dir = WindowFixture.TempDir();
        var services = PlatformServices.ForDataPath(dir, new NullAudioOutput("test"));
        var settings = HostSettings.Load(services.Preferences);
        Assert.True(settings.Sound && settings.VibrationCue && settings.ScreenShake && settings.PauseOnFocusLoss);
        var menu = new PauseMenu(settings, services);
        // Rows 0, 2 and 3 switch sound, screen shake and pause on focus loss. Row 1, the vibration
        // cue, is left alone to show that saving the others keeps it on.
        menu.Choose(0);
        menu.Choose(2);
        menu.Choose(3);
        Assert.Equal(0f, services.Audio.MasterVolume);
        Assert.False(services.CameraShake.Enabled);

        // A second set of services on the same directory sees only what was written there, and no
        // save was asked for beyond Choose.
        var again = PlatformServices.ForDataPath(dir, new NullAudioOutput("test"));
        var reloaded = HostSettings.Load(again.Preferences);
        Assert.False(reloaded.Sound);
        Assert.True(reloaded.VibrationCue);
        Assert.False(reloaded.ScreenShake);
        Assert.False(reloaded.PauseOnFocusLoss);
        reloaded.ApplyTo(again);
        Assert.Equal(0f, again.Audio.MasterVolume);

        menu.Open();
        // Row 5 resumes by closing the menu; row 6 raises QuitRequested.
        menu.Choose(5);
        Assert.False(menu.IsOpen);
        menu.Choose(6);
        Assert.True(menu.QuitRequested);
    }

    [Fact]
    public void In_the_game_the_sound_row_flips_the_progress_record_switch_not_the_window_one()
    {
        var dir = WindowFixture.TempDir();
        var services = PlatformServices.ForDataPath(dir, new NullAudioOutput("test"));
        var load = GameSceneLoader.Create(new HostOptions(DataDir: dir, Headless: true, Seed: 1), services);
        load.Scene!.Tick(1f / 60f);
        // The window's switch starts off while the game's is on. If the row flipped the wrong one,
        // settings.Sound would turn true and the game's would stay on.
        var settings = new HostSettings { Sound = false };
        var menu = new PauseMenu(settings, services, load.Sound);

        menu.Choose(0);

        Assert.False(SpiralSquad.Game.Save.GameData.Instance!.Sound);
        // The progress record is written through SaveWriter, so it has to be flushed before the
        // file is read.
        SaveWriter.Shared.Flush();
        Assert.Contains("\"sound\":false", File.ReadAllText(Path.Combine(dir, "data", "USER_DATA.json")), StringComparison.Ordinal);
        Assert.False(settings.Sound);
        menu.Choose(0);
        Assert.True(SpiralSquad.Game.Save.GameData.Instance!.Sound);
    }

    [Fact]
    public void Resume_leaves_a_skill_menu_pause_in_force_and_Restart_level_rebuilds_the_level_unpaused()
    {
        var dir = WindowFixture.TempDir();
        var services = PlatformServices.ForDataPath(dir, new NullAudioOutput("test"));
        var load = GameSceneLoader.Create(new HostOptions(DataDir: dir, Headless: true, Seed: 1), services);
        var scene = load.Scene!;
        for (var i = 0; i < 3; i++) scene.Tick(1f / 60f);
        var level = SpiralSquad.Game.Save.GameData.Instance!.CurrentLvl;
        var ui = SpiralSquad.Game.Presentation.GameUI.Instance!;
        SpiralSquad.Game.Core.GameManager.Instance!.Fight();
        // What the skill menu does when it opens.
        ui.ActiveButton(SpiralSquad.Game.Presentation.GameUI.PanelSkills, true);
        scene.Clock.timeScale = 0f;
        var menu = new PauseMenu(new HostSettings(), services, load.Sound, restartLevel: load.RestartLevel);

        menu.Open();
        Assert.Equal(5, menu.Selected);
        menu.Choose(menu.Selected);
        Assert.False(menu.IsOpen);
        // Closing the menu must not set the time scale back to 1, since the skill panel still
        // holds the game paused.
        Assert.Equal(0f, scene.Clock.timeScale);

        menu.Open();
        // One row up from Resume is row 4, Restart level.
        menu.MoveSelection(-1);
        menu.Choose(menu.Selected);
        scene.Tick(1f / 60f);
        Assert.Equal(1f, scene.Clock.timeScale);
        Assert.False(ui.Buttons[SpiralSquad.Game.Presentation.GameUI.PanelSkills]!.ActiveSelf);
        // A different level object shows that the level was rebuilt and not just unpaused.
        Assert.NotSame(level, SpiralSquad.Game.Save.GameData.Instance!.CurrentLvl);
        Assert.True(SpiralSquad.Game.Core.GameManager.Instance!.BoardSetting!.gameObject.activeInHierarchy);
        // The selection is still on row 4, and 4 - 6 = -2 wraps round the seven rows to 5.
        menu.MoveSelection(-6);
        Assert.Equal(5, menu.Selected);
    }

    [Fact]
    public void Esc_closes_the_game_panel_first_then_opens_the_menu_which_holds_the_game_still()
    {
        WindowFixture.SkipWithoutDisplay();
        var panelOpen = true;
        var panelCloses = 0;
        WindowLoop? window = null;
        var frozenAt = -1;
        var dir = WindowFixture.TempDir();
        var shot = Path.Combine(dir, "menu.png");
        var code = WindowFixture.Play((o, s) =>
        {
            var made = DemoScene.Create(o, s);
            return SceneLoad.Ready(made.Scene!, () =>
            {
                // Returning true means the key press was used up by closing the panel; false lets
                // the loop open its menu.
                if (!panelOpen) return false;
                panelOpen = false;
                panelCloses++;
                return true;
            });
        }, dir, shot, run =>
        {
            window = run.Loop;
            run.Frames(3);
            run.Loop.Escape();
            Assert.Equal(1, panelCloses);
            Assert.False(run.Loop.Menu.IsOpen);
            run.Frames(3);
            run.Loop.Escape();
            Assert.True(run.Loop.Menu.IsOpen);
            // Taken as the menu opens, to be compared with the clock after 12 more drawn frames.
            frozenAt = WindowRun.Scene.Clock.frameCount;
            run.Frames(12);
        });
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(1, panelCloses);
        Assert.True(window!.Menu.IsOpen);
        // The script asks for 18 frames, and the loop draws one more.
        Assert.Equal(3 + 3 + 12 + 1, window.FramesDrawn);
        // Frames go on being drawn, but the game stopped where the menu opened.
        Assert.Equal(frozenAt, Scene.Current.Clock.frameCount);
        var pixels = WindowFixture.ReadPng(shot);
        var resume = window.Menu.RowRect(4);
        // Samples 4 pixels inside the row's left edge at half its height, where the row's bluish
        // fill is expected.
        var c = pixels[(int)(resume.X + 4), (int)(resume.Y + resume.Height / 2)];
        Assert.True(c.B > c.R && c.R is > 40 and < 90, $"no menu row drawn at the Resume button: {c}");
    }
}
