using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Lines;

/// <summary>
/// What the workshop editor did with a press, a tap or a drop: "Editor: holding Blockx1/3", "Editor: chose ground",
/// "Editor: put Blockx1/3 in the strip", "Editor: took away ground at (3, 4)" ... A thing is named as
/// <see cref="Describe"/> names it: a piece by its template and orientation, anything else by its kind.
/// </summary>
public sealed record EditorLine(string What) : IDeveloperLine<EditorLine>
{
    private const string Start = "Editor: ";
    private const string HoldingStart = "holding ";

    /// <summary>"Blockx1/3" for a piece, "ground", "start", "goal" ... for the rest.</summary>
    public static string Describe(EditorItem item) =>
        item.Kind == EditorKind.Piece ? item.Template + "/" + item.Orientation.ToString(CultureInfo.InvariantCulture) : item.Kind.ToString().ToLowerInvariant();

    private static string Cell(int x, int y) => string.Create(CultureInfo.InvariantCulture, $"({x}, {y})");

    /// <summary>A press came on a thing (of the palette, the grid or the strip).</summary>
    public static string Holding(EditorItem item) => Start + HoldingStart + Describe(item);

    public static string Chose(EditorItem item) => Start + "chose " + Describe(item);

    public static string PutInStrip(EditorItem item) => Start + "put " + Describe(item) + " in the strip";

    public static string PutAt(EditorItem item, int x, int y) => Start + "put " + Describe(item) + " at " + Cell(x, y);

    public static string TookAway(EditorItem item, int x, int y) => Start + "took away " + Describe(item) + " at " + Cell(x, y);

    public static string Moved(EditorItem item, (int X, int Y) from, (int X, int Y) to) =>
        Start + "moved " + Describe(item) + " from " + Cell(from.X, from.Y) + " to " + Cell(to.X, to.Y);

    public static string TookFromStrip(int index) => Start + "took piece " + LineParts.Number(index) + " out of the strip";

    /// <summary>The line of a press on a thing, whatever the thing.</summary>
    public bool IsHolding => What.StartsWith(HoldingStart, StringComparison.Ordinal);

    public static bool TryParse(string line, [NotNullWhen(true)] out EditorLine? parsed)
    {
        parsed = line.StartsWith(Start, StringComparison.Ordinal) && line.Length > Start.Length ? new(line[Start.Length..]) : null;
        return parsed is not null;
    }

    public override string ToString() => Start + What;
}
