using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>
/// While a piece is dragged, each cell of the grid it comes over, or that it is over none:
/// "Piece 0 over cell 3,3", "Piece 0 over no cell". A test lets go once the piece is over the cell it wants.
/// </summary>
public sealed partial record PieceCellLine(int Piece, (int Column, int Line)? Cell) : IDeveloperLine<PieceCellLine>
{
    public static string Format(int piece, (int Column, int Line)? cell) =>
        "Piece " + LineParts.Number(piece) + (cell is var (c, l) ? " over cell " + LineParts.Number(c) + "," + LineParts.Number(l) : " over no cell");

    public static bool TryParse(string line, [NotNullWhen(true)] out PieceCellLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = !m.Success ? null
            : new(LineParts.Int(m.Groups[1]), m.Groups[2].Success ? (LineParts.Int(m.Groups[2]), LineParts.Int(m.Groups[3])) : null);
        return parsed is not null;
    }

    public override string ToString() => Format(Piece, Cell);

    [GeneratedRegex(@"^Piece (\d+) over (?:cell (\d+),(\d+)|no cell)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
