using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>
/// "Profile screen ready" once a screen has said where its buttons are, "Profile screen closed" when it hides: a test
/// presses what the screen shows only once it is ready, and what it covered once it has closed.
/// </summary>
public sealed partial record ScreenLine(string Screen, bool Ready) : IDeveloperLine<ScreenLine>
{
    public static string Format(string screen, bool ready) => screen + (ready ? " ready" : " closed");

    public static bool TryParse(string line, [NotNullWhen(true)] out ScreenLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = m.Success ? new(m.Groups[1].Value, m.Groups[2].Value == "ready") : null;
        return parsed is not null;
    }

    public override string ToString() => Format(Screen, Ready);

    // A screen's name has no colon or comma: "Parental gate: wrong answer, closed" is no screen closing.
    [GeneratedRegex(@"^([^:,]+) (ready|closed)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
