using Blockwalk.Engine;
using LangImporter;

namespace Blockwalk.Game.Settings;

/// <summary>
/// The grown-ups' corner's texts, one resource per language ("Corner_French"), one text per line in the order of
/// <see cref="Line"/>. A missing line reads as the English one, so a label is never empty.
/// </summary>
public static class CornerTexts
{
    public enum Line
    {
        /// <summary>The language's name in itself ("Français").</summary>
        OwnName = 0,
        Language = 1,
        Music = 2,
        Sounds = 3,
        Fullscreen = 4,
        Reset = 5,
    }

    private static readonly string[] English = { "English", "Language", "Music", "Sounds", "Full screen", "Reset progress (hold)" };

    /// <summary>The text of <paramref name="line"/> in <paramref name="lang"/>.</summary>
    public static string Text(Lang lang, Line line)
    {
        var text = Resources.ReadText("Corner_" + lang, 64 * 1024, out _, out _);
        var lines = text?.Split('\n');
        int i = (int)line;
        if (lines is not null && i < lines.Length && lines[i].Length > 0) return lines[i];
        Log.Warning("The corner's text " + line + " in " + lang + " is missing: the English one is shown");
        return English[i];
    }
}
