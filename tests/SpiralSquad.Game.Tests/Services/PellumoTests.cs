/*
 * Checks what reaches the analytics service, the social SDK and the log when levels start or end,
 * when GameData starts the services, and when the application is paused or the SDK hides the game.
 * The services hang on the scene, so each test reads them from the scene it made. The log is
 * static instead, and is cleared before a test looks for its own lines.
 */
using SpiralSquad.Game.Save;
using SpiralSquad.Game.Services;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Services;

public sealed class PellumoTests : IDisposable
{
    readonly TestDataFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// A new row also needs an arm in the test's switch, because a name without one falls through
    /// to the fail event.
    /// </summary>
    public static TheoryData<string, ProgressionStatus> RoundEvents => new()
    {
        { "round_start", ProgressionStatus.Start },
        { "round_end", ProgressionStatus.Complete },
        { "round_fail", ProgressionStatus.Fail },
    };

    [Theory]
    [MemberData(nameof(RoundEvents))]
    public void A_level_event_reaches_analytics_the_social_sdk_and_the_log(string name, ProgressionStatus status)
    {
        var scene = data.NewScene();
        Log.ClearRecent();
        Action<int, int> fire = name switch
        {
            "round_start" => Pellumo.FireRoundStartEvent,
            "round_end" => Pellumo.FireRoundEndEvent,
            _ => Pellumo.FireRoundFailEvent,
        };

        // Two different numbers reveal swapped arguments. Analytics gets the level padded to five
        // digits, 12 becoming "00012", while the app event and the log carry both plain numbers.
        fire(12, 20);

        Assert.Equal(new ProgressionEvent(status, "00012"), Assert.Single(scene.Services.Analytics.Progressions));
        var appEvent = Assert.Single(scene.Services.Social.AppEvents);
        Assert.Equal(name, appEvent.Name);
        Assert.Null(appEvent.Value);
        Assert.Equal(new Dictionary<string, object> { ["level"] = 12, ["attempt"] = 20 }, appEvent.Parameters);
        Assert.Contains($"{name} 12 20", Log.Recent);
    }

    [Fact]
    public void The_store_starts_both_services_when_enabled_and_reactivates_the_sdk_on_resume()
    {
        var scene = data.NewScene();
        var store = scene.CreateObject("GameData").AddComponent<GameData>();
        var social = scene.Services.Social;
        Assert.True(scene.Services.Analytics.IsInitialized);
        Assert.True(social.IsInitialized);
        scene.Tick(1f / 60f);
        // Taken after start-up and a first frame, so the checks below count just what pausing and
        // resuming add: nothing, then one.
        var activations = social.ActivationCount;

        scene.SendApplicationPause(true);
        Assert.Equal(activations, social.ActivationCount);
        scene.SendApplicationPause(false);
        Assert.Equal(activations + 1, social.ActivationCount);
        Assert.NotNull(store);
    }

    [Fact]
    public void A_social_sdk_that_fails_to_start_leaves_one_log_line_and_the_game_runs_on()
    {
        var scene = data.NewScene(new ServiceSettings { socialInitFails = true });
        Log.ClearRecent();

        scene.CreateObject("GameData").AddComponent<GameData>();

        Assert.Single(Log.Recent, static l => l.Contains("social SDK", StringComparison.Ordinal));
        // The failed SDK must hold up neither analytics nor the first save of the progress file.
        Assert.True(scene.Services.Analytics.IsInitialized);
        Assert.True(File.Exists(data.ProgressFile));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Showing_the_game_again_restores_the_time_scale_it_was_hidden_at(float before)
    {
        var scene = data.NewScene();
        scene.CreateObject("GameData").AddComponent<GameData>();
        scene.Clock.timeScale = before;

        scene.Services.Social.SetGameShown(false);
        Assert.Equal(0f, scene.Clock.timeScale);
        // Hiding a second time must not store the time scale again: it is 0 by now, and a stored 0
        // in place of 1 would leave the game frozen once shown.
        scene.Services.Social.SetGameShown(false);
        scene.Services.Social.SetGameShown(true);

        // The paused skill menu (time scale 0) stays paused when the SDK leaves.
        Assert.Equal(before, scene.Clock.timeScale);
    }

    [Fact]
    public void The_ad_placement_is_named_and_shows_nothing()
    {
        var ads = new Scene().CreateObject("Ads").AddComponent<PellumoAdsManager>();
        // Neither call returns anything to check, so this part passes as long as they do not
        // throw.
        ads.ShowBanner();
        ads.ShowInterstitial();
        Assert.Equal("ad_interstitial_general", ads.interstitialPlacement);
    }
}
