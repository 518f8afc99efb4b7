/*
 * Fills one scene with rotating objects, steps it at a fixed 1/60 s until warm, then times a
 * second batch of steps and divides elapsed time and allocated bytes by the number of measured
 * frames.
 */
using System.Diagnostics;

namespace Emberwick.Bench;

/// <summary>Cost of one frame of 1,000 objects with a per-frame component, and bytes allocated per frame once warm.</summary>
public sealed class FrameLoopBench : IBenchMode
{
    public string name => "frameloop";
    public string description => "frame cost and allocation with 1,000 per-frame components";

    private sealed class Spinner : SceneComponent
    {
        public float speed = 90f;
        protected override void Update() => transform.Rotate(new Vector3(0f, speed * Time.deltaTime, 0f));
    }

    public int Run(string[] args)
    {
        const int objects = 1000, warm = 300, measured = 3000;
        var scene = new Scene("bench");
        Scene.Active = scene;
        Time.Reset();
        for (int i = 0; i < objects; i++)
        {
            var o = new SceneObject("spinner " + i);
            // The integer division i / 32 lays the objects out in rows of 32: object 33 lands at x
            // 1, z 1.
            o.transform.position = new Vector3(i % 32, 0f, i / 32);
            o.AddComponent<Spinner>().speed = 30f + i % 60;
        }
        for (int i = 0; i < warm; i++) scene.Step(1f / 60f);

        // The counter covers the calling thread, so memory allocated on other threads is not part
        // of the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) scene.Step(1f / 60f);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;

        double us = sw.Elapsed.TotalMicroseconds / measured;
        Console.WriteLine($"{objects} objects, {measured} frames after {warm} warm-up frames");
        Console.WriteLine($"RESULT frameloop_us_per_frame={us:F2} alloc_bytes_per_frame={alloc / (double)measured:F1}");
        return 0;
    }
}
