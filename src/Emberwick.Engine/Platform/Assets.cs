namespace Emberwick.Engine;

/// <summary>
/// Finds the shipped assets folder (fonts, shaders, data) at run time: the folder named "assets" in the
/// program's directory or the nearest of its ancestors, so a build inside the source tree finds the tree's
/// assets/. The environment variable EMBERWICK_ASSETS names another folder instead. Every part of the
/// program looks assets up here.
/// </summary>
public static class Assets
{
    private static string? _root;

    /// <summary>The assets folder, or null when there is none.</summary>
    public static string? rootOrNull
    {
        get
        {
            if (_root != null && Directory.Exists(_root)) return _root;
            var env = Environment.GetEnvironmentVariable("EMBERWICK_ASSETS");
            if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return _root = System.IO.Path.GetFullPath(env);
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = System.IO.Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(System.IO.Path.Combine(candidate, "fonts"))) return _root = candidate;
            }
            return null;
        }
    }

    /// <summary>The assets folder, or an error naming where it was looked for.</summary>
    public static string root => rootOrNull
        ?? throw new DirectoryNotFoundException($"No assets folder (with fonts/) in {AppContext.BaseDirectory} or above it; set EMBERWICK_ASSETS.");

    /// <summary>The full path of a file given relative to the assets folder, for example "fonts/Roboto-Regular.ttf".</summary>
    public static string Path(string relative) => System.IO.Path.Combine(root, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));

    /// <summary>As <see cref="Path"/>, or null when there is no assets folder.</summary>
    public static string? TryPath(string relative)
        => rootOrNull is { } r ? System.IO.Path.Combine(r, relative.Replace('/', System.IO.Path.DirectorySeparatorChar)) : null;
}
