using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>
/// Said once a level opened on its own (the level option, the playground) rests in its strip:
/// its first piece and goal ("none" without one), the centre of cell 0,0 and the step to the next cell, in the
/// picture's pixels, y downward: "Level Meadow_1 ready: piece 560,620 goal 911,326 cell 400,180 step 73,73 of 1280x720".
/// </summary>
public sealed partial record LevelOpenedLine(string Level, PicturePoint? Piece, PicturePoint? Goal, PicturePoint Cell, Vector2 Step, PictureSize Picture)
    : IDeveloperLine<LevelOpenedLine>
{
    private const string NoPlace = "none";

    public static string Format(string level, Vector2? piece, Vector2? goal, Vector2 cell, Vector2 step, PictureSize picture) =>
        "Level " + level + " ready: piece " + (piece is { } p ? PicturePoint.Text(p) : NoPlace) + " goal " + (goal is { } g ? PicturePoint.Text(g) : NoPlace)
        + " cell " + PicturePoint.Text(cell) + " step " + LineParts.StepText(step) + " of " + picture;

    public static bool TryParse(string line, [NotNullWhen(true)] out LevelOpenedLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = m.Success
            ? new(m.Groups[1].Value, LineParts.OptionalPoint(m, 2), LineParts.OptionalPoint(m, 4), LineParts.Point(m, 6), LineParts.Step(m, 8), LineParts.Size(m, 10))
            : null;
        return parsed is not null;
    }

    public override string ToString()
    {
        static Vector2? V(PicturePoint? p) => p is { } q ? new Vector2(q.X, q.Y) : null;
        return Format(Level, V(Piece), V(Goal), new Vector2(Cell.X, Cell.Y), Step, Picture);
    }

    [GeneratedRegex(@"^Level (.+?) ready: piece (?:(-?\d+),(-?\d+)|none) goal (?:(-?\d+),(-?\d+)|none) cell (-?\d+),(-?\d+) step (-?[\d.]+),(-?[\d.]+) of (\d+)x(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
