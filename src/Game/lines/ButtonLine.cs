using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>
/// Where a screen's button is, said each time the screen shows: "Profile screen: button play at 640,560 of 1280x720"
/// (its centre in the picture's pixels, y downward, as a test clicks it).
/// </summary>
public sealed partial record ButtonLine(string Screen, string Button, PicturePoint At, PictureSize Picture) : IDeveloperLine<ButtonLine>
{
    public static string Format(string screen, string button, float x, float yDown, PictureSize picture) =>
        screen + ": button " + button + " at " + PicturePoint.Text(x, yDown) + " of " + picture;

    public static bool TryParse(string line, [NotNullWhen(true)] out ButtonLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = m.Success ? new(m.Groups[1].Value, m.Groups[2].Value, LineParts.Point(m, 3), LineParts.Size(m, 5)) : null;
        return parsed is not null;
    }

    public override string ToString() => Format(Screen, Button, At.X, At.Y, Picture);

    [GeneratedRegex(@"^(.+?): button (.+) at (-?\d+),(-?\d+) of (\d+)x(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
