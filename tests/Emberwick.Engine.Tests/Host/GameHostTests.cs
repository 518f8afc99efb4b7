/*
 * Exercises GameHost from outside: scripted pointer input reaching components, taps on a control
 * found by name, preferences written after a frame, and the choice of data folder. PointerLog and
 * Button are small components created in the host's setup callback; they record what Input shows
 * them in Update, and the tests read them once frames have run. Prefs and DataFolder are static
 * and outlive a host, so tests that change preferences reset them in memory at the end.
 */
namespace Emberwick.Engine.Tests.Host;

public sealed class GameHostTests
{
    private sealed class PointerLog : SceneComponent
    {
        public readonly List<string> events = new();
        public float heldSeconds;
        public Vector2 lastPosition;

        protected internal override void Update()
        {
            if (Input.GetMouseButtonDown(0)) events.Add($"down {Input.mousePosition.X},{Input.mousePosition.Y} frame {Time.frameCount}");
            if (Input.GetMouseButton(0)) heldSeconds += Time.deltaTime;
            if (Input.GetMouseButtonUp(0)) events.Add($"up frame {Time.frameCount}");
            lastPosition = Input.mousePosition;
        }
    }

    /// <summary>
    /// Only builds a path; the folder is not created here. The fresh GUID keeps tests and earlier
    /// runs from sharing files.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "ew-host-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_scripted_press_hold_and_release_reaches_the_components()
    {
        PointerLog? log = null;
        var dir = TempDir();
        using (var host = new GameHost(s => log = new SceneObject("log").AddComponent<PointerLog>(), new GameHostOptions { dataDir = dir }))
        {
            host.Play([
                new PointerAction.Press(new Vector2(100, 200)),
                new PointerAction.Hold(0.5f),
                new PointerAction.Drag([new Vector2(100, 200), new Vector2(300, 200)], 0.25f),
                new PointerAction.Release(),
                new PointerAction.Wait(0.1f),
            ]);
            // Press takes frame 1, the 0.5 s hold frames 2 to 31, the 0.25 s drag frames 32 to 46
            // and the release frame 47. The 0.1 s wait adds six more, which makes the 53 checked
            // below.
            Assert.Equal(["down 100,200 frame 1", "up frame 47"], log!.events);
            // One frame pressed, 30 held, 15 dragging: 46 frames of 1/60 s.
            Assert.Equal(46f / 60f, log.heldSeconds, 1e-4f);
            Assert.Equal(new Vector2(300, 200), log.lastPosition);
            Assert.Equal(53, host.frames);
        }
        // This is read after the host is disposed: a folder named by the caller stays, so the test
        // has to delete it itself.
        Assert.True(File.Exists(Path.Combine(dir, "emberwick.log")));
        Directory.Delete(dir, true);
    }

    private sealed class Button : SceneComponent, IScreenLocatable
    {
        public int clicks;
        /// <summary>
        /// The fixed rectangle has its centre at ((10 + 30) / 2, (10 + 50) / 2) = (20, 30), the one
        /// position at which Update counts a click.
        /// </summary>
        public bool TryGetScreenRect(out Vector2 min, out Vector2 max)
        {
            min = new Vector2(10, 10);
            max = new Vector2(30, 50);
            return true;
        }

        protected internal override void Update()
        {
            if (Input.GetMouseButtonUp(0) && Input.mousePosition == new Vector2(20, 30)) clicks++;
        }
    }

    [Fact]
    public void Tapping_a_control_by_name_taps_its_centre()
    {
        Button? b = null;
        var dir = TempDir();
        using (var host = new GameHost(s => b = new SceneObject("StartButton").AddComponent<Button>(), new GameHostOptions { dataDir = dir }))
        {
            host.TapControl("StartButton");
            Assert.Equal(1, b!.clicks);
            // An unknown name throws, so a misspelt control cannot pass as a tap that did nothing.
            Assert.Throws<InvalidOperationException>(() => host.TapControl("Missing"));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Preference_changes_are_written_at_the_end_of_the_frame()
    {
        var dir = TempDir();
        using (var host = new GameHost(null, new GameHostOptions { dataDir = dir }))
        {
            Prefs.SetInt("VibrationOff", 1);
            host.Frame();
            // Handed to the writer at the end of the frame; it flushes off the frame.
            Prefs.WaitForWrites();
            Assert.Contains("VibrationOff", File.ReadAllText(Path.Combine(dir, Prefs.FileName)));
        }
        using (new GameHost(null, new GameHostOptions { dataDir = dir }))
            Assert.Equal(1, Prefs.GetInt("VibrationOff"));
        // The value would otherwise stay in the static preferences and reach later tests in the
        // same process.
        Prefs.ResetInMemory();
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void In_a_test_run_a_host_without_a_data_folder_gets_a_fresh_one_of_its_own_and_removes_it(string? given)
    {
        Assert.True(DataFolder.testRun);
        // Works out the folder a player's run would use, for comparison only. Unlike
        // DataFolder.Path, Resolve does not refuse it in a test run.
        string player = DataFolder.Resolve(null, Environment.GetEnvironmentVariable);
        string first, second;
        using (var a = new GameHost(null, new GameHostOptions { dataDir = given }))
        {
            first = a.dataDir;
            Prefs.SetInt("VibrationOff", 1);
            // The frame hands the preference to the writer, so its absence in the second host
            // shows a separate folder rather than a value that was never saved.
            a.Frame();
            Assert.Equal(first, DataFolder.Path);
            Assert.True(File.Exists(Path.Combine(first, "emberwick.log")));
        }
        using (var b = new GameHost(null, new GameHostOptions { dataDir = given }))
        {
            second = b.dataDir;
            // Nothing of the first host's is found: the folder is new.
            Assert.False(Prefs.HasKey("VibrationOff"));
        }
        Assert.NotEqual(first, second);
        // Both hosts are disposed by now. Their folders must have been under the temporary path,
        // outside the player's folder, and be gone.
        foreach (var dir in new[] { first, second })
        {
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), dir);
            Assert.False(dir.StartsWith(player, StringComparison.Ordinal), dir);
            Assert.False(Directory.Exists(dir), dir + " should be removed with its host");
        }
        Prefs.ResetInMemory();
    }

    [Fact]
    public void In_a_test_run_the_players_own_folder_is_refused()
    {
        // Clears any folder configured earlier, so that the next read would fall back to the
        // player's own.
        DataFolder.Configure(null);
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Path);
        Assert.Contains(DataFolder.Resolve(null, Environment.GetEnvironmentVariable), e.Message);
        Assert.Throws<InvalidOperationException>(() => Session.Begin(null, 1));
        Assert.Throws<InvalidOperationException>(() => DataFolder.File(Prefs.FileName));
        // A folder named by the test is used as given.
        var dir = TempDir();
        DataFolder.Configure(dir);
        Assert.Equal(dir, DataFolder.Path);
        // Delete throws if the folder is missing, so this also relies on Configure or the read of
        // Path having created it.
        Directory.Delete(dir, true);
    }
}
