using System.Globalization;
using Blockwalk.Engine;
using Blockwalk.Game.Promotion;

namespace Blockwalk;

/// <summary>
/// The program's command line, read through one table of options (<see cref="Table"/>). Every
/// option that takes a value takes it as "--opt value" or as "--opt=value"; a value is never taken
/// from the next option ("--lang --size 800x600" is a --lang without its value, then a --size).
/// Unknown options and bad values are reported in <see cref="Problems"/> and ignored.
/// To add an option: a property here and one entry in <see cref="Table"/>.
/// </summary>
public sealed class LaunchOptions
{
    public string? ScreenshotPath { get; private set; }
    public int Frames { get; private set; }
    public bool Uncapped { get; private set; }

    /// <summary>Developer lines (where things are on screen, what a scene did) on the console too, not only in the log file.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Starts fullscreen (--fullscreen) or in a window (--window); the last of the two wins.</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>--fullscreen or --window was given: it wins over the saved setting for this run.</summary>
    public bool FullscreenGiven { get; private set; }
    public bool Mute { get; private set; }

    /// <summary>The data folder asked for with --data-dir, instead of the environment's.</summary>
    public string? DataDirectory { get; private set; }

    /// <summary>--help: print the options and exit.</summary>
    public bool Help { get; private set; }

    /// <summary>--version: print the game's version and exit.</summary>
    public bool PrintVersion { get; private set; }
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    public string? SceneName { get; private set; }

    /// <summary>The promotion service's checked base address (--promo-url URL); null when not given or refused.</summary>
    public string? PromoUrl { get; private set; }

    /// <summary>--promo-url was given (even refused): the environment's address is then not used.</summary>
    public bool PromoUrlGiven { get; private set; }

    /// <summary>The language asked for with --lang, as typed (the localisation checks the name).</summary>
    public string? Language { get; private set; }

    /// <summary>The level asked for with --level, opened straight away.</summary>
    public string? LevelName { get; private set; }

    /// <summary>--import-level PATH: a level file to copy into a profile's workshop before anything opens.</summary>
    public string? ImportLevel { get; private set; }

    /// <summary>--export-level NAME PATH: the workshop level to copy out, and where.</summary>
    public (string Name, string Path)? ExportLevel { get; private set; }

    /// <summary>--profile NAME: whose workshop --import-level and --export-level use.</summary>
    public string? ProfileName { get; private set; }

    public string[] Arguments { get; private set; } = Array.Empty<string>();
    public List<string> Problems { get; } = new();

    /// <summary>What of the command line the game itself is started with (the rest is the window's and the program's).</summary>
    public Game.GameOptions Game => new()
    {
        Language = Language,
        Mute = Mute,
        Verbose = Verbose,
        Fullscreen = FullscreenGiven ? Fullscreen : null,
        PromoUrl = PromoUrl,
        PromoUrlGiven = PromoUrlGiven,
        LevelName = LevelName,
        SceneName = SceneName,
        Problems = Problems.ToArray(),
    };

    /// <summary>
    /// One option of the command line. <see cref="Value"/> names the value in the help ("PATH"), or is
    /// null for a flag; <see cref="Apply"/> stores the value (null for a flag) and returns a problem to
    /// report, or null when the value is good. An option of two values names the second in
    /// <see cref="Then"/> and gets both through <see cref="ApplyPair"/> instead.
    /// </summary>
    public sealed record Option(string Name, string? Value, string Help, Func<LaunchOptions, string?, string?> Apply,
        string? Then = null, Func<LaunchOptions, string, string, string?>? ApplyPair = null);

