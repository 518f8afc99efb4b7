/// <summary>
/// Small 8-bit textures for the blade's damage map: a column of grey values where 0.5 is straight and the
/// distance from 0.5 is how bent that section is. Every texture made here clamps its addressing, so a row
/// outside the map reads and writes the nearest end row.
/// </summary>
public static class TextureUtilities
{
    public const float Straight = 0.5f;

    private static Texture2D Make(int width, int height, FilterMode filter) =>
        new(width, height) { filterMode = filter, wrapMode = TextureWrapMode.Clamp, name = "DamageMap" };

    public static Texture2D MakeBlankTexture(int width, int height, Color color)
    {
        var t = Make(width, height, FilterMode.Point);
        t.Fill(color);
        t.Apply();
        return t;
    }

    public static Texture2D MakeNoiseMap(float scale, int width, int height)
    {
        var t = Make(width, height, FilterMode.Point);
        FillNoise(t, scale);
        return t;
    }

    /// <summary>The same noise, sampled smoothly; the hilt fraction is accepted but does not change the map.</summary>
    public static Texture2D MakeNoiseMap(float hiltFraction, float scale, int width, int height)
    {
        var t = Make(width, height, FilterMode.Bilinear);
        FillNoise(t, scale);
        return t;
    }

    private static void FillNoise(Texture2D t, float scale)
    {
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
                t.SetPixel(x, y, CalculateColor(x, y, t.width, t.height, scale));
        t.Apply();
    }

    /// <summary>Perlin noise at a randomly shifted point, a fresh shift for every pixel.</summary>
    public static Color CalculateColor(int x, int y, int width, int height, float scale)
    {
        int a = Random.Range(-100, 100);
        float n = Mathf.PerlinNoise((float)x / width + a * scale, (float)y / height + a * scale);
        return new Color(n, n, n, 1f);
    }

    /// <summary>
    /// One strike on the row at <paramref name="yFraction"/>: the section moves towards straight by the hit
    /// force and snaps to straight when it would end up within that force of it.
    /// </summary>
    public static Texture2D AlterMap(Texture2D map, float yFraction, float hitForce)
    {
        int row = Row(map.height, yFraction);
        float g = map.GetPixel(0, row).r;
        float f = hitForce;
        float next;
        if (g < Straight) next = g + f > Straight - f ? Straight : g + f;
        else next = g - f < Straight + f ? Straight : g - f;
        map.SetPixel(0, row, new Color(next, next, next, 1f));
        map.Apply();
        return map;
    }

    /// <summary>
    /// Lowers the pixel under a texture coordinate by the hit force, but not below a floor taken from its
    /// neighbours above and below (0 when it lacks one or one is empty).
    /// </summary>
    public static Texture2D AlterMap(Texture2D map, Vector2 uv, float hitForce)
    {
        int x = Row(map.width, uv.X);
        int y = Row(map.height, uv.Y);
        float floor = 0f;
        if (y + 1 < map.height && y - 1 >= 0)
        {
            var above = map.GetPixel(x, y + 1);
            var below = map.GetPixel(x, y - 1);
            if (!IsEmpty(above) && !IsEmpty(below)) floor = (above.r * 0.5f + below.r * 0.5f) * 0.5f;
        }
        float value = MathF.Max(map.GetPixel(x, y).r - hitForce, floor);
        map.SetPixel(x, y, new Color(value, value, value, 1f));
        map.Apply();
        return map;
    }

    /// <summary>floor(size × fraction); a fraction that is not a number reads row 0, huge ones the far end.</summary>
    private static int Row(int size, float fraction)
    {
        float f = size * fraction;
        if (float.IsNaN(f)) return 0;
        return (int)MathF.Floor(Math.Clamp(f, -1f, size));
    }

    private static bool IsEmpty(Color c) => c.r == 0f && c.g == 0f && c.b == 0f && c.a == 0f;

    public static float GetGrayAtPercent(Texture2D texture, float fraction)
        => texture.GetPixel(0, Row(texture.height, fraction)).r;

    /// <summary>Total unevenness: the summed distance of every row of column 0 from straight.</summary>
    public static float GetTotalDistanceFromGray(Texture2D texture)
    {
        float sum = 0f;
        for (int y = 0; y < texture.height; y++) sum += MathF.Abs(texture.GetPixel(0, y).r - Straight);
        return sum;
    }
}
