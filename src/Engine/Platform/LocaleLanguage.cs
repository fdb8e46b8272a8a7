namespace Blockwalk.Engine;

/// <summary>Names the user's language from POSIX locale settings, in the English names the game's texts are filed under.</summary>
public static class LocaleLanguage
{
    [RunFree("a table of language names, only read")]
    private static readonly Dictionary<string, string> Names = new(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hi"] = "Hindi", ["hu"] = "Hungarian",
        ["is"] = "Icelandic", ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian", ["ja"] = "Japanese",
        ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["nb"] = "Norwegian", ["nn"] = "Norwegian",
        ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian",
        ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian", ["sh"] = "SerboCroatian", ["bs"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    private static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>
    /// The language of the locale settings: the first of LC_ALL, LC_MESSAGES and LANG that is set
    /// decides; when none is, the first entry of LANGUAGE. "C", "POSIX" and unknown codes name no language.
    /// </summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in LocaleVariables)
        {
            var v = variable(name);
            if (!string.IsNullOrWhiteSpace(v)) return FromLocale(v);
        }
        var list = variable("LANGUAGE");
        if (string.IsNullOrWhiteSpace(list)) return null;
        return FromLocale(list.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "");
    }

    /// <summary>"fr_FR.UTF-8" → "French", "zh_TW" → "ChineseTraditional", "zh-Hans" → "ChineseSimplified"; null when it names no language.</summary>
    public static string? FromLocale(string locale)
    {
        var s = locale.Trim();
        int cut = s.AsSpan().IndexOfAny('.', '@');
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || s is "C" or "POSIX") return null;
        var parts = s.Split('_', '-');
        var lang = parts[0].ToLowerInvariant();
        if (lang == "zh") return Chinese(parts);
        return Names.TryGetValue(lang, out var n) ? n : null;
    }

    private static string Chinese(string[] parts)
    {
        foreach (var p in parts.Skip(1))
        {
            switch (p.ToUpperInvariant())
            {
                case "HANS" or "CN" or "SG": return "ChineseSimplified";
                case "HANT" or "TW" or "HK" or "MO": return "ChineseTraditional";
            }
        }
        return "Chinese";
    }
}
