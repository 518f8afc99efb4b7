/*
 * Checks the program's command line twice over: the flag tests hand strings to CommandLine.Parse
 * and compare the options or the refusal, and the run tests call the entry point in-process and
 * read the JSON line it prints last. A run writes to Console.Out and leaves its scene in
 * Scene.Active, both shared by the whole process, so each run restores the writer and clears the
 * scene before its results are judged. Runs keep their files in a fresh temp folder that is
 * deleted at the end. The autoplay test uses one folder for two runs, because the second must open
 * what the first saved.
 */
using System.Text.Json;
using Emberwick;

namespace Emberwick.Game.Tests.Host;

public sealed class ExecutableTests
{
    /// <summary>
    /// The rows also pin the defaults: a flag that is absent gives null, and the window is 540 by
    /// 960 unless --window says otherwise. The seed may be negative, so a value that starts with
    /// one dash is still a value here.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 120 --data-dir D --seed -5 --window 600x1000", true, 120, "D", -5, 600, 1000, null)]
    [InlineData("--frames 60 --screenshot out.png", false, 60, null, null, 540, 960, "out.png")]
    [InlineData("", false, null, null, null, 540, 960, null)]
    public void Flags_are_parsed(string line, bool headless, int? frames, string? dataDir, int? seed, int w, int h, string? shot)
    {
        var c = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.NotNull(c);
        Assert.Equal(headless, c.headless);
        Assert.Equal(frames, c.frames);
        Assert.Equal(dataDir, c.dataDir);
        Assert.Equal(seed, c.seed);
        Assert.Equal((w, h), (c.windowWidth, c.windowHeight));
        Assert.Equal(shot, c.screenshot);
    }

