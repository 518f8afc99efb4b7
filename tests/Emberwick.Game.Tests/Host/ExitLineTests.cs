/*
 * Checks that a headless run ends with one parseable JSON line even when its numbers are ones JSON
 * cannot hold. Runner.Number turns such a number into its name, and Runner.ExitLine writes the
 * object or, if that fails, a line that says so. The last test takes the whole path, from a save
 * file with bad money through a run to the printed line.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Emberwick;
using Emberwick.Game.Tests.Save;
using SaveManager;

namespace Emberwick.Game.Tests.Host;

/// <summary>The JSON line a headless run ends with is always written, whatever the numbers.</summary>
public sealed class ExitLineTests
{
    [Theory]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    public void Numbers_JSON_lacks_are_written_as_their_names(double v, string name)
    {
        // NaN and the infinities come back as strings, while a finite number such as 1.5 stays a
        // JSON number, as the last assertion shows.
        var line = Runner.ExitLine(new JsonObject { ["money"] = Runner.Number(v), ["frames"] = 3 });
        using var json = JsonDocument.Parse(line);
        Assert.Equal(name, json.RootElement.GetProperty("money").GetString());
        Assert.Equal(3, json.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(1.5, JsonDocument.Parse(Runner.ExitLine(new JsonObject { ["m"] = Runner.Number(1.5) })).RootElement.GetProperty("m").GetDouble());
    }

    [Fact]
    public void An_object_that_cannot_be_written_gives_a_line_saying_so_instead_of_an_error()
    {
        // Puts NaN in without Runner.Number, so writing the object fails and ExitLine has to fall
        // back.
        var line = Runner.ExitLine(new JsonObject { ["money"] = JsonValue.Create(double.NaN) });
        using var json = JsonDocument.Parse(line);
        Assert.StartsWith("unwritable result", json.RootElement.GetProperty("exit").GetString());
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_run_over_a_save_with_money_JSON_lacks_ends_with_its_line(double money)
    {
        var dir = Directory.CreateTempSubdirectory("ew-exit-").FullName;
        var stdout = Console.Out;
        var captured = new StringWriter();
        try
        {
            var data = SaveTestData.Player();
            data.money = money;
            File.WriteAllBytes(Path.Combine(dir, Master.saveFileName), SaveTestData.Bytes(data));
            Console.SetOut(captured);
            int code = Runner.Run(["--headless", "--frames", "60", "--data-dir", dir, "--seed", "2"]);
            Assert.Equal(0, code);
        }
        finally
        {
            Console.SetOut(stdout);
            Scene.Active = null;
            Directory.Delete(dir, true);
        }
        var lines = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line is allowed on standard output, so a stray print fails here too.
        using var json = JsonDocument.Parse(Assert.Single(lines));
        Assert.Equal("ok", json.RootElement.GetProperty("exit").GetString());
        // GetDouble throws on a string, so this also proves that the money was brought into range
        // on loading and not merely written by name.
        double shown = json.RootElement.GetProperty("money").GetDouble();
        Assert.InRange(shown, 0, SaveValidation.MaxMoney);
    }
}
