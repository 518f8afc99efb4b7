/*
 * Covers how preferences are stored and how the folder for them is chosen. The first tests save
 * and reload Prefs in a temporary folder, with good values and with damaged files. The others call
 * DataFolder.Resolve with a made-up environment and a named system, so the paths of all three
 * systems can be checked on any machine, and then let DataFolder create a real folder.
 */
namespace Emberwick.Engine.Tests.Platform;

public sealed class PrefsAndDataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ew-prefs-" + Guid.NewGuid().ToString("N"));

    public PrefsAndDataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Prefs is static, so its values would otherwise be seen by the next test.
        Prefs.ResetInMemory();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_restart_and_are_written_atomically()
    {
        Prefs.Load(_dir);
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        Assert.Equal("d", Prefs.GetString("missing", "d"));
        Prefs.SetInt("SwordsCreated", 3);
        Prefs.SetString("InstallTimeStamp", "2026-12-22T10:00:00.0000000Z");
        Prefs.SetString("名字", "铁匠 ");
        Prefs.Save();
        // The name with .tmp may exist only while a save runs; after it, just the finished file is
        // left.
        Assert.False(File.Exists(Path.Combine(_dir, Prefs.FileName + ".tmp")));

        // Loading again stands in for the restart: the values below have to come from the file,
        // including non-Latin text and a trailing space.
        Prefs.Load(_dir);
        Assert.Equal(3, Prefs.GetInt("SwordsCreated"));
        Assert.Equal("2026-12-22T10:00:00.0000000Z", Prefs.GetString("InstallTimeStamp"));
        Assert.Equal("铁匠 ", Prefs.GetString("名字"));
        Prefs.SetString("SwordsCreated", "now a string");
        Assert.Equal(0, Prefs.GetInt("SwordsCreated")); // a key holds one kind of value
        Prefs.DeleteKey("名字");
        Assert.False(Prefs.HasKey("名字"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\": {\"a\": \"x\", \"b\": 99999999999}, \"strings\": {\"s\": 5}}")]
    public void A_bad_file_gives_defaults_and_a_warning_and_is_kept_aside(string content)
    {
        File.WriteAllText(Path.Combine(_dir, Prefs.FileName), content);
        Log.ClearMemory();
        Prefs.Load(_dir);
        Assert.Equal(5, Prefs.GetInt("a", 5));
        Assert.Equal(5, Prefs.GetInt("b", 5));
        Assert.Equal("z", Prefs.GetString("s", "z"));
        // True only for the last case, whose file parses but whose values do not fit: \"x\" is no
        // number, 99999999999 is above the int limit of 2,147,483,647, and 5 is no string. Those
        // keys just read as their defaults, so no warning or kept copy is demanded.
        bool wellFormedObject = content.StartsWith('{') && content.Contains("ints");
        if (!wellFormedObject)
        {
            Assert.Contains(Log.Entries, e => e.level == LogLevel.Warning && e.message.StartsWith("Preferences file unreadable"));
            Assert.True(File.Exists(Path.Combine(_dir, Prefs.FileName + ".corrupt")));
        }
        // A save after the bad load must work and be readable again.
        Prefs.SetInt("a", 1);
        Prefs.Save();
        Prefs.Load(_dir);
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Theory]
    [InlineData("/flag/dir", "/xdg", "/home/u", "/flag/dir")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/Emberwick")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/Emberwick")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/Emberwick")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/Emberwick")]
    public void The_data_folder_comes_from_the_flag_then_xdg_then_home(string? flag, string? xdg, string home, string expected)
    {
        // Replaces the real environment, so the result does not depend on the machine. A relative
        // or empty XDG_DATA_HOME counts as unset, and the path is then built from HOME.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(flag, k => env.GetValueOrDefault(k), DesktopSystem.Linux));
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, null, "/xdg/", "/home/u", null, null, "/xdg/Emberwick")]
    [InlineData(DesktopSystem.Linux, null, null, "/home/u/", null, null, "/home/u/.local/share/Emberwick")]
    [InlineData(DesktopSystem.Windows, null, "/xdg", "/home/u", @"C:\Users\u\AppData\Roaming", @"C:\Users\u", @"C:\Users\u\AppData\Roaming\Emberwick")]
    [InlineData(DesktopSystem.Windows, null, null, null, @"D:\Roaming\", @"C:\Users\u", @"D:\Roaming\Emberwick")]
    [InlineData(DesktopSystem.Windows, null, null, null, null, @"C:\Users\u", @"C:\Users\u\AppData\Roaming\Emberwick")]
    [InlineData(DesktopSystem.Windows, null, null, null, "", @"C:\Users\u", @"C:\Users\u\AppData\Roaming\Emberwick")]
    [InlineData(DesktopSystem.MacOS, null, "/xdg", "/Users/u", null, null, "/Users/u/Library/Application Support/Emberwick")]
    [InlineData(DesktopSystem.MacOS, null, null, "/Users/u/", null, null, "/Users/u/Library/Application Support/Emberwick")]
    [InlineData(DesktopSystem.Windows, "/flag/dir", null, null, @"C:\Roaming", null, "/flag/dir")]
    [InlineData(DesktopSystem.MacOS, "/flag/dir", "/xdg", "/Users/u", null, null, "/flag/dir")]
    public void Each_system_keeps_the_data_in_its_own_place_and_the_flag_wins(
        DesktopSystem system, string? flag, string? xdg, string? home, string? appData, string? profile, string expected)
    {
        // The rows also set variables that belong to other systems, which must be ignored: Windows
        // looks at APPDATA, then at USERPROFILE when that is null or empty, and macOS uses HOME
        // even with XDG_DATA_HOME set.
        var env = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
            ["APPDATA"] = appData,
            ["USERPROFILE"] = profile,
        };
        // Separators follow the system passed in, not the one running the test, and a trailing one
        // is not doubled: D:\Roaming\ gives D:\Roaming\Emberwick.
        Assert.Equal(expected, DataFolder.Resolve(flag, k => env.GetValueOrDefault(k), system));
    }

    [Fact]
    public void The_data_folder_is_created_on_first_use()
    {
        // Two levels are missing, so the parent has to be created as well.
        var dir = Path.Combine(_dir, "new", "deeper");
        DataFolder.Configure(dir);
        Assert.Equal(dir, DataFolder.Path);
        Assert.True(Directory.Exists(dir));
    }
}
