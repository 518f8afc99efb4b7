/// <summary>
/// The interface's pictures for its controls, painted from shapes like the rest: the five stations
/// (pickaxe, crucible, casting mould, hammer, shop), the settings gear, the close cross, the lock and the
/// owned mark, and the turning shine behind an offered gift.
/// </summary>
public static partial class Icons
{
    /// <summary>
    /// Each painter is passed uncalled and runs at the first read of its Value; later reads return
    /// the same sprite. The painters use colour fields declared further down, which works because
    /// creating a Lazy paints nothing.
    /// </summary>
    private static readonly Lazy<Sprite> _pickaxe = new(PaintPickaxe), _crucible = new(PaintCrucible), _mould = new(PaintMould),
        _hammer = new(PaintHammer), _shop = new(PaintShop), _gear = new(PaintGear), _close = new(PaintClose), _lock = new(PaintLock),
        _owned = new(PaintOwned), _shine = new(PaintShine);

    public static Sprite pickaxe => _pickaxe.Value;
    public static Sprite crucible => _crucible.Value;
    public static Sprite mould => _mould.Value;
    public static Sprite hammer => _hammer.Value;
    public static Sprite shop => _shop.Value;
    public static Sprite gear => _gear.Value;
    public static Sprite close => _close.Value;
    /// <summary>
    /// The name differs from the field's because lock is a reserved word in C#.
    /// </summary>
    public static Sprite padlock => _lock.Value;
    public static Sprite owned => _owned.Value;
    public static Sprite shine => _shine.Value;

    /// <summary>The picture of a station's upgrade button.</summary>
    public static Sprite Station(ForgeClasses.Upgrade.Station s) => s switch
    {
        ForgeClasses.Upgrade.Station.Pickaxe => pickaxe,
        ForgeClasses.Upgrade.Station.Crucible => crucible,
        ForgeClasses.Upgrade.Station.CastingTable => mould,
        ForgeClasses.Upgrade.Station.Hammer => hammer,
        _ => shop,
    };

    private static readonly Color Wood = new(0.62f, 0.38f, 0.18f), WoodDark = new(0.36f, 0.2f, 0.09f);
    private static readonly Color Steel = new(0.78f, 0.82f, 0.88f), SteelDark = new(0.35f, 0.38f, 0.45f);
    private static readonly Color Molten = new(1f, 0.55f, 0.12f), MoltenHot = new(1f, 0.86f, 0.4f);

    /// <summary>A shape with a dark outline under it, so it reads on light and dark faces alike.</summary>
    private static void Outlined(Painter p, Func<Vector2, float> shape, Color fill, float outline = 4f)
    {
        // Shapes give a signed distance, negative inside, so subtracting the outline grows them: a
        // point 3 units outside gives 3 - 4 = -1 and is inked. The ink must go first, or it would
        // cover the fill.
        p.Fill(q => shape(q) - outline, Ink);
        p.Fill(shape, fill);
    }

    private static Sprite PaintPickaxe()
    {
        var p = new Painter("pickaxe");
        Outlined(p, q => Capsule(q, new Vector2(38f, 108f), new Vector2(86f, 38f), 7f), Wood);
        // The head: two tapering prongs over the handle's top.
        Func<Vector2, float> head = q => Union(Capsule(q, new Vector2(30f, 44f), new Vector2(84f, 30f), 8f), Capsule(q, new Vector2(84f, 30f), new Vector2(112f, 62f), 7f));
        // Painted after the handle so that the head and its dark edge cross over the wood. Both
        // prongs are joined into one shape beforehand, which keeps an ink seam from showing where
        // they meet.
        Outlined(p, head, Steel);
        p.Fill(q => Capsule(q, new Vector2(40f, 40f), new Vector2(82f, 30f), 2.5f), new Color(1f, 1f, 1f, 0.7f));
        return p.sprite;
    }

