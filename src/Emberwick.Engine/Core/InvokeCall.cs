/*
 * Holds one scheduled call, which Scene fills in, runs when due and pools for reuse, and finds its
 * method by name through a cached lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Emberwick.Engine;

/// <summary>A call scheduled by method name on a component, once or repeatedly.</summary>
internal sealed class InvokeCall
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public SceneComponent owner = null!;
    public string methodName = "";
    public MethodInfo? method;
    public double due;
    /// <summary>
    /// Seconds between runs; zero or less means the call runs once.
    /// </summary>
    public float repeat;
    public bool cancelled;

    /// <summary>
    /// Searches from the most derived type upwards, so private base methods are found too; a miss
    /// is cached as null.
    /// </summary>
    public static MethodInfo? Find(Type t, string name) => Methods.GetOrAdd((t, name), static key =>
    {
        for (var type = key.Item1; type != null && type != typeof(object); type = type.BaseType)
        {
            var m = type.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });
}