    /// <summary>Every option of the program, in the order the help lists them.</summary>
    public static readonly IReadOnlyList<Option> Table = new Option[]
    {
        new("--lang", "NAME", "plays in one of the nine languages (any case) instead of the system's",
            (o, v) => { o.Language = v; return null; }),
        new("--level", "NAME", "opens one level (\"Meadow_1\") in its world's art, as if its button had been pressed; exits with code 1 when it cannot be opened",
            (o, v) => { o.LevelName = v; return null; }),
        new("--scene", "NAME", "starts on a named scene (\"playground\": a small hand-made level; \"popup\": the developers' pop-up list)",
            (o, v) => { o.SceneName = v; return null; }),
        new("--size", "WxH", "the window's starting size (default 1280x720; the picture keeps its proportions)",
            (o, v) => ParseSize(v!) is (int w, int h) ? o.SetSize(w, h) : $"--size needs WIDTHxHEIGHT, not '{v}': ignored"),
        new("--screenshot", "PATH", "draws the frames of --frames (60 when not given), saves the picture as a PNG and exits",
            (o, v) => { o.ScreenshotPath = v; return null; }),
        new("--frames", "N", "draws N frames and exits",
            (o, v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                ? o.SetFrames(n)
                : $"--frames needs a positive whole number, not '{v}': ignored"),
        new("--uncapped", null, "no frame-rate cap (for measuring)",
            (o, _) => { o.Uncapped = true; return null; }),
        new("--promo-url", "URL", "the promotion service's base address (also $" + PromotionService.EnvironmentVariable + "); without one the game contacts none",
            (o, v) =>
            {
                if (string.IsNullOrWhiteSpace(v)) return "--promo-url needs an address: ignored";
                o.PromoUrlGiven = true;
                o.PromoUrl = PromotionService.Check(v, out var problem);
                return problem;
            }),
        new("--verbose", null, "also prints the developers' lines that otherwise go only to the log file",
            (o, _) => { o.Verbose = true; return null; }),
        new("--fullscreen", null, "starts fullscreen (F11 or Alt+Enter switches back)",
            (o, _) => { o.Fullscreen = true; o.FullscreenGiven = true; return null; }),
        new("--window", null, "starts in a window (the default)",
            (o, _) => { o.Fullscreen = false; o.FullscreenGiven = true; return null; }),
        new("--mute", null, "plays without any sound or music",
            (o, _) => { o.Mute = true; return null; }),
        new("--data-dir", "DIR", "keeps profiles and the log in DIR instead of $BLOCKWALK_DATA_DIR or ~/.local/share/Blockwalk",
            (o, v) => string.IsNullOrWhiteSpace(v) ? "--data-dir needs a folder: ignored" : o.SetDataDirectory(v)),
        new("--profile", "NAME", "the profile whose workshop --import-level and --export-level use (needed when there is more than one profile)",
            (o, v) => { o.ProfileName = v; return null; }),
        new("--import-level", "PATH", "checks the level file PATH and copies it into the profile's workshop, then exits (code 1 when it is refused)",
            (o, v) => { o.ImportLevel = v; return null; }),
        new("--export-level", "NAME", "copies the profile's workshop level NAME to the new file PATH, then exits (code 1 when it cannot)",
            (_, _) => null, Then: "PATH", ApplyPair: (o, name, path) => { o.ExportLevel = (name, path); return null; }),
        new("--help", null, "lists these options and exits",
            (o, _) => { o.Help = true; return null; }),
        new("--version", null, "prints the game's version and exits",
            (o, _) => { o.PrintVersion = true; return null; }),
    };

    private string? SetDataDirectory(string folder)
    {
        DataDirectory = Path.GetFullPath(folder);
        return null;
    }

    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions { Arguments = args };
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            int equals = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=', StringComparison.Ordinal) : -1;
            string name = equals >= 0 ? a[..equals] : a;
            var option = Find(name);
            if (option is null)
            {
                o.Problems.Add($"Unknown option '{a}' ignored");
                continue;
            }

            string? value = null;
            if (option.Value is null)
            {
                if (equals >= 0)
                {
                    o.Problems.Add($"Option {name} takes no value: '{a}' ignored");
                    continue;
                }
            }
            else if (equals >= 0) value = a[(equals + 1)..];
            else if (i + 1 < args.Length && !LooksLikeOption(args[i + 1])) value = args[++i];
            else
            {
                o.Problems.Add($"Option {name} needs a value ({option.Value}): ignored");
                continue;
            }

            if (option.Then is not null)
            {
                string? second = i + 1 < args.Length && !LooksLikeOption(args[i + 1]) ? args[++i] : null;
                if (second is null) o.Problems.Add($"Option {name} needs a second value ({option.Then}): ignored");
                else if (option.ApplyPair!(o, value!, second) is string pairProblem) o.Problems.Add(pairProblem);
                continue;
            }
            if (option.Apply(o, value) is string problem) o.Problems.Add(problem);
        }
        // Values come from outside: a line feed or an escape in one must not reach the console raw.
        for (int i = 0; i < o.Problems.Count; i++) o.Problems[i] = PrintableText.Of(o.Problems[i]);
        // A screenshot without a frame count is taken after one second at 60 frames per second.
        if (o.ScreenshotPath is not null && o.Frames == 0) o.Frames = 60;
        return o;
    }

    /// <summary>The options as the help prints them, one line each.</summary>
    public static IEnumerable<string> HelpLines()
    {
        int width = Table.Max(t => Usage(t).Length);
        foreach (var t in Table) yield return "  " + Usage(t).PadRight(width) + "  " + t.Help;
    }

    private static string Usage(Option t) => t.Value is null ? t.Name : t.Name + " " + t.Value + (t.Then is null ? "" : " " + t.Then);

    private static Option? Find(string name)
    {
        foreach (var t in Table)
            if (string.Equals(t.Name, name, StringComparison.Ordinal)) return t;
        return null;
    }

    // "--size" is the next option, not a value; "-3" or "-" may still be one (a bad one, reported by its option).
    private static bool LooksLikeOption(string arg) => arg.StartsWith("--", StringComparison.Ordinal) && arg.Length > 2;

    private static (int, int)? ParseSize(string s)
    {
        var parts = s.Split('x');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
               && w >= 160 && h >= 90 && w <= 16384 && h <= 16384
            ? (w, h)
            : null;
    }

    private string? SetSize(int width, int height)
    {
        WindowWidth = width;
        WindowHeight = height;
        return null;
    }

    private string? SetFrames(int frames)
    {
        Frames = frames;
        return null;
    }
}
