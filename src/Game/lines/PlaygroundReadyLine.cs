using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>
/// Said once the playground's pieces rest in the strip: where its first piece can be held, the cell 6,1 a drop aims
/// at and the cell 6,4 it lands on, in the picture's pixels, y downward:
/// "Playground ready: grip 560,620 target 838,253 landing 838,472 of 1280x720".
/// </summary>
public sealed partial record PlaygroundReadyLine(PicturePoint Grip, PicturePoint Target, PicturePoint Landing, PictureSize Picture)
    : IDeveloperLine<PlaygroundReadyLine>
{
    public static string Format(Vector2 grip, Vector2 target, Vector2 landing, PictureSize picture) =>
        "Playground ready: grip " + PicturePoint.Text(grip) + " target " + PicturePoint.Text(target) + " landing " + PicturePoint.Text(landing) + " of " + picture;

    public static bool TryParse(string line, [NotNullWhen(true)] out PlaygroundReadyLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = m.Success ? new(LineParts.Point(m, 1), LineParts.Point(m, 3), LineParts.Point(m, 5), LineParts.Size(m, 7)) : null;
        return parsed is not null;
    }

    public override string ToString() => Format(new(Grip.X, Grip.Y), new(Target.X, Target.Y), new(Landing.X, Landing.Y), Picture);

    [GeneratedRegex(@"^Playground ready: grip (-?\d+),(-?\d+) target (-?\d+),(-?\d+) landing (-?\d+),(-?\d+) of (\d+)x(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