    private static Sprite PaintCrucible()
    {
        var p = new Painter("crucible");
        Func<Vector2, float> pot = q => Union(RoundBox(q, 64f, 78f, 38f, 32f, 16f), Capsule(q, new Vector2(22f, 50f), new Vector2(106f, 50f), 8f));
        Outlined(p, pot, new Color(0.45f, 0.42f, 0.42f));
        // The melt, its hot spot and the faint sheen go on in this order, without outlines,
        // because each lies on top of what is already painted.
        p.Fill(q => RoundBox(q, 64f, 52f, 34f, 6f, 6f), Molten);
        p.Fill(q => RoundBox(q, 58f, 51f, 16f, 3f, 3f), MoltenHot);
        p.Fill(q => RoundBox(q, 46f, 84f, 5f, 18f, 5f), new Color(1f, 1f, 1f, 0.18f));
        return p.sprite;
    }

    private static Sprite PaintMould()
    {
        var p = new Painter("mould");
        Outlined(p, q => RoundBox(q, 64f, 72f, 54f, 26f, 8f), Wood);
        p.Fill(q => RoundBox(q, 64f, 64f, 50f, 14f, 6f), WoodDark);
        // The sword-shaped groove, filled with metal.
        Func<Vector2, float> groove = q => Union(Union(Capsule(q, new Vector2(28f, 64f), new Vector2(92f, 64f), 5f),
            Triangle(q, new Vector2(92f, 58f), new Vector2(92f, 70f), new Vector2(108f, 64f))), Capsule(q, new Vector2(30f, 54f), new Vector2(30f, 74f), 4f));
        p.Fill(groove, Molten);
        // Thinner than the blade and 2 units higher: it covers y 60.2 to 63.8 within the blade's
        // 59 to 69, so the glow stays inside the groove.
        p.Fill(q => Capsule(q, new Vector2(36f, 62f), new Vector2(86f, 62f), 1.8f), MoltenHot);
        return p.sprite;
    }

    private static Sprite PaintHammer()
    {
        var p = new Painter("hammer");
        Outlined(p, q => Capsule(q, new Vector2(40f, 110f), new Vector2(74f, 50f), 7f), Wood);
        Func<Vector2, float> head = q => Capsule(q, new Vector2(50f, 30f), new Vector2(104f, 58f), 15f);
        Outlined(p, head, SteelDark);
        // This band runs about 5.3 units off the head's centre line with a radius of 5, so it
        // stays within the head's 15 and leaves a dark edge all round.
        p.Fill(q => Capsule(q, new Vector2(54f, 26f), new Vector2(100f, 50f), 5f), Steel);
        return p.sprite;
    }

    private static Sprite PaintShop()
    {
        var p = new Painter("shop");
        Outlined(p, q => RoundBox(q, 64f, 86f, 42f, 30f, 6f), new Color(0.86f, 0.72f, 0.5f));
        p.Fill(q => RoundBox(q, 64f, 96f, 12f, 20f, 4f), WoodDark);
        // The striped awning.
        Func<Vector2, float> awning = q => RoundBox(q, 64f, 46f, 52f, 16f, 8f);
        // Comes after the wall and door so that it overlaps them; the stripes below reuse the same
        // shape.
        Outlined(p, awning, new Color(0.85f, 0.18f, 0.15f));
        for (int i = 0; i < 4; i++)
        {
            // Gives stripe centres at 28, 52, 76 and 100. Declared inside the loop, so each lambda
            // captures its own x.
            float x = 28f + i * 24f;
            // The larger of two distances is negative only where both are, so this paints the
            // overlap of the awning and a band 12 wide. The first band spans x 22 to 34 and is
            // still clipped by the awning's rounded edge.
            p.Fill(q => MathF.Max(awning(q), MathF.Abs(q.X - x) - 6f), new Color(1f, 0.95f, 0.88f));
        }
        return p.sprite;
    }

