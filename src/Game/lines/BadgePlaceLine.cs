using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>
/// Where the workshop editor's badge stands, once per opening, and how wide it is, in the picture's pixels, y downward:
/// "Workshop editor: badge at 1010,600 size 64 of 1280x720".
/// </summary>
public sealed partial record BadgePlaceLine(PicturePoint At, int Size, PictureSize Picture) : IDeveloperLine<BadgePlaceLine>
{
    public static string Format(Vector2 at, float size, PictureSize picture) =>
        ScreenNames.WorkshopEditor + ": badge at " + PicturePoint.Text(at) + " size " + size.ToString("0", CultureInfo.InvariantCulture) + " of " + picture;

    public static bool TryParse(string line, [NotNullWhen(true)] out BadgePlaceLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = m.Success ? new(LineParts.Point(m, 1), LineParts.Int(m.Groups[3]), LineParts.Size(m, 4)) : null;
        return parsed is not null;
    }

    public override string ToString() => Format(new(At.X, At.Y), Size, Picture);

    [GeneratedRegex(@"^Workshop editor: badge at (-?\d+),(-?\d+) size (\d+) of (\d+)x(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
