using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>
/// After each gravity check of the playground, every piece that holds and its anchor cell ("Playground: Blockx1(Clone)
/// rests on cell 6,4"), then <see cref="CheckDone"/>.
/// </summary>
public sealed partial record PlaygroundRestLine(string Piece, int Column, int Line) : IDeveloperLine<PlaygroundRestLine>
{
    /// <summary>The line that ends the report of a gravity check.</summary>
    public const string CheckDone = "Playground: gravity check done";

    public static string Format(string piece, int column, int line) =>
        "Playground: " + piece + " rests on cell " + LineParts.Number(column) + "," + LineParts.Number(line);

    public static bool TryParse(string line, [NotNullWhen(true)] out PlaygroundRestLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = m.Success ? new(m.Groups[1].Value, LineParts.Int(m.Groups[2]), LineParts.Int(m.Groups[3])) : null;
        return parsed is not null;
    }

    public override string ToString() => Format(Piece, Column, Line);

    [GeneratedRegex(@"^Playground: (.+) rests on cell (-?\d+),(-?\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
