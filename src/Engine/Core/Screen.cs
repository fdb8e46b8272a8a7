namespace Blockwalk.Engine;

/// <summary>Pixel size of the game's picture (the letterboxed view inside the window on a desktop).</summary>
public static class Screen
{
    public static int Width => GameRuntime.Current.ScreenWidth;
    public static int Height => GameRuntime.Current.ScreenHeight;
}
