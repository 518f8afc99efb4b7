using Emberwick.Game.Tests.Core;

namespace Emberwick.Game.Tests.Autoplay;

public sealed class AutoPlayerPriorityTests
{
    /// <summary>Puts up a screen over the shop whose answer is written to the list.</summary>
    private static void Cover(UIHandler ui, string screen, List<string> answered)
    {
        if (screen == "popup")
        {
            ui.DisplayPopup("Question?", "Yes", "No", () => answered.Add("yes"), () =>
            {
                answered.Add("no");
                ui.HidePopup();
            });
        }
        else
        {
            ui.Grayify(new UIControl("Forced"), () =>
            {
                answered.Add("forced");
                ui.DeGrayify();
            }, false);
        }
    }

    [Theory]
    [InlineData("popup", "no")]
    [InlineData("grey-out", "forced")]
    public void What_covers_the_shop_is_answered_before_the_shops_own_gift(string screen, string answer)
    {
        using var g = new GameFixture();
        var ui = g.ui;
        ui.ExitHomeScreen();
        GameStageHandler.instance!.Initialize(true);
        ui.ShowFreeGiftButton(100, false);
        var answered = new List<string>();
        Cover(ui, screen, answered);

        AutoPlayer.Attach(g.host.scene, null);
        // The gift's own listener clears the button's listeners, so its claim is seen by the button going.
        Assert.True(g.host.RunUntil(() =>
        {
            if (!ui.newFreeGiftButton.shown && !answered.Contains("gift")) answered.Add("gift");
            return answered.Contains("gift");
        }, 10f), string.Join(", ", answered));
        Assert.Equal([answer, "gift"], answered);
    }
}
