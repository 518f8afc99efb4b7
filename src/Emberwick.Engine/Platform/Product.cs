using System.Reflection;

namespace Emberwick.Engine;

/// <summary>The product's name and version, as Directory.Build.props sets them for every assembly.</summary>
public static class Product
{
    public const string Name = "Emberwick";

    public static string version { get; } =
        typeof(Product).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Product).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>"Emberwick 1.0.0": what --version prints and the log opens with.</summary>
    public static string nameAndVersion => Name + " " + version;
}
