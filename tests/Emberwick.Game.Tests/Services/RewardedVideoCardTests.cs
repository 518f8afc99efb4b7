/*
 * Plays through rewarded videos and the cross-promotion card as a player would, with the simulated
 * ad service set up by a JSON text in the data folder. Game starts most of these runs and leaves
 * them in play, past the home screen; a test then waits for a video to load, asks for a boost and
 * taps the card's controls. Results are read from the drawn card, the boost, the preferences and
 * the recorded events. A request takes effect on the card in the next frame, so a frame is run
 * between asking and checking.
 */
using System.Text.Json;
using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Services;

/// <summary>The ad service as a player sees it: the video card over the paused game, its controls, failures and retries, the cross-promotion card.</summary>
public class RewardedVideoCardTests
{
    /// <summary>
    /// The text becomes the settings file in the data folder, where it overrides the shipped
    /// settings key by key; the default "{}" changes nothing. The home screen is left before
    /// returning, so a test that needs it builds its own fixture.
    /// </summary>
    private static GameFixture Game(string adService = "{}")
    {
        var g = new GameFixture(dir => File.WriteAllText(Path.Combine(dir, AdMediationSdk.SettingsFile), adService));
        g.host.Frames(3);
        g.host.TapControl(HomeScreen.StartButtonName);
        Master.Tutorial = false;
        g.AddSword(600);
        return g;
    }

    private static bool Drawn(GameFixture g, string name) => g.host.scene.Find(name)?.activeInHierarchy ?? false;

    [Fact]
    public void A_boost_video_played_through_the_card_pauses_the_game_and_pays_the_boost_at_its_end()
    {
        using var g = Game();
        Videos.WaitUntilLoaded(g.host);
        g.master.BoostVideo(Master.BoostType.HammerPower);
        g.host.Frame();
        Assert.True(Drawn(g, AdServiceView.VideoCardName) && Drawn(g, AdServiceView.CloseEarlyButtonName));
        Assert.False(Drawn(g, AdServiceView.CloseButtonName));

        // Half way: the game stands still under the card, the bar has moved and nothing is paid yet.
        double money = g.master.money;
        g.host.RunSeconds(Videos.sdk.rewardedVideoSeconds / 2f);
        Assert.Equal(money, g.master.money);
        // Game time is stopped while the bar still advances, so the video's progress cannot depend
        // on scaled time.
        Assert.Equal(0f, Time.timeScale);
        var fill = g.host.scene.Find("ProgressFill")!.GetComponent<Image>()!;
        // Half the video should fill 0.5 of the bar; the margin of 0.1 each way allows for the
        // frames around the start.
        Assert.InRange(fill.fillAmount, 0.4f, 0.6f);
        Assert.Null(g.master.currentBoost);

        Assert.True(g.host.RunUntil(() => Videos.sdk.rewardedCompleted, Videos.sdk.rewardedVideoSeconds));
        // Completion ends the wait, and one more frame lets the card swap its buttons and text.
        g.host.Frame();
        Assert.Equal(Master.BoostType.HammerPower, g.master.currentBoost!.boostType);
        Assert.True(Drawn(g, AdServiceView.CloseButtonName));
        Assert.False(Drawn(g, AdServiceView.CloseEarlyButtonName));
        Assert.Equal(AdServiceView.RewardEarnedText, g.host.scene.Find("Status")!.GetComponent<Text>()!.text);

        g.host.TapControl(AdServiceView.CloseButtonName);
        g.host.Frame();
        Assert.False(Drawn(g, AdServiceView.VideoCardName));
        Assert.False(AppLovinHandler.instance!.displayingRewarded);
        // Closing the card, not reaching the video's end, is the step after which time is checked
        // to run again.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, Prefs.GetInt("RewardWatched"));
        Assert.Contains(g.AnalyticsEvents(), e => e.name == "Rewarded Ad Complete");
        // The next video is on its way.
        Videos.WaitUntilLoaded(g.host);
    }

