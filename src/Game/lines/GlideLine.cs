using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>The world menu's camera has glided on to a world after its story: "World menu: glided to world 1".</summary>
public sealed partial record GlideLine(int World) : IDeveloperLine<GlideLine>
{
    public static string Format(int world) => ScreenNames.WorldMenu + ": glided to world " + LineParts.Number(world);

    public static bool TryParse(string line, [NotNullWhen(true)] out GlideLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = m.Success ? new(LineParts.Int(m.Groups[1])) : null;
        return parsed is not null;
    }

    public override string ToString() => Format(World);

    [GeneratedRegex(@"^World menu: glided to world (-?\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
