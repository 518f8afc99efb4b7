/// <summary>
/// Finds the game's assets folder: the folder "assets" holding "data", searched from the program's own
/// folder upwards, so a build run from the source tree and a copied install both find it. The
/// EMBERWICK_ASSETS environment variable, when set to a folder, wins.
/// </summary>
public static class GameAssets
{
    private static string? _cached;

    public static string? Directory
    {
        get
        {
            if (_cached != null && System.IO.Directory.Exists(_cached)) return _cached;
            _cached = Find();
            return _cached;
        }
    }

    /// <summary>The full path of a file under assets/data, or null when the assets folder was not found.</summary>
    public static string? DataFile(string name) => Directory is { } d ? Path.Combine(d, "data", name) : null;

    private static string? Find()
    {
        string? env = Environment.GetEnvironmentVariable("EMBERWICK_ASSETS");
        if (!string.IsNullOrWhiteSpace(env) && System.IO.Directory.Exists(Path.Combine(env, "data"))) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (System.IO.Directory.Exists(Path.Combine(candidate, "data"))) return candidate;
        }
        return null;
    }
}
