using System.Globalization;
using Blockwalk.Engine;

namespace Blockwalk.Game.Lines;

/// <summary>The size of the picture a line's places are in ("1280x720"), so a reader can map them onto a window of any size.</summary>
public readonly record struct PictureSize(int Width, int Height)
{
    /// <summary>The game's picture now.</summary>
    public static PictureSize OfScreen => new(Screen.Width, Screen.Height);

    public override string ToString() =>
        Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture);
}
