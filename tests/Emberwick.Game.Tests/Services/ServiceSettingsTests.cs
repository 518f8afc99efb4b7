/*
 * Puts broken or unusual settings files into a temporary data folder, has the ad mediation and
 * attribution services load them, and checks what they settle on and what they log. Settled loads
 * one service's file and flattens the result to text, so the values from before and after a file
 * was planted compare as dictionaries. The usual order is to take the shipped values, clear the
 * log, write the file, load again, and then count the warnings with SettingsWarnings. The
 * attribution handler and the log are static, so both are reset between loads or tests. The last
 * test runs a whole game on a file full of wrong values.
 */
using System.Globalization;
using System.Text;
using Emberwick.Game.Tests.Core;
using Emberwick.Game.Tests.Save;

namespace Emberwick.Game.Tests.Services;

/// <summary>The services' settings files in the data folder as anyone might leave them: the game reads what it can, falls back for the rest and says so once.</summary>
public sealed class ServiceSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own
    /// TempDataFolder.
    /// </summary>
    private readonly TempDataFolder _folder = new();

    public void Dispose()
    {
        // The handler is static and would otherwise carry the client built from this test's file
        // into the next test.
        AppsFlyerHandler.ResetForNewRun();
        _folder.Dispose();
    }

    /// <summary>Everything the game takes from <paramref name="file"/>, as one line per key.</summary>
    private static Dictionary<string, string> Settled(string file)
    {
        // The expected values are written with a point, so 0.5 must not come out as "0,5" on a
        // machine with another culture.
        string S(float f) => f.ToString(CultureInfo.InvariantCulture);
        if (file == AppsFlyerHandler.SettingsFile)
        {
            // A test calls Settled twice, before and after it writes the file. The reset must come
            // before Init so the second call starts afresh instead of keeping the first client.
            AppsFlyerHandler.ResetForNewRun();
            AppsFlyerHandler.Init();
            return new() { ["devKey"] = AppsFlyerHandler.client.key, ["appId"] = AppsFlyerHandler.client.appId };
        }
        var sdk = AdMediationSdk.FromSettings();
        // Booleans come out as "True" or "False", which is why the expected values have a capital.
        // The variables are sorted by key because a dictionary promises no order: b=2 and a=1 give
        // "a=1,b=2".
        return new()
        {
            ["consentDialogState"] = sdk.consentDialogState.ToString(CultureInfo.InvariantCulture),
            ["sdkKey"] = sdk.configuredKey,
            ["rewardedAdUnitId"] = sdk.rewardedAdUnitId,
            ["rewardedVideoAvailable"] = sdk.rewardedVideoAvailable.ToString(),
            ["rewardedVideoSeconds"] = S(sdk.rewardedVideoSeconds),
            ["loadSecondsMin"] = S(sdk.loadSecondsMin),
            ["loadSecondsMax"] = S(sdk.loadSecondsMax),
            ["loadFailures"] = sdk.loadFailures.ToString(CultureInfo.InvariantCulture),
            ["displayFailures"] = sdk.displayFailures.ToString(CultureInfo.InvariantCulture),
            ["variables"] = string.Join(",", sdk.variables.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => v.Key + "=" + v.Value)),
        };
    }

    /// <summary>
    /// Takes the warnings from the log held in memory, so a test that loads settings twice must
    /// clear the log in between or it counts both loads.
    /// </summary>
    private static List<string> SettingsWarnings(string file) =>
        Log.Entries.Where(e => e.level == LogLevel.Warning && e.message.StartsWith("Service settings ") && e.message.Contains(file)).Select(e => e.message).ToList();

    /// <summary>
    /// Pairs both settings files with each of the seven kinds, which gives 14 cases. The kind is a
    /// plain string, so it shows in the test's name and selects the branch that builds the file.
    /// </summary>
    public static TheoryData<string, string> HostileFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { AdMediationSdk.SettingsFile, AppsFlyerHandler.SettingsFile })
            foreach (var kind in new[] { "FIFO", "link to an endless device", "directory", "larger than the limit", "array at the root", "not JSON", "nesting too deep" })
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void An_unreadable_file_in_the_data_folder_leaves_the_shipped_settings_with_one_warning_naming_it(string file, string kind)
    {
        // The baseline has to be read while the folder holds no such file. Clearing the log
        // afterwards leaves just the second load's warnings to be counted.
        var shipped = Settled(file);
        Log.ClearMemory();
        string path = _folder.File(file);
        switch (kind)
        {
            // Opening a FIFO for reading blocks until something opens it for writing, so a plain
            // read would hang here.
            case "FIFO": HostilePaths.MakeFifo(path); break;
            // /dev/zero never reaches its end, so a reader that waits for the end of the file
            // would never return.
            case "link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "directory": Directory.CreateDirectory(path); break;
            // Valid JSON all through, so only the size can refuse it.
            case "larger than the limit": File.WriteAllText(path, "{\"appId\":\"" + new string('x', ServiceSettings.MaxFileBytes) + "\"}"); break;
            // The keys and values inside are good, but the root is not an object, so neither "k"
            // nor "a" may reach the settings.
            case "array at the root": File.WriteAllText(path, "[{\"sdkKey\":\"k\",\"appId\":\"a\"}]"); break;
            // The parser would quote the character it stopped at, which may be part of a key.
            case "not JSON": File.WriteAllText(path, "{\"sdkKey\": \"abc\"Zq}"); break;
            // The brackets balance and only the depth is wrong: 200 arrays inside the root object
            // make 201 levels.
            case "nesting too deep": File.WriteAllText(path, "{\"variables\":" + new string('[', 200) + new string(']', 200) + "}"); break;
        }

        // The load goes through Finishes because some of these paths can block a reader. The FIFO
        // is the one kind whose path is handed over as well.
        var read = HostilePaths.Finishes(() => Settled(file), kind == "FIFO" ? path : null);

        Assert.Equal(shipped, read);
        // Single fails on no warning and on a second one alike, so a load that reports the same
        // file twice is caught too.
        string warning = Assert.Single(SettingsWarnings(file));
        Assert.Contains(path, warning);
        Assert.Contains("unreadable", warning);
        // In the "not JSON" case Z is the first character after the closed string, just where a
        // parser gives up, so its message would quote it.
        Assert.DoesNotContain("Z", warning);
    }

    public static TheoryData<string, string, string, string> WrongValues() => new()
    {
        // Each kind of key, with the value the code falls back to.
        { AdMediationSdk.SettingsFile, "consentDialogState", "\"1\"", "2" },
        { AdMediationSdk.SettingsFile, "consentDialogState", "1.5", "2" },
        { AdMediationSdk.SettingsFile, "consentDialogState", "7", "2" },
        { AdMediationSdk.SettingsFile, "sdkKey", "42", "" },
        { AdMediationSdk.SettingsFile, "sdkKey", "\"ab\\ud800cd\"", "" },
        { AdMediationSdk.SettingsFile, "rewardedAdUnitId", "[\"6b16bdd5933971ef\"]", "" },
        { AdMediationSdk.SettingsFile, "rewardedVideoAvailable", "\"false\"", "True" },
        { AdMediationSdk.SettingsFile, "rewardedVideoAvailable", "0", "True" },
        { AdMediationSdk.SettingsFile, "rewardedVideoSeconds", "\"8\"", "15" },
        { AdMediationSdk.SettingsFile, "rewardedVideoSeconds", "1e400", "15" },
        { AdMediationSdk.SettingsFile, "rewardedVideoSeconds", "-1", "15" },
        { AdMediationSdk.SettingsFile, "rewardedVideoSeconds", "1e39", "15" },
        { AdMediationSdk.SettingsFile, "loadSecondsMin", "null", "0.5" },
        { AdMediationSdk.SettingsFile, "loadSecondsMax", "{\"s\":1}", "1.5" },
        { AdMediationSdk.SettingsFile, "loadSecondsMax", "86400", "1.5" },
        { AdMediationSdk.SettingsFile, "loadFailures", "-3", "0" },
        { AdMediationSdk.SettingsFile, "loadFailures", "1e12", "0" },
        { AdMediationSdk.SettingsFile, "displayFailures", "true", "0" },
        { AdMediationSdk.SettingsFile, "displayFailures", "0.5", "0" },
        { AdMediationSdk.SettingsFile, "variables", "\"ABTest_System=1\"", "" },
        { AdMediationSdk.SettingsFile, "variables", "[\"1\"]", "" },
        // A variable that is not a string is left out; the others stay.
        { AdMediationSdk.SettingsFile, "variables", "{\"ABTest_System\":1,\"experiment_group\":\"b\"}", "experiment_group=b" },
        { AdMediationSdk.SettingsFile, "variables", "{\"ABTest_System\":{\"v\":\"1\"},\"experiment_group\":\"b\"}", "experiment_group=b" },
        { AdMediationSdk.SettingsFile, "variables", "{\"ABTest_System\":null,\"experiment_group\":\"b\"}", "experiment_group=b" },
        { AdMediationSdk.SettingsFile, "variables", "{\"ABTest_System\":\"\\udfff\",\"experiment_group\":\"b\"}", "experiment_group=b" },
        { AdMediationSdk.SettingsFile, "variables", "{\"\\ud800x\":\"1\",\"experiment_group\":\"b\"}", "experiment_group=b" },
        { AppsFlyerHandler.SettingsFile, "devKey", "false", "" },
        { AppsFlyerHandler.SettingsFile, "devKey", "\"abc\\udc00def\"", "" },
        { AppsFlyerHandler.SettingsFile, "appId", "{\"id\":\"x\"}", "" },
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void A_value_of_the_wrong_kind_gives_the_default_and_one_warning_that_does_not_show_it(string file, string key, string json, string expected)
    {
        var shipped = Settled(file);
        Log.ClearMemory();
        // The value is pasted in unquoted, so the row for loadFailures and -3 writes
        // {"loadFailures":-3}.
        File.WriteAllText(_folder.File(file), "{\"" + key + "\":" + json + "}");

        var read = Settled(file);

        Assert.Equal(expected, read[key]);
        // Every other key keeps its shipped value.
        Assert.Equal(shipped.Where(p => p.Key != key), read.Where(p => p.Key != key));
        string warning = Assert.Single(SettingsWarnings(file));
        // The closing quote is left out on purpose: a bad entry inside variables is reported under
        // a longer name such as "variables.ABTest_System", and this check has to match that as
        // well as a plain key.
        Assert.Contains("\"" + key, warning);
    }

    [Fact]
    public void A_key_that_is_not_valid_text_is_skipped_and_the_rest_of_the_file_applies()
    {
        // One bad key stands before the good one and one after it, so loading must go on past the
        // first. The last key has both halves of a pair in the wrong order, which is no more valid
        // than a single half. Both together give one warning.
        File.WriteAllText(_folder.File(AdMediationSdk.SettingsFile), "{\"\\ud800\":1,\"rewardedVideoSeconds\":3,\"\\udc00\\ud800\":\"x\"}");
        Assert.Equal("3", Settled(AdMediationSdk.SettingsFile)["rewardedVideoSeconds"]);
        Assert.Contains("not valid text", Assert.Single(SettingsWarnings(AdMediationSdk.SettingsFile)));
    }

    [Fact]
    public void A_file_an_editor_saved_with_a_byte_order_mark_is_read()
    {
        // UTF8Encoding(true) makes WriteAllText put the bytes EF BB BF before the opening brace,
        // which a strict JSON parser rejects unless they are skipped.
        File.WriteAllText(_folder.File(AppsFlyerHandler.SettingsFile), "{\"appId\":\"org.example.other\"}", new UTF8Encoding(true));
        Assert.Equal("org.example.other", Settled(AppsFlyerHandler.SettingsFile)["appId"]);
        Assert.Empty(SettingsWarnings(AppsFlyerHandler.SettingsFile));
    }

    [Fact]
    public void A_game_with_wrong_kinds_in_its_settings_plays_its_videos_and_warns_once_per_key()
    {
        // Six values are wrong and loadSecondsMax is the one good one. The minimum falls back to
        // 0.5, which is above the 0.3 given as the maximum, and a video must still load.
        const string settings = "{\"sdkKey\":\"\\ud800\",\"loadSecondsMin\":\"fast\",\"loadSecondsMax\":0.3,\"rewardedVideoSeconds\":[2],"
            + "\"consentDialogState\":\"2\",\"variables\":{\"ABTest_System\":1,\"experiment_group\":\"\\udbff\"}}";
        // The callback writes the file while the fixture is being built, so it is in place before
        // the game loads its settings.
        using var g = new GameFixture(dir => File.WriteAllText(Path.Combine(dir, AdMediationSdk.SettingsFile), settings));
        g.host.Frames(3);
        g.host.TapControl(HomeScreen.StartButtonName);
        Master.Tutorial = false;
        g.AddSword(600);
        // The boost needs a loaded video, so the wait comes before BoostVideo.
        Videos.WaitUntilLoaded(g.host);
        g.master.BoostVideo(Master.BoostType.HammerPower);
        g.host.Frame();
        // The length [2] is refused, so the video runs the default 15 seconds, and PlayThrough
        // allows one second more.
        Videos.PlayThrough(g.host);
        g.host.RunSeconds(3f);

        Assert.Equal(Master.BoostType.HammerPower, g.master.currentBoost!.boostType);
        Assert.Equal(0, Log.errorCount);
        var warnings = SettingsWarnings(AdMediationSdk.SettingsFile);
        foreach (var key in new[] { "sdkKey", "loadSecondsMin", "rewardedVideoSeconds", "consentDialogState", "variables.ABTest_System", "variables.experiment_group" })
            Assert.Single(warnings, w => w.Contains("\"" + key + "\""));
        // The loop proves one warning for each of the six keys. The total proves there is no
        // seventh, for instance about loadSecondsMax.
        Assert.Equal(6, warnings.Count);
    }
}
