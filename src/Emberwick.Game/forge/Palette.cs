/// <summary>
/// The surface colours of the forge and the shop. Near shades keep names of their own: each is the colour
/// one kind of surface has always had.
/// </summary>
public static class Palette
{
    // Stone, light to dark: the rocks, the mould, the funnel.
    public static readonly Color RockStone = new(0.52f, 0.46f, 0.41f);
    public static readonly Color Stone = new(0.42f, 0.40f, 0.39f);
    public static readonly Color DarkStone = new(0.3f, 0.28f, 0.27f);
    public static readonly Color Clay = new(0.46f, 0.33f, 0.27f);
    public static readonly Color Coal = new(0.09f, 0.07f, 0.07f);

    // Iron and steel: the pickaxe's head, the anvil, the crucible's fittings; the hammer, a bar, a blade.
    public static readonly Color BrightIron = new(0.5f, 0.52f, 0.56f);
    public static readonly Color Iron = new(0.24f, 0.24f, 0.27f);
    public static readonly Color DarkIron = new(0.22f, 0.21f, 0.22f);
    public static readonly Color DullSteel = new(0.45f, 0.46f, 0.5f);
    public static readonly Color Steel = new(0.62f, 0.64f, 0.68f);
    public static readonly Color ColdSteel = new(0.72f, 0.74f, 0.78f, 1f);

    // Wood, light to dark: the pickaxe's handle, the casting table, the shop's counter, the rack, its pegs and posts.
    public static readonly Color PaleWood = new(0.42f, 0.27f, 0.16f);
    public static readonly Color Wood = new(0.40f, 0.26f, 0.16f);
    public static readonly Color CounterWood = new(0.4f, 0.27f, 0.17f);
    public static readonly Color RackWood = new(0.36f, 0.23f, 0.14f);
    public static readonly Color DarkWood = new(0.3f, 0.2f, 0.12f);
    public static readonly Color HiltLeather = new(0.55f, 0.42f, 0.3f, 1f);

    // The shop room and the show-off place.
    public static readonly Color ShopFloor = new(0.45f, 0.31f, 0.2f);
    public static readonly Color ShopBackWall = new(0.62f, 0.5f, 0.38f);
    public static readonly Color ShopSideWall = new(0.55f, 0.43f, 0.32f);
    public static readonly Color Plinth = new(0.24f, 0.18f, 0.15f);
    public static readonly Color Backdrop = new(0.52f, 0.15f, 0.11f);
    public static readonly Color ShowOffFloor = new(0.2f, 0.15f, 0.12f);

    // The smithy round the stations: sooty brick and worn flagstones.
    public static readonly Color WallBrick = new(0.3f, 0.19f, 0.15f);
    public static readonly Color FloorStone = new(0.3f, 0.27f, 0.25f);
}
