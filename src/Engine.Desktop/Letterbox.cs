namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Where the game's picture goes inside a window of any shape: the largest rectangle of the game's
/// proportions (16:9), centred, with bars on the two other sides. Window pixels, origin top-left.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const float GameAspect = 1920f / 1080f;

    public static Letterbox Fit(int windowWidth, int windowHeight, float aspect = GameAspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth, h = (int)MathF.Round(windowWidth / aspect);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)MathF.Round(windowHeight * aspect);
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (top-left origin, y down) as a point of the game's picture (lower-left origin, y up).</summary>
    public System.Numerics.Vector2 WindowToGame(System.Numerics.Vector2 window) =>
        new(window.X - X, Height - (window.Y - Y));

    public bool Contains(System.Numerics.Vector2 window) =>
        window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
