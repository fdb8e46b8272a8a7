using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>Each change of the piece a tap has picked: "Piece 0 picked", or "No piece picked" when it is put back.</summary>
public sealed partial record PiecePickLine(int? Piece) : IDeveloperLine<PiecePickLine>
{
    public const string None = "No piece picked";

    public static string Format(int? piece) => piece is int p ? "Piece " + LineParts.Number(p) + " picked" : None;

    public static bool TryParse(string line, [NotNullWhen(true)] out PiecePickLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = line == None ? new((int?)null) : m.Success ? new(LineParts.Int(m.Groups[1])) : null;
        return parsed is not null;
    }

    public override string ToString() => Format(Piece);

    [GeneratedRegex(@"^Piece (\d+) picked$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
