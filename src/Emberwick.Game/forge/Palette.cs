/// <summary>
/// The surface colours of the forge and the shop. Near shades keep names of their own: each is the colour
/// one kind of surface has always had.
/// </summary>
public static class Palette
{
    // Stone, light to dark: the rocks, the mould, the funnel.
    public static readonly Color RockStone = new(0.52f, 0.46f, 0.41f);
    public static readonly Color Stone = new(0.40f, 0.45f, 0.54f);
    public static readonly Color DarkStone = new(0.30f, 0.34f, 0.42f);
    /// <summary>The rock platform's top: a lighter slate than the hearth, so the rocks' table does not sink the view into grey.</summary>
    public static readonly Color PlatformStone = new(0.38f, 0.42f, 0.50f);
    // A graphite crucible: dark and cool, so the melt inside is the bright thing.
    public static readonly Color Graphite = new(0.26f, 0.29f, 0.34f);
    public static readonly Color Coal = new(0.09f, 0.07f, 0.07f);

    // Iron and steel: the pickaxe's head, the anvil, the crucible's fittings; the hammer, a bar, a blade.
    public static readonly Color BrightIron = new(0.5f, 0.52f, 0.56f);
    public static readonly Color Iron = new(0.24f, 0.24f, 0.27f);
    public static readonly Color DarkIron = new(0.22f, 0.21f, 0.22f);
    public static readonly Color DullSteel = new(0.45f, 0.46f, 0.5f);
    public static readonly Color Steel = new(0.62f, 0.64f, 0.68f);
    public static readonly Color ColdSteel = new(0.72f, 0.74f, 0.78f, 1f);

    // Wood, light to dark: the pickaxe's handle, the casting table, the shop's counter, the rack's pegs and posts.
    public static readonly Color PaleWood = new(0.42f, 0.27f, 0.16f);
    public static readonly Color Wood = new(0.40f, 0.26f, 0.16f);
    public static readonly Color CounterWood = new(0.5f, 0.36f, 0.25f);
    public static readonly Color DarkWood = new(0.3f, 0.2f, 0.12f);
    public static readonly Color HiltLeather = new(0.55f, 0.42f, 0.3f, 1f);

    // The shop room and the show-off place: pale plaster walls that take the daylight.
    public static readonly Color ShopFloor = new(0.62f, 0.52f, 0.42f);
    public static readonly Color ShopBackWall = new(0.82f, 0.80f, 0.76f);
    public static readonly Color ShopSideWall = new(0.60f, 0.68f, 0.78f);
    /// <summary>The rack's boards, painted a cool blue-grey: steel and gold blades stand out on them, and the room is not all wood.</summary>
    public static readonly Color RackPaint = new(0.36f, 0.46f, 0.54f);
    public static readonly Color Plinth = new(0.24f, 0.18f, 0.15f);
    public static readonly Color Backdrop = new(0.16f, 0.24f, 0.46f);

    // The smithy round the stations: lime-washed brick and blue-grey flagstones, cool enough for hot metal to stand out.
    public static readonly Color WallBrick = new(0.60f, 0.56f, 0.54f);
    public static readonly Color FloorStone = new(0.40f, 0.50f, 0.66f);
}
