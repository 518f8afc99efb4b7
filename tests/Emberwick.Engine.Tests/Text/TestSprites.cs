namespace Emberwick.Engine.Tests.Texts;

/// <summary>Flat gold, red and blue pictures under the sprite numbers 1, 2 and 3, in place of a game's coin, video and clock.</summary>
internal static class TestSprites
{
    public static readonly Sprite Gold = Solid("gold", 230, 180, 40), Red = Solid("red", 220, 40, 40), Blue = Solid("blue", 40, 70, 200);

    public static void Register()
    {
        SpriteSheet.Register(1, Gold);
        SpriteSheet.Register(2, Red);
        SpriteSheet.Register(3, Blue);
    }

    private static Sprite Solid(string name, byte r, byte g, byte b)
    {
        const int side = 16;
        var rgba = new byte[side * side * 4];
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        return new Sprite(name, side, side, rgba);
    }
}
