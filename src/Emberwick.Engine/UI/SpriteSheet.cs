using System.Collections.Concurrent;

namespace Emberwick.Engine;

/// <summary>
/// The pictures that rich text shows inline (&lt;sprite=N&gt;), each under the index a game gives it.
/// An index with no picture is not a sprite: its tag shows as text.
/// </summary>
public static class SpriteSheet
{
    // Hosts may be built on several threads at once (tests); each registers the same pictures.
    private static readonly ConcurrentDictionary<int, Sprite> Sprites = new();

    /// <summary>Puts <paramref name="sprite"/> under <paramref name="index"/>, replacing what was there.</summary>
    public static void Register(int index, Sprite sprite)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentNullException.ThrowIfNull(sprite);
        Sprites[index] = sprite;
    }

    /// <summary>The picture under <paramref name="index"/>, or null.</summary>
    public static Sprite? Find(int index) => Sprites.TryGetValue(index, out var s) ? s : null;

    public static bool Contains(int index) => Sprites.ContainsKey(index);
}
