/*
 * Runs two small components in scenes built for each case and reads back the scale or the field of
 * view they set. Each host gets its own temporary folder, declared first so that it is disposed
 * last. The pulse case samples many frames, the camera case only one.
 */
namespace Emberwick.Game.Tests.UI;

/// <summary>The pulsing text and the camera's field-of-view fit, each in a small scene of its own.</summary>
public sealed class WidgetTests
{
    private const float Dt = 0.01f;

    [Theory]
    [InlineData(false, 0.2f, 1f, 1.2f)]
    [InlineData(true, 0.2f, 0.8f, 1.2f)]
    [InlineData(true, 0.5f, 0.5f, 1.5f)]
    public void A_pulsing_text_swings_between_its_bounds(bool goNegative, float offset, float low, float high)
    {
        PulseText pulse = null!;
        using var data = new TempFolder();
        using var host = new GameHost(_ =>
        {
            var o = new SceneObject("Line");
            o.AddComponent<RectTransform>();
            o.AddComponent<Text>();
            pulse = o.AddComponent<PulseText>();
            pulse.goNegative = goNegative;
            pulse.pulseMaxOffset = offset;
            pulse.pulse = true;
        }, new GameHostOptions { dataDir = data.path, frameTime = Dt });

        float min = float.MaxValue, max = float.MinValue;
        int turns = 0;
        bool wasUp = true;
        // 600 frames of 0.01 add up to 6, enough for several swings. The extremes seen may miss
        // the bounds by 0.015 either way, because the scale moves in steps per frame.
        for (int i = 0; i < 600; i++)
        {
            host.Frame();
            var s = pulse.transform.localScale;
            Assert.Equal(s.X, s.Y);
            min = MathF.Min(min, s.X);
            max = MathF.Max(max, s.X);
            // wasUp starts as true, so a pulse whose first frame already goes down counts as one
            // turn.
            if (pulse.up != wasUp) turns++;
            wasUp = pulse.up;
        }
        Assert.InRange(min, low - Dt * 1.5f, low + Dt * 1.5f);
        Assert.InRange(max, high - Dt * 1.5f, high + Dt * 1.5f);
        Assert.True(turns >= 4, "it keeps turning round");

        // Switched off: back to 1 once, then the scale is left to others.
        pulse.pulse = false;
        host.Frame();
        Assert.Equal(Vector3.One, pulse.transform.localScale);
        pulse.transform.localScale = new Vector3(2f, 2f, 1f);
        host.Frames(3);
        Assert.Equal(2f, pulse.transform.localScale.X);
    }

    /// <summary>
    /// The two narrow rows equal 55 × (height / width) / (16 / 9): for 720 × 1600 that is 55 × 1.25
    /// = 68.75. The rows at 9 by 16 or wider expect 60.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 60f)]
    [InlineData(1080, 1920, 60f)]
    [InlineData(1080, 2340, 67.03125f)]
    [InlineData(1536, 2048, 60f)]
    [InlineData(720, 1600, 68.75f)]
    public void The_field_of_view_widens_only_for_screens_narrower_than_9_by_16(int width, int height, float expected)
    {
        Camera camera = null!;
        using var data = new TempFolder();
        using var host = new GameHost(_ =>
        {
            var o = new SceneObject("Main Camera");
            camera = o.AddComponent<Camera>();
            // 45 is none of the expected values, so each row shows that the component has set the
            // angle itself.
            camera.fieldOfView = 45f;
            o.AddComponent<AdjustFOVForResolution>();
        }, new GameHostOptions { dataDir = data.path, viewWidth = width, viewHeight = height });
        host.Frame();
        Assert.Equal(expected, camera.fieldOfView, 0.0005f);
    }
}
