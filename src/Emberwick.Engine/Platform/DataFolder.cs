namespace Emberwick.Engine;

/// <summary>
/// The persistent data folder: the --data-dir flag, else $XDG_DATA_HOME/Emberwick, else
/// ~/.local/share/Emberwick. Created on first use. A test run is never given the player's folder.
/// </summary>
public static class DataFolder
{
    /// <summary>Set (to anything) by the test assemblies' module initializer, for their process and the programs it starts.</summary>
    public const string TestRunVariable = "EMBERWICK_TEST_RUN";

    public static bool testRun => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(TestRunVariable));

    private static string? _override;
    private static string? _resolved;

    public static void Configure(string? dataDir)
    {
        _override = string.IsNullOrWhiteSpace(dataDir) ? null : System.IO.Path.GetFullPath(dataDir);
        _resolved = null;
    }

    public static string Resolve(string? flag, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(flag)) return System.IO.Path.GetFullPath(flag);
        string? xdg = env("XDG_DATA_HOME");
        // The XDG rules ignore a relative value.
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "Emberwick");
        string? home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "Emberwick");
    }

    /// <summary>The folder's full path; it exists once this returns.</summary>
    public static string Path
    {
        get
        {
            if (_resolved != null) return _resolved;
            if (_override == null && testRun)
                throw new InvalidOperationException("A test run may not use the player's data folder ("
                    + Resolve(null, Environment.GetEnvironmentVariable) + "): give it a folder of its own (GameHostOptions.dataDir, --data-dir, DataFolder.Configure).");
            string dir = _override ?? Resolve(null, Environment.GetEnvironmentVariable);
            Directory.CreateDirectory(dir);
            _resolved = dir;
            return dir;
        }
    }

    public static string File(string name) => System.IO.Path.Combine(Path, name);
}
