namespace Emberwick.Bench;

/// <summary>Keeps the fastest of several runs and the allocation measured in that run.</summary>
public sealed class BestOfRuns
{
    public double ms { get; private set; } = double.MaxValue;
    public double bytesPerFrame { get; private set; }

    public void Offer(double msPerFrame, double bytes)
    {
        if (msPerFrame >= ms) return;
        ms = msPerFrame;
        bytesPerFrame = bytes;
    }
}
