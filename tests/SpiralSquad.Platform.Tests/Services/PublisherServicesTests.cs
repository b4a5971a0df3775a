/*
 * Checks the services that PlatformServices bundles, both over a data folder and purely in memory.
 * Over a folder, analytics and social events are kept in lists and also appended as JSON lines to
 * logs/analytics.jsonl, settings come from services.json and preferences go to prefs.json. Tests
 * that need special settings or a blocked path therefore write those files before calling
 * ForDataPath. Log.Recent and Log.MinimumLevel are static, so tests that depend on them clear or
 * restore them.
 */
using System.Text.Json;

namespace SpiralSquad.Platform.Tests.Services;

public sealed class PublisherServicesTests
{
    [Fact]
    public void Analytics_and_social_events_are_recorded_and_appended_as_json_lines()
    {
        using var folder = new TempFolder();
        var services = PlatformServices.ForDataPath(folder.Path, NullAudioOutput.InMemory);
        var parameters = new Dictionary<string, object> { ["level"] = 12, ["attempt"] = 20 };

        services.Analytics.Initialize();
        services.Analytics.ProgressionEvent(ProgressionStatus.Start, "00012");
        services.Analytics.DesignEvent("merge_rank_5", 2.5f);
        // Passing ActivateApp as the completion callback makes one call produce two journal lines,
        // social/init and then social/activate_app.
        services.Social.Init(services.Social.ActivateApp);
        services.Social.LogAppEvent("round_start", null, parameters);
        // Changes the caller's dictionary after logging. The recorded event must still say 12, so
        // it cannot share this instance.
        parameters["level"] = 99;

        Assert.Equal([new ProgressionEvent(ProgressionStatus.Start, "00012")], services.Analytics.Progressions);
        Assert.Equal([new DesignEvent("merge_rank_5", 2.5f)], services.Analytics.DesignEvents);
        Assert.True(services.Social.IsInitialized);
        Assert.Equal(1, services.Social.ActivationCount);
        var appEvent = Assert.Single(services.Social.AppEvents);
        Assert.Equal("round_start", appEvent.Name);
        Assert.Null(appEvent.Value);
        Assert.Equal(12, appEvent.Parameters["level"]);
        Assert.Equal(20, appEvent.Parameters["attempt"]);

        var lines = File.ReadAllLines(Path.Combine(folder.Path, "logs", "analytics.jsonl"));
        // The journal keeps call order, and the indexes 1, 2 and 5 used further down rely on it.
        Assert.Equal(["analytics/initialize", "analytics/progression", "analytics/design", "social/init", "social/activate_app", "social/app_event"],
            lines.Select(l => ServiceAndEvent(JsonDocument.Parse(l).RootElement)));
        foreach (var line in lines)
        {
            var time = JsonDocument.Parse(line).RootElement.GetProperty("time").GetString()!;
            Assert.EndsWith("Z", time);
            // AdjustToUniversal keeps the parsed time in UTC. Without it Parse would convert to
            // local time, and the difference from UtcNow would be off by the zone offset.
            Assert.True(DateTime.UtcNow - DateTime.Parse(time, null, System.Globalization.DateTimeStyles.AdjustToUniversal) < TimeSpan.FromMinutes(5), time);
        }
        var progression = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("start", progression.GetProperty("status").GetString());
        Assert.Equal("00012", progression.GetProperty("progression").GetString());
        Assert.Equal(2.5, JsonDocument.Parse(lines[2]).RootElement.GetProperty("value").GetDouble());
        var app = JsonDocument.Parse(lines[5]).RootElement;
        Assert.Equal("round_start", app.GetProperty("name").GetString());
        // A missing value is written as an explicit null. GetProperty would throw if the property
        // were left out.
        Assert.Equal(JsonValueKind.Null, app.GetProperty("value").ValueKind);
        Assert.Equal(12, app.GetProperty("parameters").GetProperty("level").GetInt32());
        Assert.Equal(20, app.GetProperty("parameters").GetProperty("attempt").GetInt32());

        // A later run appends to the same journal.
        var again = PlatformServices.ForDataPath(folder.Path, NullAudioOutput.InMemory);
        again.Analytics.ProgressionEvent(ProgressionStatus.Fail, "00012");
        var after = File.ReadAllLines(Path.Combine(folder.Path, "logs", "analytics.jsonl"));
        // The earlier lines must survive unchanged as a prefix, which shows that the second set of
        // services appended and did not start the file anew.
        Assert.Equal(lines, after[..lines.Length]);
        Assert.Equal("fail", JsonDocument.Parse(after[^1]).RootElement.GetProperty("status").GetString());
    }

