using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>
/// Where the pressable pieces of a promotion screen or a parental gate are, by their index, each time it shows:
/// "Promotion panel shown: -1 at 640,246; 0 at 320,500; of 1280x720" (the picture's pixels, y downward).
/// </summary>
public sealed partial record ShownLine(string What, IReadOnlyDictionary<int, PicturePoint> Targets, PictureSize Picture) : IDeveloperLine<ShownLine>
{
    /// <summary>The line for the targets given by index, each at a point of the picture (y downward).</summary>
    public static string Format(string what, IEnumerable<(int Index, float X, float YDown)> targets, PictureSize picture)
    {
        var line = new StringBuilder(what).Append(" shown:");
        foreach (var (index, x, y) in targets)
            line.Append(' ').Append(index.ToString(CultureInfo.InvariantCulture)).Append(" at ").Append(PicturePoint.Text(x, y)).Append(';');
        return line.Append(" of ").Append(picture).ToString();
    }

    public static bool TryParse(string line, [NotNullWhen(true)] out ShownLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = null;
        if (!m.Success) return false;
        var targets = new Dictionary<int, PicturePoint>();
        foreach (Match t in TargetPattern().Matches(m.Groups[2].Value))
            if (!targets.TryAdd(LineParts.Int(t.Groups[1]), LineParts.Point(t, 2))) return false;
        parsed = new(m.Groups[1].Value, targets, LineParts.Size(m, 3));
        return true;
    }

    public override string ToString() => Format(What, Targets.Select(t => (t.Key, (float)t.Value.X, (float)t.Value.Y)), Picture);

    public bool Equals(ShownLine? other) =>
        other is not null && What == other.What && Picture == other.Picture && Targets.Count == other.Targets.Count
        && Targets.All(t => other.Targets.TryGetValue(t.Key, out var p) && p == t.Value);

    public override int GetHashCode() => HashCode.Combine(What, Targets.Count, Picture);

    [GeneratedRegex(@"^(.+?) shown:((?: -?\d+ at -?\d+,-?\d+;)*) of (\d+)x(\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();

    [GeneratedRegex(@" (-?\d+) at (-?\d+),(-?\d+);", RegexOptions.CultureInvariant)]
    private static partial Regex TargetPattern();
}
