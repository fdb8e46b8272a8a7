using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>The promotion button has its picture and shows: "Promotion button shown at 1180,80 of 1280x720" (the picture's pixels, y downward).</summary>
public sealed partial record PromotionButtonLine(PicturePoint At, PictureSize Picture) : IDeveloperLine<PromotionButtonLine>
{
    public static string Format(float x, float yDown, PictureSize picture) => "Promotion button shown at " + PicturePoint.Text(x, yDown) + " of " + picture;

    public static bool TryParse(string line, [NotNullWhen(true)] out PromotionButtonLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = m.Success ? new(LineParts.Point(m, 1), LineParts.Size(m, 3)) : null;
        return parsed is not null;
    }

    public override string ToString() => Format(At.X, At.Y, Picture);

    [GeneratedRegex(@"^Promotion button shown at (-?\d+),(-?\d+) of (\d+)x(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
