/*
 * Writes a shown hint as one log line and reads it back into the same values. Format and Pattern
 * spell out the same text, so a change of wording in one needs the same change in the other, or
 * TryParse returns false for the new lines.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.RegularExpressions;
using Blockwalk.Game.Solver;

namespace Blockwalk.Game.Lines;

/// <summary>
/// A hint the hand shows, and where the hand glides on screen, in the picture's pixels, y downward:
/// "Hint shown: Place 0 at (3, 1), hand from 560,620 to 420,300 of 1280x720".
/// </summary>
public sealed partial record HintShownLine(HintKind Kind, int Entry, int X, int Y, PicturePoint From, PicturePoint To, PictureSize Picture)
    : IDeveloperLine<HintShownLine>
{
    public static string Format(Hint step, PicturePoint from, PicturePoint to, PictureSize picture) =>
        "Hint shown: " + step.Kind + " " + LineParts.Number(step.Entry) + " at (" + LineParts.Number(step.X) + ", " + LineParts.Number(step.Y)
        + "), hand from " + from + " to " + to + " of " + picture;

    public static bool TryParse(string line, [NotNullWhen(true)] out HintShownLine? parsed)
    {
        var m = Pattern().Match(line);
        // The pattern admits only letters for the kind, so Enum.TryParse can't take a number such
        // as "3" here; an unknown or differently cased name gives null. Each point takes two
        // groups, so the hand's points start at 5 and 7 and the size at 9.
        parsed = m.Success && Enum.TryParse<HintKind>(m.Groups[1].Value, out var kind)
            ? new(kind, LineParts.Int(m.Groups[2]), LineParts.Int(m.Groups[3]), LineParts.Int(m.Groups[4]), LineParts.Point(m, 5), LineParts.Point(m, 7), LineParts.Size(m, 9))
            : null;
        return parsed is not null;
    }

    public override string ToString() => Format(new Hint(Kind, Entry, X, Y), From, To, Picture);

    [GeneratedRegex(@"^Hint shown: ([A-Za-z]+) (-?\d+) at \((-?\d+), (-?\d+)\), hand from (-?\d+),(-?\d+) to (-?\d+),(-?\d+) of (\d+)x(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