    [Fact]
    public void Settings_can_make_the_social_sdk_fail_to_initialise_and_the_completion_callback_still_runs()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "services.json"), """{"socialInitFails":true}""");
        var services = PlatformServices.ForDataPath(folder.Path, NullAudioOutput.InMemory);
        // Starts as null so that a callback that never runs is caught too: Assert.False fails on
        // null as well as on true.
        bool? initializedInCallback = null;

        services.Social.Init(() => initializedInCallback = services.Social.IsInitialized);

        Assert.False(initializedInCallback);
        Assert.False(services.Social.IsInitialized);
        Assert.Equal("", services.Settings.socialAppId);
        // Single also proves that the failed start left exactly one line in the journal.
        var line = JsonDocument.Parse(File.ReadAllLines(services.JournalPath!).Single()).RootElement;
        Assert.False(line.GetProperty("initialized").GetBoolean());
    }

    [Fact]
    public void The_hide_game_callback_hears_when_the_sdk_covers_and_uncovers_the_game()
    {
        var social = PlatformServices.InMemory().Social;
        var heard = new List<bool>();
        social.Init(null, heard.Add);
        // Re-initialising without a hide-game callback keeps the first one.
        social.Init(social.ActivateApp);

        social.SetGameShown(false);
        social.SetGameShown(true);

        Assert.Equal([false, true], heard);
        // Only the second Init passed ActivateApp, so there is one activation against two
        // initialisations.
        Assert.Equal(1, social.ActivationCount);
        Assert.Equal(2, social.InitCount);
    }

    [Fact]
    public void An_unwritable_journal_or_unreadable_settings_never_stop_the_services()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "services.json"), "{ not json");
        // A file where the logs folder should be makes every append fail.
        File.WriteAllText(Path.Combine(folder.Path, "logs"), "");
        // Cleared before the services are built, so that the Assert.Single checks below count only
        // what this test causes.
        Log.ClearRecent();

        var services = PlatformServices.ForDataPath(folder.Path, NullAudioOutput.InMemory);
        services.Analytics.DesignEvent("one");
        services.Analytics.DesignEvent("two");

        Assert.Equal(2, services.Analytics.DesignEvents.Count);
        // Settings that cannot be parsed fall back to their defaults.
        Assert.False(services.Settings.socialInitFails);
        Assert.Single(Log.Recent, l => l.Contains("Service settings ignored", StringComparison.Ordinal));
        // Two events failed to reach the journal but only one line reports it, so a lasting fault
        // does not flood the log.
        Assert.Single(Log.Recent, l => l.Contains("cannot be written", StringComparison.Ordinal));
        // The broken settings file stays as it was, so whoever edited it can still repair it.
        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(folder.Path, "services.json")));
    }

    [Fact]
    public void Haptic_pulses_are_recorded_in_order_and_logged_at_debug_level()
    {
        // The level is shared by the whole process. The finally block puts it back even when an
        // assertion throws, so later tests do not run at debug level.
        var before = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            Log.ClearRecent();
            var haptics = new Scene(seed: 1).Services.Haptics;
            var cues = new List<HapticPattern>();
            // The event must deliver the same patterns in the same order as the Played list.
            haptics.Pulsed += cues.Add;
            haptics.Play(HapticPattern.LightImpact);
            haptics.Play(HapticPattern.Failure);

            Assert.Equal([HapticPattern.LightImpact, HapticPattern.Failure], haptics.Played);
            Assert.Equal(haptics.Played, cues);
            Assert.Contains(Log.Recent, l => l.Contains("Failure", StringComparison.Ordinal));
        }
        finally
        {
            Log.MinimumLevel = before;
        }
    }

    [Fact]
    public void Every_new_scene_starts_with_its_own_memory_only_services()
    {
        var first = new Scene(seed: 1);
        first.Services.Haptics.Play(HapticPattern.Success);
        first.Services.Preferences.SetInt("k", 3);

        // Uses the same seed as the first scene, so equal seeds must not lead to shared services.
        var second = new Scene(seed: 1);

        Assert.NotSame(first.Services, second.Services);
        Assert.Empty(second.Services.Haptics.Played);
        // An unset key reads as 0, so the 3 stored through the first scene would show up here if
        // the stores were shared.
        Assert.Equal(0, second.Services.Preferences.GetInt("k"));
        Assert.Null(second.Services.DataPath);
        Assert.Null(second.Services.JournalPath);
        Assert.False(second.Services.Audio.Output.IsAvailable);
    }

    [Fact]
    public void Preferences_live_in_prefs_json_under_the_data_path()
    {
        using var folder = new TempFolder();
        var services = PlatformServices.ForDataPath(folder.Path, NullAudioOutput.InMemory);
        services.Preferences.SetString("name", "ada");
        services.Preferences.Save();

        // Opened before the flush, so the saved name must be readable whether or not it has
        // reached the disk yet.
        var reopened = PlatformServices.ForDataPath(folder.Path, NullAudioOutput.InMemory);
        Assert.Equal("ada", reopened.Preferences.GetString("name"));
        // Drains the shared writer first, so the file check does not race a write that is still
        // pending.
        SaveWriter.Shared.Flush();
        Assert.True(File.Exists(Path.Combine(folder.Path, "prefs.json")));
    }

    /// <summary>
    /// Gives a compact form such as "social/init" for comparing whole sequences. A line lacking
    /// either property throws and so fails the test.
    /// </summary>
    static string ServiceAndEvent(JsonElement e) => $"{e.GetProperty("service").GetString()}/{e.GetProperty("event").GetString()}";
}
