using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Blockwalk.Game.Solver;

namespace Blockwalk.Game.Lines;

/// <summary>
/// Each answer the workshop editor's badge shows, and how many frames the level was judged for:
/// "Workshop editor: badge winnable with 1 after 12 frames", "Workshop editor: badge not-yet after 3 frames".
/// <see cref="Pieces"/> is the fewest pieces a win needs, given only for a winnable level (0 otherwise).
/// </summary>
public sealed partial record BadgeLine(BadgeVerdict Verdict, int Pieces, int Frames) : IDeveloperLine<BadgeLine>
{
    public static string Format(BadgeAnswer answer, int frames) =>
        ScreenNames.WorkshopEditor + ": badge " + answer + " after " + LineParts.Number(frames) + " frames";

    public static bool TryParse(string line, [NotNullWhen(true)] out BadgeLine? parsed)
    {
        parsed = null;
        var m = Pattern().Match(line);
        if (!m.Success) return false;
        foreach (var verdict in Enum.GetValues<BadgeVerdict>())
        {
            if (BadgeAnswer.Describe(verdict) != m.Groups[1].Value) continue;
            // The count of pieces comes with a winnable level and only with it.
            if (m.Groups[2].Success != (verdict == BadgeVerdict.Winnable)) return false;
            parsed = new(verdict, m.Groups[2].Success ? LineParts.Int(m.Groups[2]) : 0, LineParts.Int(m.Groups[3]));
        }
        return parsed is not null;
    }

    public override string ToString() => Format(new BadgeAnswer(Verdict, Pieces, null, true), Frames);

    [GeneratedRegex(@"^Workshop editor: badge (\S+)(?: with (\d+))? after (\d+) frames$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