    private static Sprite PaintGear()
    {
        var p = new Painter("gear");
        float c = Size / 2f;
        var teeth = new Vector2[32];
        for (int i = 0; i < 32; i++)
        {
            // Eight teeth: two points on the outer circle, two on the inner, in turn.
            float a = (i + 0.5f) * MathF.PI * 2f / 32f;
            // Integer division pairs the points: i = 0 and 1 give 54, 2 and 3 give 42, 4 and 5
            // give 54 again. Four points a tooth make 32 for eight teeth.
            float r = (i / 2) % 2 == 0 ? 54f : 42f;
            // Y grows downwards, so sine for x and minus cosine for y put angle zero at the top
            // and turn clockwise.
            teeth[i] = new Vector2(c + MathF.Sin(a) * r, c - MathF.Cos(a) * r);
        }
        // Negating the circle turns its inside into outside, which cuts the axle hole. At the
        // centre the circle gives -17, negated to 17, so the maximum is positive and nothing is
        // painted.
        Func<Vector2, float> gear = q => MathF.Max(Polygon(q, teeth), -Circle(q, c, c, 17f));
        // Growing the shape also narrows the hole, so ink shows inside it too, from radius 13 to
        // 17.
        p.Fill(q => gear(q) - 4f, Ink);
        p.Fill(gear, new Color(0.95f, 0.95f, 0.97f));
        p.Fill(q => Ring(q, c, c, 30f, 2.5f), new Color(0.7f, 0.72f, 0.78f));
        return p.sprite;
    }

    private static Sprite PaintClose()
    {
        var p = new Painter("close");
        Func<Vector2, float> cross = q => Union(Capsule(q, new Vector2(34f, 34f), new Vector2(94f, 94f), 11f), Capsule(q, new Vector2(94f, 34f), new Vector2(34f, 94f), 11f));
        // The bars are joined before outlining; outlined one by one, the second would draw its ink
        // across the first.
        Outlined(p, cross, Color.white);
        return p.sprite;
    }

    private static Sprite PaintLock()
    {
        var p = new Painter("lock");
        // The maximum with q.Y - 62 keeps only the part of the ring above y = 62, which makes the
        // shackle. The body is painted next and lies over it where they overlap.
        Outlined(p, q => MathF.Max(Ring(q, 64f, 54f, 24f, 7f), q.Y - 62f), SteelDark);
        Outlined(p, q => RoundBox(q, 64f, 84f, 36f, 28f, 8f), new Color(0.96f, 0.73f, 0.16f));
        p.Fill(q => Union(Circle(q, 64f, 78f, 7f), Capsule(q, new Vector2(64f, 80f), new Vector2(64f, 96f), 3.5f)), Ink);
        return p.sprite;
    }

    private static Sprite PaintOwned()
    {
        var p = new Painter("owned");
        // The disc is centred from Size but the tick uses fixed coordinates, so a change to Size
        // means moving the tick as well.
        float c = Size / 2f;
        Outlined(p, q => Circle(q, c, c, 52f), new Color(0.22f, 0.62f, 0.28f));
        p.Fill(q => Union(Capsule(q, new Vector2(38f, 66f), new Vector2(56f, 84f), 8f), Capsule(q, new Vector2(56f, 84f), new Vector2(92f, 44f), 8f)), Color.white);
        return p.sprite;
    }

    private static Sprite PaintShine()
    {
        var p = new Painter("shine");
        float c = Size / 2f;
        // Twelve rays fading outwards: each drawn three times, shorter and over the last.
        foreach (float len in new[] { 64f, 46f, 28f })
            for (int i = 0; i < 12; i++)
            {
                // Rays start every 30 degrees and are about 12.9 wide, which leaves gaps of about
                // 17.1 between them.
                float a0 = i * MathF.PI / 6f, a1 = a0 + MathF.PI / 14f;
                var ray = new[] { new Vector2(c, c), new Vector2(c + MathF.Sin(a0) * len, c - MathF.Cos(a0) * len), new Vector2(c + MathF.Sin(a1) * len, c - MathF.Cos(a1) * len) };
                // The same faint colour builds up where the lengths overlap: along a ray, three
                // layers up to 28 units from the centre, two up to 46 and one up to 64.
                p.Fill(q => Polygon(q, ray), new Color(1f, 0.9f, 0.5f, 0.3f));
            }
        return p.sprite;
    }
}
