using Blockwalk.Engine;
using LangImporter;

namespace Blockwalk.Game.Localisation;

/// <summary>The program's "--lang NAME" (or "--lang=NAME") option: plays the game in one of its languages whatever the device says.</summary>
public static class LanguageOption
{
    /// <summary>
    /// Sets <see cref="RuntimeOptions.LanguageOverride"/> from the last --lang option of
    /// <paramref name="args"/>; a name that is not one of the game's languages is ignored with a warning.
    /// </summary>
    public static void Apply(string[] args, RuntimeOptions options)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string? value;
            if (args[i] == "--lang")
            {
                if (i + 1 >= args.Length)
                {
                    Log.Warning("Option --lang needs a language name: ignored");
                    continue;
                }
                value = args[++i];
            }
            else if (args[i].StartsWith("--lang=", StringComparison.Ordinal))
                value = args[i]["--lang=".Length..];
            else
                continue;

            if (Parse(value) is Lang lang) options.LanguageOverride = lang.ToString();
            else Log.Warning("Unknown language '" + value + "' ignored (known: " + string.Join(", ", Names()) + ")");
        }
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
