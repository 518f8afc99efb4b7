/*
 * Runs the colour flash with a fixed frame time, so that its turning points and its period can be
 * counted in frames. The timing test builds a bare host with one image; the badge test builds the
 * whole game and looks for the same component through the interface's bindings.
 */
namespace Emberwick.Game.Tests.UI.Hud;

/// <summary>The colour flash in a small scene of its own, and on the drawn alert badges.</summary>
public sealed class ColorFlashTests
{
    [Theory]
    [InlineData(1f, 0.01f)]
    [InlineData(4f, 0.005f)]
    public void A_flash_turns_at_both_ends_and_a_full_cycle_takes_two_over_its_speed(float speed, float dt)
    {
        UIColorFlash flash = null!;
        var from = new Color(1f, 0f, 0f, 1f);
        var to = new Color(0f, 0f, 1f, 1f);
        // Declared before the host and so disposed after it, when the host no longer uses the
        // folder.
        using var data = new TempFolder();
        using var host = new GameHost(_ =>
        {
            var o = new SceneObject("Badge");
            o.AddComponent<RectTransform>();
            flash = UIColorFlash.On(o.AddComponent<Image>(), from, to, speed);
        }, new GameHostOptions { dataDir = data.path, frameTime = dt });

        // The first frame clamps to the start and turns upwards.
        host.Frame();
        Assert.Equal(0f, flash.curT);
        Assert.True(flash.up);
        Assert.Equal(from, flash.image!.color);
        int frames = 0;
        while (flash.up) { host.Frame(); frames++; }
        Assert.Equal(1f, flash.curT);
        Assert.Equal(to, flash.image.color);
        while (!flash.up) { host.Frame(); frames++; }
        Assert.Equal(0f, flash.curT);
        // One way takes 1 / speed seconds. At speed 4 and 0.005 s a frame a cycle is 0.5 s, or 100
        // frames, with two frames of slack either way.
        Assert.InRange(frames * dt, 2f / speed - 2 * dt, 2f / speed + 2 * dt);
    }

    [Fact]
    public void The_gift_and_upgrade_badges_flash()
    {
        using var game = new Core.GameFixture();
        var view = InterfaceView.Of(game.host.scene)!;
        foreach (var control in new[] { game.ui.currencyBGGiftAlert, game.ui.upgradeButtonAlert })
        {
            var badge = view.bindings.ViewOf(control)!;
            Assert.NotNull(badge.GetComponent<UIColorFlash>());
        }
    }
}
