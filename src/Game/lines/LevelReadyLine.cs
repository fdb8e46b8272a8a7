using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>
/// Said once a level's pieces rest in the strip: where its grid's corner cells are, its goal, and for each piece of
/// the strip a point a finger can hold it by and its anchor cell's centre, in the picture's pixels, y downward:
/// "Level ready: cell 0,0 at 400,180 cell 7,4 at 911,472 goal at 911,326 pieces 560,620/560,620 of 1280x720".
/// </summary>
public sealed partial record LevelReadyLine(PicturePoint Cell00, PicturePoint Cell74, PicturePoint? Goal,
    IReadOnlyList<(PicturePoint Grip, PicturePoint Anchor)> Pieces, PictureSize Picture) : IDeveloperLine<LevelReadyLine>
{
    /// <summary>The line of places given in the picture's pixels, y downward.</summary>
    public static string Format(Vector2 cell00, Vector2 cell74, Vector2? goal, IEnumerable<(Vector2 Grip, Vector2 Anchor)> pieces, PictureSize picture)
    {
        var line = new StringBuilder("Level ready: cell 0,0 at ").Append(PicturePoint.Text(cell00))
            .Append(" cell 7,4 at ").Append(PicturePoint.Text(cell74));
        if (goal is { } g) line.Append(" goal at ").Append(PicturePoint.Text(g));
        line.Append(" pieces");
        foreach (var (grip, anchor) in pieces) line.Append(' ').Append(PicturePoint.Text(grip)).Append('/').Append(PicturePoint.Text(anchor));
        return line.Append(" of ").Append(picture).ToString();
    }

    public static bool TryParse(string line, [NotNullWhen(true)] out LevelReadyLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = null;
        if (!m.Success) return false;
        var pieces = PiecePattern().Matches(m.Groups[7].Value).Select(p => (LineParts.Point(p, 1), LineParts.Point(p, 3))).ToArray();
        parsed = new(LineParts.Point(m, 1), LineParts.Point(m, 3), LineParts.OptionalPoint(m, 5), pieces, LineParts.Size(m, 8));
        return true;
    }

    /// <summary>The grid's step from one cell to the next, in pixels of the picture.</summary>
    public float Step => (Cell74.X - Cell00.X) / 7f;

    public override string ToString()
    {
        static Vector2 V(PicturePoint p) => new(p.X, p.Y);
        return Format(V(Cell00), V(Cell74), Goal is { } g ? V(g) : null, Pieces.Select(p => (V(p.Grip), V(p.Anchor))), Picture);
    }

    public bool Equals(LevelReadyLine? other) =>
        other is not null && Cell00 == other.Cell00 && Cell74 == other.Cell74 && Goal == other.Goal
        && Pieces.SequenceEqual(other.Pieces) && Picture == other.Picture;

    public override int GetHashCode() => HashCode.Combine(Cell00, Cell74, Goal, Pieces.Count, Picture);

    [GeneratedRegex(@"^Level ready: cell 0,0 at (-?\d+),(-?\d+) cell 7,4 at (-?\d+),(-?\d+)(?: goal at (-?\d+),(-?\d+))? pieces((?: -?\d+,-?\d+/-?\d+,-?\d+)*) of (\d+)x(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();

    [GeneratedRegex(@" (-?\d+),(-?\d+)/(-?\d+),(-?\d+)", RegexOptions.CultureInvariant)]
    private static partial Regex PiecePattern();
}
