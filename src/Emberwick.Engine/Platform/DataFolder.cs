namespace Emberwick.Engine;

/// <summary>
/// The persistent data folder: the --data-dir flag, else the system's place for an application's data
/// ($XDG_DATA_HOME/Emberwick or ~/.local/share/Emberwick on Linux, %APPDATA%\\Emberwick on Windows,
/// ~/Library/Application Support/Emberwick on macOS). Created on first use. A test run is never given the player's folder.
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

    /// <summary>The player's folder by the conventions of <paramref name="system"/>; the flag wins on every system.</summary>
    public static string Resolve(string? flag, Func<string, string?> env, DesktopSystem system)
    {
        if (!string.IsNullOrWhiteSpace(flag)) return System.IO.Path.GetFullPath(flag);
        switch (system)
        {
            case DesktopSystem.Windows:
                string? appData = env("APPDATA");
                if (!string.IsNullOrWhiteSpace(appData)) return WindowsJoin(appData, "Emberwick");
                string? profile = env("USERPROFILE");
                if (!string.IsNullOrWhiteSpace(profile)) return WindowsJoin(profile, "AppData", "Roaming", "Emberwick");
                return WindowsJoin(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Emberwick");
            case DesktopSystem.MacOS:
                return Home(env) + "/Library/Application Support/Emberwick";
            default:
                string? xdg = env("XDG_DATA_HOME");
                // The XDG rules ignore a relative value.
                if (!string.IsNullOrWhiteSpace(xdg) && xdg.StartsWith('/')) return xdg.TrimEnd('/') + "/Emberwick";
                return Home(env) + "/.local/share/Emberwick";
        }
    }

    /// <summary>As <see cref="Resolve(string?, Func{string, string?}, DesktopSystem)"/> on the system this runs on.</summary>
    public static string Resolve(string? flag, Func<string, string?> env) => Resolve(flag, env, DesktopSystems.current);

    private static string Home(Func<string, string?> env)
    {
        string? home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.TrimEnd('/');
    }

    // Joined with the Windows separator whatever system computes it, so the rule is testable anywhere.
    private static string WindowsJoin(string first, params string[] rest)
        => string.Join('\\', [first.TrimEnd('\\', '/'), .. rest]);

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

/// <summary>The desktop systems the game ships for; each keeps its data in its own place.</summary>
public enum DesktopSystem { Linux, Windows, MacOS }

public static class DesktopSystems
{
    public static DesktopSystem current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
        : DesktopSystem.Linux;
}
