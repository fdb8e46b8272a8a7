/*
 * Turns a piece's change of status into a log line and back: Format writes the status by its enum
 * name, and TryParse looks that name up again.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Lines;

/// <summary>Each change of the status of a piece of the strip, pieces numbered in the strip's order: "Piece 0: ClickingFromGarbage".</summary>
public sealed partial record PieceStatusLine(int Piece, PuzzlePieceDrag.Estatut Status) : IDeveloperLine<PieceStatusLine>
{
    public static string Format(int piece, PuzzlePieceDrag.Estatut status) => "Piece " + LineParts.Number(piece) + ": " + status;

    public static bool TryParse(string line, [NotNullWhen(true)] out PieceStatusLine? parsed)
    {
        parsed = null;
        var m = Pattern().Match(line);
        if (!m.Success) return false;
        // The pattern's \w+ lets digits through too, and Enum.TryParse would accept "3" as a
        // value, so the text is compared with the status names; when none matches, parsed stays
        // null and the result is false.
        foreach (var status in Enum.GetValues<PuzzlePieceDrag.Estatut>())
            if (status.ToString() == m.Groups[2].Value) parsed = new(LineParts.Int(m.Groups[1]), status);
        return parsed is not null;
    }

    public override string ToString() => Format(Piece, Status);

    [GeneratedRegex(@"^Piece (\d+): (\w+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
