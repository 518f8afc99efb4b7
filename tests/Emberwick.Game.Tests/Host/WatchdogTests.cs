using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Emberwick;

namespace Emberwick.Game.Tests.Host;

/// <summary>The headless host's watchdog: a frame that never ends is reported with the threads' stacks and a "hang" exit line; slow frames that do end are not.</summary>
public sealed class WatchdogTests
{
    /// <summary>On its third step it waits for the test, as a deadlocked frame would wait for another thread.</summary>
    private sealed class Blocker : SceneComponent
    {
        public ManualResetEventSlim release = null!;
        private int _steps;

        protected override void Update()
        {
            if (++_steps == 3) WaitForTheTest(release);
        }

        // Kept out of line, so the snapshot shows it on the host's thread by this name.
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void WaitForTheTest(ManualResetEventSlim release)
        {
            // Bounded, so a watchdog that never fires fails the test instead of hanging it.
            release.Wait(TimeSpan.FromMinutes(2));
        }
    }

    /// <summary>Each of its steps takes <see cref="sleep"/>.</summary>
    private sealed class SlowFrames : SceneComponent
    {
        public TimeSpan sleep;

        protected override void Update()
        {
            if (sleep > TimeSpan.Zero) Thread.Sleep(sleep);
        }
    }

    private sealed record Outcome(int code, bool printed, int? exitCalled, string[] lines, JsonObject result, string log);

    private static Outcome RunHeadless(string dir, int frames, TimeSpan timeout, Action<Scene> alsoBuild, Action? onExit = null)
    {
        var cl = CommandLine.Parse(["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir, "--seed", "5"], out var error)!;
        Assert.Null(error);
        var result = new JsonObject();
        var stdout = Console.Out;
        var captured = new StringWriter();
        int? exitCalled = null;
        int code;
        bool printed;
        try
        {
            Console.SetOut(captured);
            code = Runner.RunHeadless(cl, result, new Runner.HangWatch(timeout, c =>
            {
                exitCalled = c;
                onExit?.Invoke();
            }), alsoBuild, out printed);
        }
        finally
        {
            Console.SetOut(stdout);
            Scene.Active = null;
        }
        string log = File.ReadAllText(Path.Combine(dir, "emberwick.log"));
        return new Outcome(code, printed, exitCalled, captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), result, log);
    }

    [Fact]
    public void A_frame_that_never_ends_is_reported_as_a_hang_with_the_stacks()
    {
        using var folder = new TempFolder("ew-watchdog-");
        using var release = new ManualResetEventSlim();
        try
        {
            // The test's stand-in for ending the process lets the blocked frame go. The timeout leaves the build
            // and the first frames of a loaded machine room to finish before it.
            var o = RunHeadless(folder.path, 600, TimeSpan.FromSeconds(3), scene =>
                new SceneObject("Blocker").AddComponent<Blocker>().release = release, release.Set);
            Assert.True(release.IsSet);
            Assert.Equal(1, o.exitCalled);
            Assert.True(o.printed);
            Assert.Equal(1, o.code);
            using var line = JsonDocument.Parse(Assert.Single(o.lines));
            Assert.Equal("hang", line.RootElement.GetProperty("exit").GetString());
            Assert.InRange(line.RootElement.GetProperty("frames").GetInt32(), 1, 3);

            Assert.Contains("Hang: nothing finished for 3 s; the host's thread", o.log);
            Assert.Contains("was stepping frames", o.log);
            int stacks = o.log.IndexOf("Stacks of every managed thread", StringComparison.Ordinal);
            if (stacks < 0)
            {
                // Without a snapshot (diagnostics switched off, no createdump) the log says so and what it knows.
                Assert.Contains("No stacks: the snapshot of the process failed", o.log);
                return;
            }
            // The host's own thread shows the frame it is blocked in, under the component's step.
            int host = o.log.IndexOf(", the host's:", stacks, StringComparison.Ordinal);
            Assert.True(host > 0, "no thread is marked as the host's");
            int next = o.log.IndexOf("\nthread ", host, StringComparison.Ordinal);
            string hostStack = next < 0 ? o.log[host..] : o.log[host..next];
            Assert.Contains(nameof(Blocker.WaitForTheTest), hostStack);
            Assert.Contains("ManualResetEventSlim.Wait", hostStack);
            Assert.Contains("Blocker.Update", hostStack);
            Assert.Contains(", the watchdog:", o.log);
        }
        finally
        {
            release.Set();
        }
    }

    [Theory]
    // Quick frames, and frames that each take a twelfth of the timeout but add up to more than it.
    [InlineData(120, 0, 6)]
    [InlineData(14, 500, 6)]
    public void Frames_that_end_are_not_reported_however_long_the_run(int frames, int frameMs, int timeoutSeconds)
    {
        using var folder = new TempFolder("ew-watchdog-");
        var o = RunHeadless(folder.path, frames, TimeSpan.FromSeconds(timeoutSeconds), scene =>
            new SceneObject("Slow").AddComponent<SlowFrames>().sleep = TimeSpan.FromMilliseconds(frameMs));
        Assert.Null(o.exitCalled);
        Assert.False(o.printed);
        Assert.Equal(0, o.code);
        Assert.Empty(o.lines);
        Assert.Equal("ok", o.result["exit"]!.GetValue<string>());
        Assert.Equal(frames, o.result["frames"]!.GetValue<int>());
        Assert.DoesNotContain("Hang:", o.log);
    }
}
