/// <summary>
/// The interface's own icons, painted at start-up from shapes (no image files): the coin, the video, the
/// clock of the rich-text sprite sheet (&lt;sprite=1&gt;, 2, 3) and the pointing hand with the finger lifted
/// and pressed. Edges are anti-aliased from signed distances.
/// </summary>
public static partial class Icons
{
    public const int Size = 128;
    /// <summary>The sprite numbers the game's texts use.</summary>
    public const int CoinSprite = 1, VideoSprite = 2, ClockSprite = 3;
    // Painted once even when several games are built at the same time (tests), so each shows the same picture.
    private static readonly Lazy<Sprite> _coin = new(PaintCoin), _video = new(PaintVideo), _clock = new(PaintClock),
        _handUp = new(() => PaintHand(pressed: false)), _handDown = new(() => PaintHand(pressed: true)),
        _handUpFlipped = new(() => Flipped(handUp)), _handDownFlipped = new(() => Flipped(handDown));

    public static Sprite coin => _coin.Value;
    public static Sprite video => _video.Value;
    public static Sprite clock => _clock.Value;
    /// <summary>Pointing hand, finger lifted.</summary>
    public static Sprite handUp => _handUp.Value;
    /// <summary>Pointing hand, finger pressed down, with a touch ring.</summary>
    public static Sprite handDown => _handDown.Value;
    /// <summary>The hand upside down, pointing down from above (for targets at the foot of the screen).</summary>
    public static Sprite handUpFlipped => _handUpFlipped.Value;
    public static Sprite handDownFlipped => _handDownFlipped.Value;

    /// <summary>A copy of <paramref name="s"/> with its rows in reverse order.</summary>
    public static Sprite Flipped(Sprite s)
    {
        var bytes = new byte[s.pixels.Length];
        int row = s.width * 4;
        for (int y = 0; y < s.height; y++) Array.Copy(s.pixels, y * row, bytes, (s.height - 1 - y) * row, row);
        return new Sprite(s.name + "_flipped", s.width, s.height, bytes);
    }

    private static Task? _painting;
    private static readonly object PaintingGate = new();

    /// <summary>
    /// Starts painting every icon side by side on the thread pool, once: the interface's build then finds them
    /// ready instead of painting them one after another (about 130 ms of its build). An icon asked for before its
    /// turn is painted by the asker (or waited for, if it is under way), so nothing reads a half-painted one.
    /// </summary>
    public static Task PaintAhead()
    {
        lock (PaintingGate)
            return _painting ??= Task.Run(() => Parallel.ForEach(
                new Lazy<Sprite>[] { _coin, _video, _clock, _handUp, _handDown, _pickaxe, _crucible, _mould, _hammer, _shop, _gear, _close, _lock, _owned, _shine },
                static icon => _ = icon.Value));
    }

    /// <summary>Puts the coin, video and clock under their sprite numbers, for the texts that show them.</summary>
    public static void RegisterSprites()
    {
        SpriteSheet.Register(CoinSprite, coin);
        SpriteSheet.Register(VideoSprite, video);
        SpriteSheet.Register(ClockSprite, clock);
    }

    private static readonly Color Ink = new(0.16f, 0.11f, 0.08f);

    private static Sprite PaintCoin()
    {
        var p = new Painter("coin");
        float c = Size / 2f;
        p.Fill(q => Circle(q, c, c, 60f), new Color(0.62f, 0.38f, 0.07f));
        p.Fill(q => Circle(q, c, c, 55f), new Color(0.96f, 0.73f, 0.16f));
        p.Fill(q => Ring(q, c, c, 42f, 3.5f), new Color(0.80f, 0.52f, 0.09f));
        p.Fill(q => Circle(q, c, c, 38f), new Color(1f, 0.82f, 0.28f));
        // A raised star in the middle.
        p.Fill(q => Star(q, c, c + 2f, 24f, 10.5f), new Color(0.84f, 0.55f, 0.10f));
        p.Fill(q => Star(q, c, c, 24f, 10.5f), new Color(1f, 0.93f, 0.55f));
        // Shine on the upper left of the rim.
        p.Fill(q => MathF.Max(Ring(q, c, c, 49f, 3f), -(c - 10f - q.Y) - (c - 10f - q.X) * 0.2f), new Color(1f, 1f, 0.85f, 0.8f));
        return p.sprite;
    }

    private static Sprite PaintVideo()
    {
        var p = new Painter("video");
        p.Fill(q => RoundBox(q, 64f, 64f, 58f, 44f, 16f), new Color(0.55f, 0.07f, 0.07f));
        p.Fill(q => RoundBox(q, 64f, 62f, 53f, 39f, 13f), new Color(0.90f, 0.20f, 0.18f));
        p.Fill(q => RoundBox(q, 64f, 50f, 48f, 20f, 10f), new Color(1f, 0.42f, 0.36f, 0.55f));
        p.Fill(q => Triangle(q, new Vector2(52f, 40f), new Vector2(52f, 84f), new Vector2(88f, 62f)) - 2f, new Color(0.45f, 0.04f, 0.04f, 0.6f));
        p.Fill(q => Triangle(q, new Vector2(52f, 38f), new Vector2(52f, 82f), new Vector2(88f, 60f)), Color.white);
        return p.sprite;
    }

