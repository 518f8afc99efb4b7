/*
 * Plays a heavy and then a light haptic with no active scene, then checks the record of plays and
 * the view shake they leave behind.
 */
namespace Emberwick.Engine.Tests.Platform;

public sealed class HapticsTests
{
    [Fact]
    public void Plays_are_recorded_and_shake_the_view_briefly_by_strength()
    {
        Scene.Active = null;
        Haptics.Clear();
        Haptics.Play(HapticType.HeavyImpact);
        Haptics.Play(HapticType.LightImpact); // does not cut the stronger shake short
        Assert.Equal([HapticType.HeavyImpact, HapticType.LightImpact], Haptics.recent.Select(r => r.type));
        Assert.Equal(1, Haptics.counts[(int)HapticType.HeavyImpact]);

        // The sampled peak must beat the light strength by over one percent, so the heavy shake
        // has to survive the later, weaker play.
        float peak = 0f;
        for (double t = 0; t < 0.16; t += 0.005) peak = MathF.Max(peak, Haptics.ShakeOffsetAt(t).Length());
        Assert.InRange(peak, Haptics.Strength(HapticType.LightImpact) * 1.01f, Haptics.Strength(HapticType.HeavyImpact));
        Assert.Equal(Vector3.Zero, Haptics.ShakeOffsetAt(Haptics.Duration(HapticType.HeavyImpact)));
        Assert.True(Enum.GetValues<HapticType>().All(h => Haptics.Strength(h) > 0f && Haptics.Duration(h) > 0f));
    }
}
