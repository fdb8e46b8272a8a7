using System.Globalization;
using System.Text.RegularExpressions;
using Blockwalk.PromoService;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The whole promotion road in a real window against the real promotion service: the button shows,
/// the board of banners opens, a banner asks the gate, a wrong answer closes it, the right one hands
/// exactly the banner's link to the launcher (a recorder here, never a browser).
/// </summary>
public class PromotionWindowTests
{
    private const string Shown = @"(-?\d+) at (\d+),(\d+);";

    internal static float F(Group g) => float.Parse(g.Value, CultureInfo.InvariantCulture);

    /// <summary>The positions of the announced pieces, by index, from the nth line of a kind.</summary>
    internal static Dictionary<int, (float X, float Y)> Positions(string line) =>
        Regex.Matches(line, Shown).ToDictionary(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m => (F(m.Groups[2]), F(m.Groups[3])));

    /// <summary>Waits until at least <paramref name="count"/> log lines match; the <paramref name="count"/>th of them.</summary>
    internal static string WaitForLines(GameProcess game, string pattern, int count, int timeoutMs = 30000)
    {
        var re = new Regex(pattern);
        string? found = null;
        game.WaitUntil(() =>
        {
            var hits = game.LogLines.Where(l => re.IsMatch(l)).ToList();
            if (hits.Count < count) return false;
            found = hits[count - 1];
            return true;
        }, count + " lines matching '" + pattern + "'", timeoutMs);
        return found!;
    }

    /// <summary>Presses at a point of the game's picture (logged screen coordinates, y down).</summary>
    internal static void Press(GameProcess game, (float X, float Y) at, string size)
    {
        var parts = size.Split('x');
        var (x, y) = game.ToDisplay(at.X, at.Y, float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
        GameProcess.Click(x, y);
    }

    internal static string SizeOf(string line) => Regex.Match(line, @"of (\d+x\d+)").Groups[1].Value;

    internal static int Solve(string question)
    {
        var m = Regex.Match(question, @"(\d+) ([-+x]) (\d+) \?");
        int a = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), b = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        return m.Groups[2].Value switch { "+" => a + b, "-" => a - b, _ => a * b };
    }

    [Fact]
    public void A_banner_opens_its_page_only_after_the_right_answer()
    {
        using var service = new PromoServer(0, TimeSpan.FromMinutes(5));
        var dir = Path.Combine(Path.GetTempPath(), "blockwalk-launcher-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var opened = Path.Combine(dir, "opened.txt");
        var recorder = Path.Combine(dir, "record-url");
        File.WriteAllText(recorder, "#!/bin/sh\nprintf '%s\\n' \"$1\" >> \"" + opened + "\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(recorder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            using var game = GameProcess.Start(new Dictionary<string, string> { ["BLOCKWALK_URL_LAUNCHER"] = recorder }, "--promo-url", service.BaseUrl, "--verbose");
            var button = WaitForLines(game, @"Promotion button shown at", 1, 60000);
            game.FindWindow();
            var at = Regex.Match(button, @"at (\d+),(\d+) of (\d+x\d+)");
            Press(game, (F(at.Groups[1]), F(at.Groups[2])), at.Groups[3].Value);

            var board = WaitForLines(game, @"Promotion panel shown:", 1);
            var banners = Positions(board);
            Assert.Equal(new[] { -1, 0, 1, 2 }, banners.Keys.Order());
            Thread.Sleep(300);
            X.Screenshot("promotion-banners");

            // A child pressing the main banner meets the gate; a wrong answer closes it and opens nothing.
            Press(game, banners[-1], SizeOf(board));
            var asked = WaitForLines(game, @"Parental gate asks", 1);
            var gate = Positions(WaitForLines(game, @"Parental gate shown:", 1));
            Thread.Sleep(300);
            X.Screenshot("promotion-gate");
            var labels = Regex.Match(asked, @"answers (.+)\)").Groups[1].Value.Split(", ").Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            int right = Array.IndexOf(labels, Solve(asked));
            Press(game, gate[(right + 1) % labels.Length], SizeOf(board));
            WaitForLines(game, @"Parental gate: wrong answer", 1);
            Assert.False(File.Exists(opened), "a wrong answer opened a page");

            // Shown again: a new question; the right answer hands the banner's own link to the launcher.
            Press(game, banners[-1], SizeOf(board));
            asked = WaitForLines(game, @"Parental gate asks", 2);
            gate = Positions(WaitForLines(game, @"Parental gate shown:", 2));
            labels = Regex.Match(asked, @"answers (.+)\)").Groups[1].Value.Split(", ").Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            Press(game, gate[Array.IndexOf(labels, Solve(asked))], SizeOf(board));
            WaitForLines(game, @"Promotion page opened: ", 1);
            Assert.Equal(new[] { service.BaseUrl + "/store/" + PromoServer.Banners[0].Page }, File.ReadAllLines(opened));
            Assert.DoesNotContain(game.LogLines, l => l.Contains("[error]", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
