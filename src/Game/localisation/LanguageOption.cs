using Blockwalk.Engine;
using LangImporter;

namespace Blockwalk.Game.Localisation;

/// <summary>The program's "--lang NAME" option: plays the game in one of its languages whatever the device says.</summary>
public static class LanguageOption
{
    /// <summary>
    /// Sets <see cref="RuntimeOptions.LanguageOverride"/> from the language named on the command line
    /// (any case; null when the option was not given); a name that is not one of the game's languages
    /// is ignored with a warning.
    /// </summary>
    public static void Apply(string? value, RuntimeOptions options)
    {
        if (value is null) return;
        if (Parse(value) is Lang lang) options.LanguageOverride = lang.ToString();
        else Log.Warning("Unknown language '" + value + "' ignored (known: " + string.Join(", ", Names()) + ")");
    }

    private static Lang? Parse(string value)
    {
        foreach (var lang in Names())
            if (string.Equals(lang.ToString(), value, StringComparison.OrdinalIgnoreCase)) return lang;
        return null;
    }

    private static IEnumerable<Lang> Names()
    {
        for (var lang = Lang.English; lang < Lang.Count; lang++) yield return lang;
    }
}
