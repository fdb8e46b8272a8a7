using System.Globalization;
using System.Numerics;

namespace Blockwalk.Game.Lines;

/// <summary>A place in the game's picture as the developer lines give it: whole pixels, y downward ("640,246").</summary>
public readonly record struct PicturePoint(int X, int Y)
{
    /// <summary>A point of the picture (y already downward), rounded to the pixel as the lines write it.</summary>
    public static string Text(float x, float yDown) =>
        x.ToString("0", CultureInfo.InvariantCulture) + "," + yDown.ToString("0", CultureInfo.InvariantCulture);

    public static string Text(Vector2 pictureDown) => Text(pictureDown.X, pictureDown.Y);

    public override string ToString() => Text(X, Y);
}
