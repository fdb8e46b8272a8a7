using System.Globalization;

namespace Blockwalk;

/// <summary>
/// The program's command line: --screenshot PATH, --frames N, --uncapped, --size WxH, --scene NAME
/// (start on a named scene, e.g. "playground"); --lang NAME is read by the localisation's option
/// parser. Unknown options are reported and ignored.
/// </summary>
public sealed class LaunchOptions
{
    public string? ScreenshotPath { get; private set; }
    public int Frames { get; private set; }
    public bool Uncapped { get; private set; }
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    public string? SceneName { get; private set; }

    /// <summary>The promotion service's base address (--promo-url URL); null when the option is not given.</summary>
    public string? PromoUrl { get; private set; }
    public string[] Arguments { get; private set; } = Array.Empty<string>();
    public List<string> Problems { get; } = new();

    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions { Arguments = args };
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                o.Problems.Add($"Option {a} needs a value: ignored");
                return null;
            }
            switch (a)
            {
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    break;
                case "--frames":
                    if (Next() is string f)
                    {
                        if (int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) o.Frames = n;
                        else o.Problems.Add($"--frames needs a positive whole number, not '{f}': ignored");
                    }
                    break;
                case "--uncapped":
                    o.Uncapped = true;
                    break;
                case "--size":
                    if (Next() is string s)
                    {
                        var parts = s.Split('x');
                        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 160 && h >= 90 && w <= 16384 && h <= 16384)
                        {
                            o.WindowWidth = w;
                            o.WindowHeight = h;
                        }
                        else o.Problems.Add($"--size needs WIDTHxHEIGHT, not '{s}': ignored");
                    }
                    break;
                case "--promo-url":
                    o.PromoUrl = Next();
                    break;
                case "--scene":
                    o.SceneName = Next();
                    break;
                case "--lang":
                    i++; // the language's own parser reads it
                    break;
                default:
                    if (!a.StartsWith("--lang=", StringComparison.Ordinal)) o.Problems.Add($"Unknown option '{a}' ignored");
                    break;
            }
        }
        // A screenshot without a frame count is taken after one second at 60 frames per second.
        if (o.ScreenshotPath is not null && o.Frames == 0) o.Frames = 60;
        return o;
    }
}
