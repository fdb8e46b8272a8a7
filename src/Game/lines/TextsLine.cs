using System.Diagnostics.CodeAnalysis;
using LangImporter;

namespace Blockwalk.Game.Lines;

/// <summary>The language the texts are in, at the start and after each change: "Texts in Japanese".</summary>
public sealed record TextsLine(string Language) : IDeveloperLine<TextsLine>
{
    private const string Start = "Texts in ";

    public static string Format(Lang language) => Start + language;

    public static bool TryParse(string line, [NotNullWhen(true)] out TextsLine? parsed)
    {
        var language = line.StartsWith(Start, StringComparison.Ordinal) ? line[Start.Length..] : "";
        // A language's name is one word: "Texts in the card ..." would be some other line.
        parsed = language.Length > 0 && !language.Contains(' ', StringComparison.Ordinal) ? new(language) : null;
        return parsed is not null;
    }

    public override string ToString() => Start + Language;
}
