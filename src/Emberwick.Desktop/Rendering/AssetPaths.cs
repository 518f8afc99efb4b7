namespace Emberwick.Desktop.Rendering;

/// <summary>Finds the assets folder: beside the program (copied by the build), else up from it or the working folder.</summary>
internal static class AssetPaths
{
    private static string? _root;

    public static string root => _root ??= Locate();

    public static string Shader(string file) => Path.Combine(root, "shaders", file);

    private static string Locate()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "shaders"))) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
