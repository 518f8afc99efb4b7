using System.Text.Json;
using Emberwick;

namespace Emberwick.Game.Tests.Host;

public sealed class ExecutableTests
{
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
    public void Bad_flags_are_refused_with_a_reason(string line, string reason)
    {
        Assert.Null(CommandLine.Parse(Split(line), out var error));
        Assert.StartsWith(reason, error);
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

    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_headless_run_prints_one_json_line_and_exits_zero()
    {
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
        using var json = JsonDocument.Parse(lines[^1]);
        Assert.Equal(120, json.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal("ok", json.RootElement.GetProperty("exit").GetString());
        Assert.True(json.RootElement.GetProperty("simMsPerFrame").GetDouble() >= 0);
        Assert.True(File.Exists(Path.Combine(dir, "emberwick.log")));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_built_in_player_forges_one_sword_to_the_shop_and_the_report_says_so()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ew-exe-" + Guid.NewGuid().ToString("N"));
        var stdout = Console.Out;
        var captured = new StringWriter();
        int code;
        try
        {
            Console.SetOut(captured);
            code = Runner.Run(["--headless", "--autoplay", "--cycles", "1", "--data-dir", dir, "--seed", "3"]);
        }
        finally
        {
            Console.SetOut(stdout);
            Scene.Active = null;
        }
        Assert.Equal(0, code);
        var lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        using var json = JsonDocument.Parse(lines[^1]);
        var r = json.RootElement;
        Assert.Equal("ok", r.GetProperty("exit").GetString());
        Assert.Equal(1, r.GetProperty("cycles").GetInt32());
        Assert.Equal("Shop", r.GetProperty("phase").GetString());
        Assert.Equal(2, r.GetProperty("level").GetInt64());
        Assert.True(r.GetProperty("money").GetDouble() >= 0);
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        Directory.Delete(dir, true);
    }
}