    /// <summary>
    /// Each row gives the start of the expected message, so the wording after it may change freely.
    /// A flag that needs a value does not swallow the next flag: in "--data-dir --autoplay" the
    /// folder counts as missing. Flags that only work together are refused alone, as --cycles is
    /// without --autoplay.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--frames -3", "--frames needs")]
    [InlineData("--window 10x10", "--window needs")]
    [InlineData("--window big", "--window needs")]
    [InlineData("--seed x", "--seed needs")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--fly", "unknown flag '--fly'")]
    [InlineData("--autoplay --cycles 0", "--cycles needs")]
    [InlineData("--autoplay --cycles", "--cycles needs")]
    [InlineData("--cycles 2", "--cycles needs --autoplay")]
    [InlineData("--data-dir --autoplay", "--data-dir needs a folder")]
    [InlineData("--headless --frames --autoplay", "--frames needs")]
    [InlineData("--pause-at 5", "--pause-at needs --headless")]
    [InlineData("--headless --pause-at -1", "--pause-at needs")]
    [InlineData("--headless --away 10", "--away needs --pause-at")]
    [InlineData("--headless --pause-at 5 --away NaN", "--away needs")]
    public void Bad_flags_are_refused_with_a_reason(string line, string reason)
    {
        // A refusal is a null result plus a message; the accepting tests check the reverse, a
        // result and a null error.
        Assert.Null(CommandLine.Parse(Split(line), out var error));
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// Without --pause-at the pause is null, while the time away is plain 0 and not null.
    /// </summary>
    [Theory]
    [InlineData("--headless", false, null, 0.0)]
    [InlineData("--headless --touch --pause-at 12.5 --away 1000", true, 12.5, 1000.0)]
    public void The_pointer_kind_and_a_headless_pause_are_asked_for(string line, bool touch, double? pauseAt, double away)
    {
        var c = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);
        Assert.Null(error);
        Assert.Equal(touch, c!.touch);
        Assert.Equal(pauseAt, c.pauseAt);
        Assert.Equal(away, c.away);
    }

    [Theory]
    [InlineData("--autoplay", true, null)]
    [InlineData("--headless --autoplay --cycles 3", true, 3)]
    [InlineData("--headless", false, null)]
    public void The_built_in_player_is_asked_for_with_its_cycles(string line, bool autoplay, int? cycles)
    {
        var c = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.Equal(autoplay, c!.autoplay);
        Assert.Equal(cycles, c.cycles);
    }

    /// <summary>
    /// Dropping empty entries turns the empty line into no arguments at all rather than one empty
    /// argument. No value in the rows can hold a blank, since every blank separates.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_headless_run_prints_one_json_line_and_exits_zero()
    {
        // Only the name is made here; the run has to create the folder itself, which the log file
        // check further down proves.
        var dir = Path.Combine(Path.GetTempPath(), "ew-exe-" + Guid.NewGuid().ToString("N"));
        var stdout = Console.Out;
        var captured = new StringWriter();
        int code;
        try
        {
            Console.SetOut(captured);
            code = Runner.Run(["--headless", "--frames", "120", "--data-dir", dir, "--seed", "7"]);
        }
        finally
        {
            Console.SetOut(stdout);
            Scene.Active = null;
        }
        Assert.Equal(0, code);
        var lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Only the last line has to be JSON, so other output may come before it.
        using var json = JsonDocument.Parse(lines[^1]);
        Assert.Equal(120, json.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal("ok", json.RootElement.GetProperty("exit").GetString());
        Assert.True(json.RootElement.GetProperty("simMsPerFrame").GetDouble() >= 0);
        Assert.True(File.Exists(Path.Combine(dir, "emberwick.log")));
        Directory.Delete(dir, true);
    }

    /// <summary>Runs the executable's entry in-process and returns its exit code and its JSON line.</summary>
    private static (int code, JsonElement json) RunJson(params string[] args)
    {
        var (code, stdout) = RunnerOutput.Run(args);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        using var json = JsonDocument.Parse(lines[^1]);
        // The clone outlives the document, which is disposed on return; without it the caller
        // would read from a disposed document.
        return (code, json.RootElement.Clone());
    }

    [Fact]
    public void Three_autoplayed_swords_reach_level_four_and_a_second_run_opens_the_shop_with_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ew-exe-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Stops after three finished swords. The game starts at level 1 and gains one per
            // sword, so 1 + 3 = 4, and all three swords stand in the shop.
            var (code, r) = RunJson("--headless", "--autoplay", "--cycles", "3", "--data-dir", dir, "--seed", "3");
            Assert.Equal(0, code);
            Assert.Equal("ok", r.GetProperty("exit").GetString());
            Assert.Equal(3, r.GetProperty("cycles").GetInt32());
            Assert.Equal("Shop", r.GetProperty("phase").GetString());
            Assert.Equal(4, r.GetProperty("level").GetInt64());
            Assert.Equal(3, r.GetProperty("swords").GetInt32());
            Assert.Equal(0, r.GetProperty("errors").GetInt32());
            // Strikes, pours, coins and clicks: every sound of the run is counted, device or not.
            Assert.InRange(r.GetProperty("sounds").GetInt32(), 3 * 20, 100_000);
            var upgrades = r.GetProperty("upgrades").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64());
            Assert.Contains("Blade Styles", upgrades.Keys);
            Assert.True(File.Exists(Path.Combine(dir, Master.saveFileName)));
            Assert.True(File.Exists(Path.Combine(dir, Master.saveFileName + "bu")));

            // Same folder, no --cycles and only 150 frames: the level and the swords it reports
            // must come from the save. The new seed does not alter what was saved.
            var (again, r2) = RunJson("--headless", "--autoplay", "--frames", "150", "--data-dir", dir, "--seed", "4");
            Assert.Equal(0, again);
            Assert.Equal("Shop", r2.GetProperty("phase").GetString());
            Assert.Equal(4, r2.GetProperty("level").GetInt64());
            Assert.Equal(3, r2.GetProperty("swords").GetInt32());
            // Were the count carried over from the first run in this process, the second total
            // could not be smaller.
            Assert.True(r2.GetProperty("sounds").GetInt32() < r.GetProperty("sounds").GetInt32(), "each run counts its own sounds");
            Assert.True(r2.GetProperty("money").GetDouble() >= r.GetProperty("money").GetDouble(), "the rack earns while the game is away and on");
        }
        finally
        {
            // The folder may not exist if the run failed before creating it, and deleting a
            // missing folder would hide the real failure behind a new exception.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
