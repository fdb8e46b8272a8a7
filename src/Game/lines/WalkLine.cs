using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>Each point of the character's walk as it is reached, with the action that leaves it ("end" at the last): "Level walk: point 5 Walk_Up".</summary>
public sealed partial record WalkLine(int Point, string Action) : IDeveloperLine<WalkLine>
{
    /// <summary>The action of the walk's last point.</summary>
    public const string End = "end";

    public static string Format(int point, string action) => "Level walk: point " + LineParts.Number(point) + " " + action;

    public static bool TryParse(string line, [NotNullWhen(true)] out WalkLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = m.Success ? new(LineParts.Int(m.Groups[1]), m.Groups[2].Value) : null;
        return parsed is not null;
    }

    public override string ToString() => Format(Point, Action);

    [GeneratedRegex(@"^Level walk: point (\d+) (\S+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