    private static Sprite PaintClock()
    {
        var p = new Painter("clock");
        float c = Size / 2f;
        p.Fill(q => Circle(q, c, c, 60f), new Color(0.18f, 0.30f, 0.55f));
        p.Fill(q => Circle(q, c, c, 51f), new Color(0.97f, 0.97f, 0.94f));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            float r0 = i % 3 == 0 ? 38f : 42f;
            var s = new Vector2(c + MathF.Sin(a) * r0, c - MathF.Cos(a) * r0);
            var e = new Vector2(c + MathF.Sin(a) * 46f, c - MathF.Cos(a) * 46f);
            float w = i % 3 == 0 ? 3.2f : 2f;
            p.Fill(q => Capsule(q, s, e, w), new Color(0.25f, 0.25f, 0.3f));
        }
        p.Fill(q => Capsule(q, new Vector2(c, c), new Vector2(c, c - 32f), 4.5f), Ink);
        p.Fill(q => Capsule(q, new Vector2(c, c), new Vector2(c + 22f, c + 8f), 4f), Ink);
        p.Fill(q => Circle(q, c, c, 7f), new Color(0.85f, 0.2f, 0.15f));
        return p.sprite;
    }

    private static Sprite PaintHand(bool pressed)
    {
        var p = new Painter(pressed ? "hand_down" : "hand_up");
        // The index finger points up; pressing bends it shorter and shows a touch ring at its tip.
        float tipY = pressed ? 22f : 10f;
        var tip = new Vector2(58f, tipY + 9f);
        if (pressed)
        {
            p.Fill(q => Ring(q, tip.X, tipY - 2f, 16f, 3f), new Color(1f, 1f, 1f, 0.9f));
            p.Fill(q => Ring(q, tip.X, tipY - 2f, 16f, 6f), new Color(0.2f, 0.5f, 1f, 0.35f));
        }
        Func<Vector2, float> hand = q =>
        {
            float finger = Capsule(q, tip, new Vector2(58f, 70f), 9.5f);
            float f2 = Capsule(q, new Vector2(76f, 58f), new Vector2(76f, 80f), 9f);
            float f3 = Capsule(q, new Vector2(92f, 64f), new Vector2(92f, 84f), 8.5f);
            float f4 = Capsule(q, new Vector2(106f, 71f), new Vector2(104f, 88f), 7.5f);
            float thumb = Capsule(q, new Vector2(40f, 92f), new Vector2(28f, 66f), 9f);
            float palm = RoundBox(q, 76f, 96f, 32f, 22f, 14f);
            float wrist = RoundBox(q, 80f, 118f, 24f, 12f, 4f);
            return Union(Union(Union(finger, f2), Union(f3, f4)), Union(Union(thumb, palm), wrist));
        };
        p.Fill(q => hand(q) - 4.5f, Ink);
        p.Fill(hand, new Color(1f, 0.96f, 0.9f));
        // Knuckle and cuff lines.
        p.Fill(q => Capsule(q, new Vector2(66f, 80f), new Vector2(100f, 84f), 1.6f), new Color(0.75f, 0.62f, 0.5f));
        p.Fill(q => Capsule(q, new Vector2(58f, 110f), new Vector2(102f, 110f), 2.2f), Ink);
        return p.sprite;
    }

    // Signed distances in pixels (negative inside); y grows downwards.

    private static float Union(float a, float b) => MathF.Min(a, b);
    private static float Circle(Vector2 q, float cx, float cy, float r) => Vector2.Distance(q, new Vector2(cx, cy)) - r;
    private static float Ring(Vector2 q, float cx, float cy, float r, float halfWidth) => MathF.Abs(Vector2.Distance(q, new Vector2(cx, cy)) - r) - halfWidth;

    private static float RoundBox(Vector2 q, float cx, float cy, float hx, float hy, float r)
    {
        var d = new Vector2(MathF.Abs(q.X - cx) - hx + r, MathF.Abs(q.Y - cy) - hy + r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    }

    private static float Capsule(Vector2 q, Vector2 a, Vector2 b, float r)
    {
        var pa = q - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(1e-6f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    private static float Triangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c) => Polygon(q, [a, b, c]);

    private static float Star(Vector2 q, float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Sin(a) * r, cy - MathF.Cos(a) * r);
        }
        return Polygon(q, pts);
    }

    private static float Polygon(Vector2 q, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(q, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = q - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > q.Y) != (v[j].Y > q.Y) && q.X < (v[j].X - v[i].X) * (q.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>Paints shapes one over another with coverage from the distance at each pixel centre.</summary>
    private sealed class Painter(string name)
    {
        private readonly float[] _rgba = new float[Size * Size * 4];

        public void Fill(Func<Vector2, float> sdf, Color color)
        {
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float d = sdf(new Vector2(x + 0.5f, y + 0.5f));
                    float cov = Math.Clamp(0.5f - d, 0f, 1f) * color.a;
                    if (cov <= 0f) continue;
                    int i = (y * Size + x) * 4;
                    // Premultiplied "over".
                    _rgba[i] = color.r * cov + _rgba[i] * (1f - cov);
                    _rgba[i + 1] = color.g * cov + _rgba[i + 1] * (1f - cov);
                    _rgba[i + 2] = color.b * cov + _rgba[i + 2] * (1f - cov);
                    _rgba[i + 3] = cov + _rgba[i + 3] * (1f - cov);
                }
        }

        public Sprite sprite
        {
            get
            {
                var bytes = new byte[Size * Size * 4];
                for (int i = 0; i < Size * Size; i++)
                {
                    float a = _rgba[i * 4 + 3];
                    for (int k = 0; k < 3; k++)
                        bytes[i * 4 + k] = (byte)Math.Clamp((int)MathF.Round((a > 0f ? _rgba[i * 4 + k] / a : 0f) * 255f), 0, 255);
                    bytes[i * 4 + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
                }
                return new Sprite(name, Size, Size, bytes);
            }
        }
    }
}
