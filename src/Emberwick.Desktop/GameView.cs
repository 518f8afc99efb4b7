namespace Emberwick.Desktop;

/// <summary>
/// Where the portrait game view sits in the window: its aspect (width / height) is kept between 9:19.5 and
/// 9:16, with bars at the sides of a wider window and above and below a narrower one.
/// </summary>
public readonly record struct GameView(int x, int y, int width, int height)
{
    public const float WidestAspect = 9f / 16f;
    public const float NarrowestAspect = 9f / 19.5f;

    public static GameView Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float aspect = windowWidth / (float)windowHeight;
        int w = windowWidth, h = windowHeight;
        if (aspect > WidestAspect) w = Math.Max(1, (int)MathF.Round(windowHeight * WidestAspect));
        else if (aspect < NarrowestAspect) h = Math.Max(1, (int)MathF.Round(windowWidth / NarrowestAspect));
        return new GameView((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (origin top-left) in game-view pixels with the origin at the bottom-left.</summary>
    public Vector2 ToViewPixels(Vector2 window) => new(window.X - x, height - (window.Y - y));
}
