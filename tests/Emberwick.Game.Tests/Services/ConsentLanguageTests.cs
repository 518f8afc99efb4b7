/*
 * A full game runs in these tests while the language is switched, to show that the consent menu,
 * the banner and the video card change their texts at once. Game writes the advertising settings
 * that decide whether the consent menu opens, taps and frames bring up the wanted view, and
 * LanguageChecks switches the language and returns the texts found. A separate theory pins the
 * Chinese wording in the string table itself.
 */
using Emberwick.Game.Tests.Core;
using Emberwick.Game.Tests.UI.Panels;

namespace Emberwick.Game.Tests.Services;

/// <summary>The consent menu, its banner and the video card in both languages, relabelled in the frame of a switch.</summary>
public sealed class ConsentLanguageTests : IDisposable
{
    /// <summary>
    /// The language is held in static state and outlives the game, so it is set back to Chinese
    /// after each test; otherwise a later test would start in English.
    /// </summary>
    public void Dispose() => Strings.Use(Strings.Chinese);

    /// <summary>
    /// The settings text is written before the game starts, because the advertising service has to
    /// find it then. A consentDialogState of 1 brings up the menu, while the video test's empty
    /// object lets it go straight to the home screen.
    /// </summary>
    private static GameFixture Game(string adService) =>
        new(dir => File.WriteAllText(Path.Combine(dir, AdMediationSdk.SettingsFile), adService));

    private static SceneObject Find(GameFixture g, string name) => g.host.scene.Find(name)!;

    /// <summary>
    /// The texts are read from the table without formatting, so the countdown is expected with its
    /// {0} placeholder still in place.
    /// </summary>
    [Theory]
    [InlineData("consent.start.title", "你的隐私")]
    [InlineData("consent.start.body", "Emberwick 使用分析服务来改进游戏，并通过广告服务提供奖励视频。只有在你同意后，我们才会收集数据并展示个性化广告。你可以随时在设置中更改选择。")]
    [InlineData("consent.warning.title", "确定不同意吗?")]
    [InlineData("consent.warning.body", "不同意时不会发送任何分析数据，奖励视频也无法观看：加速、双倍离线奖励和视频升级都将不可用。你的选择已保存，之后可以在设置的隐私设置中更改。")]
    [InlineData("consent.banner", "分析和广告已关闭 · 点此更改")]
    [InlineData("consent.privacyPolicy", "隐私政策")]
    [InlineData("consent.terms", "服务条款")]
    [InlineData("consent.accept", "接受")]
    [InlineData("consent.refuse", "拒绝")]
    [InlineData("consent.back", "返回")]
    [InlineData("consent.continue", "继续")]
    [InlineData("ads.tag", "广告")]
    [InlineData("ads.playing", "奖励视频")]
    [InlineData("ads.learnMore", "了解更多")]
    [InlineData("ads.rewardEarned", "奖励已获得!")]
    [InlineData("ads.countdown", "奖励将在 {0} 秒后发放")]
    [InlineData("ads.close", "关闭")]
    public void The_chinese_table_holds_the_consent_and_video_texts_as_they_always_read(string key, string chinese) =>
        Assert.Equal(chinese, Strings.In(Strings.Chinese, key));

    [Fact]
    public void Both_pages_of_the_consent_menu_relabel_in_the_frame_of_the_switch_and_the_switch_keeps_its_state()
    {
        using var g = Game("{\"consentDialogState\":1}");
        g.host.Frames(3);
        // A function instead of the object itself, so each check looks the menu up again in the
        // current scene.
        var menu = () => Find(g, ConsentView.DialogName);
        var start = LanguageChecks.AssertRelabels(g.host, menu);
        Assert.Contains("Your Privacy", start);
        Assert.Contains("Analytics & Ads: Off", start);

        // Refusing opens the second page, which the first check could not see, so it gets a
        // language switch of its own below.
        g.host.TapControl(ConsentView.RefuseButtonName);
        g.host.Frame();
        Assert.True(Find(g, "GDPRWarningPage").activeInHierarchy);
        LanguageChecks.Switch(g.host, Strings.English);
        var warning = LanguageChecks.Texts(menu());
        // No Chinese character may remain on the page, which also catches a label that nobody
        // listed by name.
        Assert.All(warning, t => Assert.DoesNotMatch(LanguageChecks.Cjk(), t));
        Assert.Contains("Continue", warning);
        LanguageChecks.AssertFits(g.host);
        // The state behind the switch stays the stored wording: switching it in English still gives consent.
        g.host.TapControl(ConsentView.WarningToggleName);
        g.host.Frame();
        // Flipping the switch is enough: consent is stored as not revoked and the menu closes
        // without a tap on Continue.
        Assert.Equal(0, Prefs.GetInt("GDPRConsentRevoked"));
        Assert.False(g.ui.GDPRConsentDialouge.shown);
    }

    [Fact]
    public void The_banner_relabels_in_the_frame_of_the_switch()
    {
        using var g = Game("{\"consentDialogState\":1}");
        g.host.Frames(3);
        // The banner appears only after refusing and then continuing. Each tap is followed by a
        // frame so that the next button is there to be tapped.
        g.host.TapControl(ConsentView.RefuseButtonName);
        g.host.Frame();
        g.host.TapControl(ConsentView.ContinueButtonName);
        g.host.Frame();
        var english = LanguageChecks.AssertRelabels(g.host, () => Find(g, ConsentView.BannerName));
        // The whole list is compared, so the banner must hold this one text and nothing else.
        Assert.Equal(["Analytics & ads are off · Tap to change"], english);
    }

    [Fact]
    public void The_video_card_relabels_while_it_plays_and_once_the_reward_is_earned()
    {
        using var g = Game("{}");
        g.host.Frames(3);
        g.host.TapControl(HomeScreen.StartButtonName);
        Master.Tutorial = false;
        // The video has to be loaded before the boost asks for it, or there would be no card to
        // find.
        Videos.WaitUntilLoaded(g.host);
        g.master.BoostVideo(Master.BoostType.HammerPower);
        g.host.Frame();
        var card = () => Find(g, AdServiceView.VideoCardName);
        // The opaque card covers the whole view, the station meter under it included, which the layout audit
        // counts against any text over the meter in either language: that one fault is left out here.
        const string meter = "lies on the station meter";
        var playing = LanguageChecks.AssertRelabels(g.host, card, meter);
        Assert.Contains("Rewarded Video", playing);
        Assert.Contains("Learn More", playing);
        // The seconds between the two fixed parts depend on how far the video has played, so only
        // the start and the end are compared.
        Assert.Contains(playing, t => t.StartsWith("Reward in ", StringComparison.Ordinal) && t.EndsWith(" s", StringComparison.Ordinal));

        // Runs the game until the reward is reported, for at most one second longer than the video
        // lasts, so a reward that never comes fails here instead of hanging.
        Assert.True(g.host.RunUntil(() => Videos.sdk.rewardedCompleted, Videos.sdk.rewardedVideoSeconds + 1f));
        // One more frame lets the card replace the countdown with the reward text before it is
        // read.
        g.host.Frame();
        var earned = LanguageChecks.AssertRelabels(g.host, card, meter);
        Assert.Contains("Reward earned!", earned);
        Assert.Contains("Close", earned);
    }
}
