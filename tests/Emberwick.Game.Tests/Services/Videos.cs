namespace Emberwick.Game.Tests.Services;

/// <summary>The ad service's rewarded video as a player meets it: loaded after a short wait, played on the drawn card, closed with a tap.</summary>
public static class Videos
{
    public static AdMediationSdk sdk => AppLovinHandler.instance!.sdk;

    /// <summary>Steps until a video is loaded; fails when none comes within a few seconds.</summary>
    public static void WaitUntilLoaded(GameHost host) =>
        Assert.True(host.RunUntil(() => AppLovinHandler.instance!.RewardedAdIsReady(), 5f), "a rewarded video loads");

    /// <summary>Lets the video on the card play to its end and taps the card's close control.</summary>
    public static void PlayThrough(GameHost host)
    {
        Assert.True(host.RunUntil(() => sdk.rewardedCompleted, sdk.rewardedVideoSeconds + 1f), "the video plays to its end");
        host.Frame();
        host.TapControl(AdServiceView.CloseButtonName);
    }
}
