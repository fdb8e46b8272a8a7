using System.Text;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Lines;
using LangImporter;

namespace Blockwalk.Game.Settings;

/// <summary>
/// What a grown-up chose in the corner behind the parental gate: the language, music, sounds and fullscreen.
/// Kept in the data folder as <see cref="FileName"/>, a few "name=value" lines, replaced in one step whenever
/// it changes (as profiles are). A file that is missing, cannot be read or is not one of ours gives the defaults
/// and one line on the log; the game never stops over it.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.txt";

    /// <summary>The file takes a few dozen bytes: a larger one is not ours and is not read.</summary>
    public const long MaxFileBytes = 4096;

    /// <summary>The language chosen, or null to follow the system's.</summary>
    public Lang? Language { get; set; }

    public bool Music { get; set; } = true;
    public bool Sounds { get; set; } = true;
    public bool Fullscreen { get; set; }

    public GameSettings Copy() => new() { Language = Language, Music = Music, Sounds = Sounds, Fullscreen = Fullscreen };

    public override string ToString() => ToText().TrimEnd('\n').Replace('\n', ' ');

    /// <summary>The file's text: one "name=value" line per setting, in a fixed order.</summary>
    public string ToText() =>
        "language=" + (Language?.ToString() ?? SystemLanguage) + "\n"
        + "music=" + OnOff(Music) + "\n"
        + "sounds=" + OnOff(Sounds) + "\n"
        + "fullscreen=" + OnOff(Fullscreen) + "\n";

    private const string SystemLanguage = "system";

    private static string OnOff(bool on) => on ? "on" : "off";

    /// <summary>
    /// The settings a file's text holds, or null with <paramref name="problem"/> saying why the text is refused:
    /// a line that is not "name=value", a name or a value that is not known, or a setting given twice. Blank lines
    /// are allowed; a setting left out keeps its default.
    /// </summary>
    public static GameSettings? Parse(string text, out string? problem)
    {
        var settings = new GameSettings();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0) continue;
            int equals = line.IndexOf('=', StringComparison.Ordinal);
            string name = equals > 0 ? line[..equals].Trim() : "", value = equals > 0 ? line[(equals + 1)..].Trim() : "";
            bool ok = name switch
            {
                "language" => ParseLanguage(value, settings),
                "music" => ParseOnOff(value, on => settings.Music = on),
                "sounds" => ParseOnOff(value, on => settings.Sounds = on),
                "fullscreen" => ParseOnOff(value, on => settings.Fullscreen = on),
                _ => false,
            };
            if (!ok)
            {
                problem = "line " + number + " is not a setting: '" + Printable(line) + "'";
                return null;
            }
            if (!seen.Add(name))
            {
                problem = "line " + number + " gives '" + name + "' a second time";
                return null;
            }
        }
        problem = null;
        return settings;
    }

    private static bool ParseLanguage(string value, GameSettings settings)
    {
        if (value == SystemLanguage)
        {
            settings.Language = null;
            return true;
        }
        for (var lang = Lang.English; lang < Lang.Count; lang++)
        {
            if (!string.Equals(lang.ToString(), value, StringComparison.Ordinal)) continue;
            settings.Language = lang;
            return true;
        }
        return false;
    }

    private static bool ParseOnOff(string value, Action<bool> set)
    {
        if (value is not ("on" or "off")) return false;
        set(value == "on");
        return true;
    }

    // A hostile line goes on the log shortened and without control characters.
    private static string Printable(string line)
    {
        var sb = new StringBuilder();
        foreach (char c in line.Length > 60 ? line[..60] + "…" : line) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }

    /// <summary>What reading the file gave: the settings to use, and the one line the log gets about it.</summary>
    public readonly record struct ReadResult(GameSettings Settings, LogLevel Level, string Line);

    /// <summary>Reads the settings file of the data folder <paramref name="folder"/>; never throws.</summary>
    public static ReadResult Read(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path) && !Directory.Exists(path))
            return new(new GameSettings(), LogLevel.Debug, "No settings saved yet: the defaults (" + new GameSettings() + ")");
        var text = BoundedFile.ReadText(path, MaxFileBytes, out var refusal);
        if (text is null)
            return new(new GameSettings(), LogLevel.Warning, "The settings file '" + path + "' cannot be read (" + refusal + "): the defaults are used");
        if (Parse(text, out var problem) is not { } settings)
            return new(new GameSettings(), LogLevel.Warning, "The settings file '" + path + "' is refused (" + problem + "): the defaults are used");
        return new(settings, LogLevel.Debug, "Settings: " + settings);
    }

    /// <summary>The settings of this run, as read when it started and changed in the corner since.</summary>
    public static GameSettings Current { get => GameRun.Current.Settings; private set => GameRun.Current.Settings = value; }

    /// <summary>The language was named on the command line: it wins for this run, and a choice in the corner only waits for the next.</summary>
    public static bool LanguageFixedForRun { get => GameRun.Current.LanguageFixed; private set => GameRun.Current.LanguageFixed = value; }

    /// <summary>
    /// Starts a run with <paramref name="settings"/>: the music and sounds take their volumes (a run started
    /// muted stays silent whatever they say), and the language is the run's unless <paramref name="languageFixed"/>.
    /// The window's fullscreen is the host's to open with; <see cref="Change"/> switches it during the run.
    /// </summary>
    public static void Begin(GameSettings settings, bool languageFixed)
    {
        Current = settings.Copy();
        LanguageFixedForRun = languageFixed;
        ApplyVolumes(Current);
        if (!languageFixed && Current.Language is Lang lang) GameRuntime.Current.LanguageOverride = lang.ToString();
    }

    private static void ApplyVolumes(GameSettings s)
    {
        AudioSettings.MusicVolume = s.Music ? 1f : 0f;
        AudioSettings.EffectsVolume = s.Sounds ? 1f : 0f;
    }

    /// <summary>
    /// A grown-up's change in the corner: it takes effect at once and is written to the data folder, so the next
    /// run starts with it too. False (with an error on the log) when the file cannot be written; the change
    /// still holds for this run.
    /// </summary>
    public static bool Change(Action<GameSettings> change)
    {
        var before = Current.Copy();
        change(Current);
        ApplyVolumes(Current);
        if (Current.Fullscreen != before.Fullscreen) Application.Fullscreen = Current.Fullscreen;
        if (Current.Language != before.Language && !LanguageFixedForRun)
        {
            GameRuntime.Current.LanguageOverride = Current.Language?.ToString();
            // The one dictionary is built again from the language now named, and every text on show follows.
            DictionnaryBase.Reload();
            Log.Debug(TextsLine.Format(DictionnaryBase.instance.language));
        }
        Log.Info("Settings changed: " + Current);
        if (Current.Write(Application.PersistentDataPath) is not string error) return true;
        Log.Error("The settings cannot be saved in '" + Path.Combine(Application.PersistentDataPath, FileName) + "': " + error);
        return false;
    }

    /// <summary>Writes the settings into the data folder <paramref name="folder"/> in one step; null on success, else why not.</summary>
    public string? Write(string folder) => AtomicFile.Write(Path.Combine(folder, FileName), Encoding.UTF8.GetBytes(ToText()));
}
