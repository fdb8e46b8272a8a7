using Blockwalk.Game.Lines;
using Blockwalk.PromoService;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The whole promotion road in a real window against the real promotion service: the button shows,
/// the board of banners opens, a banner asks the gate, a wrong answer closes it, the right one hands
/// exactly the banner's link to the launcher (a recorder here, never a browser).
/// </summary>
public class PromotionWindowTests
{
    /// <summary>Presses at a point a line gave in the game's picture.</summary>
    internal static void Press(GameProcess game, PicturePoint at, PictureSize picture)
    {
        var (x, y) = game.ToDisplay(at, picture);
        GameProcess.Click(x, y);
    }

    /// <summary>The answer to the gate's question, worked out here from the question alone.</summary>
    internal static int Solve(ParentalGateLine question) => question.Sign switch
    {
        "+" => question.A + question.B,
        "-" => question.A - question.B,
        _ => question.A * question.B,
    };

    /// <summary>Where the button of the gate's right answer is, from its question and the places the gate gave.</summary>
    internal static PicturePoint RightAnswer(ParentalGateLine question, ShownLine gate) => gate.Targets[question.Answers.ToList().IndexOf(Solve(question))];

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
            var button = game.WaitFor<PromotionButtonLine>(timeoutMs: 60000);
            game.FindWindow();
            Press(game, button.At, button.Picture);

            var board = game.WaitFor<ShownLine>(l => l.What == ScreenNames.PromotionPanel);
            var banners = board.Targets;
            Assert.Equal(new[] { -1, 0, 1, 2 }, banners.Keys.Order());
            Thread.Sleep(300);
            X.Screenshot("promotion-banners");

            // A child pressing the main banner meets the gate; a wrong answer closes it and opens nothing.
            Press(game, banners[-1], board.Picture);
            var asked = game.WaitFor<ParentalGateLine>();
            var gate = game.WaitFor<ShownLine>(l => l.What == ScreenNames.ParentalGate);
            Thread.Sleep(300);
            X.Screenshot("promotion-gate");
            int right = asked.Answers.ToList().IndexOf(Solve(asked));
            Press(game, gate.Targets[(right + 1) % asked.Answers.Count], board.Picture);
            game.WaitForExact(ParentalGateLine.Wrong);
            Assert.False(File.Exists(opened), "a wrong answer opened a page");

            // Shown again: a new question; the right answer hands the banner's own link to the launcher.
            Press(game, banners[-1], board.Picture);
            asked = game.WaitFor<ParentalGateLine>(nth: 2);
            gate = game.WaitFor<ShownLine>(l => l.What == ScreenNames.ParentalGate, nth: 2);
            Press(game, RightAnswer(asked, gate), board.Picture);
            game.WaitFor<PromotionPageLine>();
            Assert.Equal(new[] { service.BaseUrl + "/store/" + PromoServer.Banners[0].Page }, File.ReadAllLines(opened));
            Assert.DoesNotContain(game.LogLines, l => l.Contains("[error]", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
