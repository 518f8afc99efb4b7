namespace Emberwick.Engine;

/// <summary>
/// Meshes a scene will draw only later in play (the templates of things made as the game goes: rocks,
/// nuggets, sword models), named by the code that builds them so a renderer can send them to the GPU before
/// the frame that first draws one. Held weakly: a mesh nobody keeps is not kept here either, and without a
/// renderer (headless) nothing is ever taken.
/// </summary>
public static class MeshPreload
{
    private static readonly List<WeakReference<Mesh>> Pending = new();
    private static int _prunedAt = 64;

    public static void Add(Mesh mesh)
    {
        lock (Pending)
        {
            Pending.Add(new WeakReference<Mesh>(mesh));
            if (Pending.Count < _prunedAt) return;
            Pending.RemoveAll(w => !w.TryGetTarget(out var m) || m.isDestroyed);
            _prunedAt = Math.Max(64, Pending.Count * 2);
        }
    }

    /// <summary>Moves every mesh still alive into <paramref name="into"/> and forgets them.</summary>
    public static void TakeAll(List<Mesh> into)
    {
        lock (Pending)
        {
            foreach (var w in Pending)
                if (w.TryGetTarget(out var m) && !m.isDestroyed) into.Add(m);
            Pending.Clear();
            _prunedAt = 64;
        }
    }
}
