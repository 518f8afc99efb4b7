namespace Emberwick.Game.Tests.UI.Hud;

/// <summary>A line pops in when it changes: small, past its size, then settled; a pulse goes on under it.</summary>
public sealed class PopInTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_line_starts_small_overshoots_and_settles_at_its_size(bool pulsing)
    {
        using var host = new GameHost(_ => { });
        var o = new SceneObject("Line");
        var text = o.AddComponent<Text>();
        var pulse = o.AddComponent<PulseText>();
        var pop = o.AddComponent<PopIn>();
        pop.text = text;
        pop.pulse = pulse;
        host.Frame();
        Assert.Equal(1f, o.transform.localScale.X);

        pulse.pulse = pulsing;
        text.text = "Forged!";
        host.Frame();
        float first = o.transform.localScale.X;
        Assert.InRange(first, PopIn.From * 0.99f, 0.9f);
        float peak = first;
        for (int i = 0; i < 20; i++)
        {
            host.Frame();
            peak = MathF.Max(peak, o.transform.localScale.X / (pulsing ? pulse.curMult : 1f));
        }
        Assert.True(peak > 1.05f, $"peak {peak}");
        host.Frames(10);
        Assert.Equal(pulsing ? pulse.curMult : 1f, o.transform.localScale.X, 4);

        // The same line again does not pop.
        text.text = "Forged!";
        host.Frame();
        Assert.Equal(pulsing ? pulse.curMult : 1f, o.transform.localScale.X, 4);
    }
}
