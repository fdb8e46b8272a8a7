using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Blockwalk.Game.Lines;

/// <summary>
/// The question a parental gate asks and the numbers on its answer buttons, in the buttons' order:
/// "Parental gate asks 12 x 3 ? (answers 7, 36, 41)"; then <see cref="Right"/> or <see cref="Wrong"/>.
/// </summary>
public sealed partial record ParentalGateLine(int A, string Sign, int B, IReadOnlyList<int> Answers) : IDeveloperLine<ParentalGateLine>
{
    public const string Right = "Parental gate: right answer";
    public const string Wrong = "Parental gate: wrong answer, closed";

    /// <summary>The question as the gate writes it for the grown-up: "12 x 3 ?" (the sign is "+", "-" or "x").</summary>
    public static string Question(int a, string sign, int b) => LineParts.Number(a) + " " + sign + " " + LineParts.Number(b) + " ?";

    public static string Format(int a, string sign, int b, IEnumerable<int> answers) =>
        "Parental gate asks " + Question(a, sign, b) + " (answers " + string.Join(", ", answers.Select(LineParts.Number)) + ")";

    public static bool TryParse(string line, [NotNullWhen(true)] out ParentalGateLine? parsed)
    {
        var m = Pattern().Match(line);
        parsed = m.Success
            ? new(LineParts.Int(m.Groups[1]), m.Groups[2].Value, LineParts.Int(m.Groups[3]),
                m.Groups[4].Value.Split(", ").Select(n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture)).ToArray())
            : null;
        return parsed is not null;
    }

    public override string ToString() => Format(A, Sign, B, Answers);

    public bool Equals(ParentalGateLine? other) =>
        other is not null && A == other.A && Sign == other.Sign && B == other.B && Answers.SequenceEqual(other.Answers);

    public override int GetHashCode() => HashCode.Combine(A, Sign, B, Answers.Count);

    [GeneratedRegex(@"^Parental gate asks (-?\d+) ([-+x]) (-?\d+) \? \(answers (-?\d+(?:, -?\d+)*)\)$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