    [Fact]
    public void Closed_early_a_video_pays_nothing_and_counts_as_watched_and_its_tap_target_counts_clicks()
    {
        using var g = Game();
        Videos.WaitUntilLoaded(g.host);
        g.master.BoostVideo(Master.BoostType.MiningPower);
        g.host.Frame();
        g.host.TapControl(AdServiceView.VideoTapTargetName);
        g.host.TapControl("LearnMore");
        // Both the video area and the "LearnMore" control count, giving 2, while click_reward_1 is
        // sent for the first click and not repeated for the second.
        Assert.Equal(2, Prefs.GetInt("RewardClicked"));
        Assert.Single(g.AttributionEvents(), e => e.name == "click_reward_1");

        g.host.TapControl(AdServiceView.CloseEarlyButtonName);
        // Runs on for longer than the whole video, so a reward still pending after the early close
        // would have been paid by now.
        g.host.RunSeconds(Videos.sdk.rewardedVideoSeconds + 1f);
        Assert.Null(g.master.currentBoost);
        Assert.False(AppLovinHandler.instance!.displayingRewarded || Drawn(g, AdServiceView.VideoCardName));
        // Watched counts videos that were closed, finished or not; the completion event checked
        // next is what sets a finished one apart.
        Assert.Equal(1, Prefs.GetInt("RewardWatched"));
        Assert.DoesNotContain(g.AnalyticsEvents(), e => e.name == "Rewarded Ad Complete");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_failed_load_is_tried_again_after_5_seconds()
    {
        // Equal minimum and maximum make each load take exactly 0.2 s, which the timing below
        // relies on.
        using var g = Game("{\"loadFailures\":1,\"loadSecondsMin\":0.2,\"loadSecondsMax\":0.2}");
        var sdk = Videos.sdk;
        Assert.True(g.host.RunUntil(() => sdk.loadsFailed == 1, 2f));
        // Stops 0.2 s short of the retry, when nothing may be loading. The 0.3 s that follow end
        // 0.1 s past it, inside the 0.2 s load, so the retry is caught while under way.
        g.host.RunSeconds(AppLovinHandler.LoadRetryDelay - 0.2f);
        Assert.False(sdk.rewardedLoading || sdk.rewardedLoaded);
        g.host.RunSeconds(0.3f);
        Assert.True(sdk.rewardedLoading);
        Videos.WaitUntilLoaded(g.host);
        Assert.Equal(1, sdk.loadsFailed);
    }

    [Fact]
    public void A_failed_display_shows_no_card_and_loads_again_at_once()
    {
        using var g = Game("{\"displayFailures\":1}");
        Videos.WaitUntilLoaded(g.host);
        g.master.BoostVideo(Master.BoostType.SwordValue);
        // The flag is set as soon as the video is requested; the failure arrives with the next
        // frame and clears it.
        Assert.True(AppLovinHandler.instance!.displayingRewarded);
        g.host.Frame();
        Assert.False(AppLovinHandler.instance.displayingRewarded || Drawn(g, AdServiceView.VideoCardName));
        Assert.True(Videos.sdk.rewardedLoading);
        Videos.WaitUntilLoaded(g.host);
        // The single display failure from the settings is used up, so the second request has to
        // show the card.
        g.master.BoostVideo(Master.BoostType.SwordValue);
        g.host.Frame();
        Assert.True(Drawn(g, AdServiceView.VideoCardName));
    }

    [Fact]
    public void No_fill_means_no_video_and_the_request_does_nothing()
    {
        using var g = Game("{\"rewardedVideoAvailable\":false,\"loadSecondsMax\":0.5}");
        g.host.RunSeconds(3f);
        g.master.BoostVideo(Master.BoostType.SwordValue);
        g.host.Frame();
        Assert.False(AppLovinHandler.instance!.displayingRewarded || Drawn(g, AdServiceView.VideoCardName));
        // At least one failed load shows that a video was asked for and refused, so its absence is
        // not due to a request never made.
        Assert.True(Videos.sdk.loadsFailed >= 1);
    }

    [Fact]
    public void The_cross_promotion_card_shows_where_the_service_placed_it_on_the_home_screen_and_goes_with_it()
    {
        // Uses the fixture directly because Game would already have left the home screen, and the
        // card with it.
        using var g = new GameFixture();
        g.host.Frames(3);
        Assert.True(Drawn(g, AdServiceView.CrossPromoName));
        var rect = g.host.scene.Find(AdServiceView.CrossPromoName)!.GetComponent<RectTransform>()!.screenRect;
        // 10 % from the left, 30 % from the top, 35 % of the screen each way (screen rows counted from the bottom).
        Assert.Equal(0.10f * Screen.width, rect.xMin, 1f);
        Assert.Equal(0.35f * Screen.width, rect.width, 1f);
        // yMax is the card's upper edge measured from the bottom: on a screen 1000 high, 30 % from
        // the top is 700. The last argument allows one pixel of rounding.
        Assert.Equal((1f - 0.30f) * Screen.height, rect.yMax, 1f);
        Assert.Equal(0.35f * Screen.height, rect.height, 1f);
        Assert.NotNull(g.host.scene.Find(AdServiceView.CrossPromoName)!.GetComponent<Image>()!.sprite);

        g.host.TapControl(HomeScreen.StartButtonName);
        g.host.Frame();
        Assert.False(Drawn(g, AdServiceView.CrossPromoName));
    }

    [Fact]
    public void Settings_come_from_the_shipped_file_and_the_data_folder_overrides_them_key_by_key()
    {
        string shipped = File.ReadAllText(Assets.Path("data/" + AdMediationSdk.SettingsFile));
        using var doc = JsonDocument.Parse(shipped);
        // The expected keys are read from the shipped files, so replacing them there needs no
        // change here as long as their form stays the same.
        string key = doc.RootElement.GetProperty("sdkKey").GetString()!;
        string devKey = JsonDocument.Parse(File.ReadAllText(Assets.Path("data/" + AppsFlyerHandler.SettingsFile))).RootElement.GetProperty("devKey").GetString()!;

        using var g = new GameFixture(dir =>
        {
            // Each file overrides one key, so the other values checked below must still come from
            // the shipped settings.
            File.WriteAllText(Path.Combine(dir, AdMediationSdk.SettingsFile), "{\"rewardedVideoSeconds\":2.5}");
            File.WriteAllText(Path.Combine(dir, AppsFlyerHandler.SettingsFile), "{\"appId\":\"org.example.other\"}");
        });
        g.host.Frames(3);
        var sdk = Videos.sdk;
        Assert.Equal(2.5f, sdk.rewardedVideoSeconds);
        Assert.Equal(key, sdk.sdkKey);
        Assert.Equal(86, key.Length);
        Assert.Matches("^[0-9a-f]{16}$", AppLovinHandler.instance!.rewardedAdUnitId);
        Assert.Equal("org.example.other", AppsFlyerHandler.client.appId);
        Assert.Equal(devKey, AppsFlyerHandler.client.key);
        Assert.Matches("^[A-Za-z]{22}$", devKey);

        // Waits for the delayed start events, so that the search below covers the lines they
        // write.
        g.host.RunSeconds(AppLovinHandler.StartEventsDelay + 1f);
        // Keys and identifiers never reach the log or the recorded events.
        string written = string.Join("\n", Directory.GetFiles(g.dataDir).Where(f => f.EndsWith(".jsonl") || f.EndsWith(".log")).Select(File.ReadAllText))
            + string.Join("\n", Log.Entries.Select(e => e.message));
        foreach (var secret in new[] { key, devKey, sdk.rewardedAdUnitId }) Assert.DoesNotContain(secret, written);
    }
}
