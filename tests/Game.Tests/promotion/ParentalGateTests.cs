/*
 * Checks the sum that must be solved before a banner or a web page opens its address. Result works
 * out the answer from the text on the screen, so the gate's own GoodAnswer is checked against an
 * independent value. The first test calls CreateAnswers on a bare gate with any number of labels;
 * the others work through a built promotion region, tapping banners and answers or starting a page
 * visit, and then read which addresses the platform was asked to open.
 */
using System.Text.RegularExpressions;
using Blockwalk.Engine;
using Blockwalk.Game.Promotion;

namespace Blockwalk.Game.Tests.Promotion;

[Collection(Blockwalk.Game.Tests.RealTimeCollection.Name)]
public partial class ParentalGateTests
{
    /// <summary>
    /// The first number is 10 to 18 and the second 1 to 9, so a difference is never below 10 - 9 =
    /// 1, a sum never above 27 and a product never above 18 x 9 = 162.
    /// </summary>
    [GeneratedRegex(@"^(1[0-8]) ([-+x]) ([1-9]) \?$")]
    private static partial Regex Question();

    /// <summary>
    /// Solves a question as a reader would. Text that does not fit the pattern fails the test here,
    /// so the last arm of the switch can only mean "x".
    /// </summary>
    private static int Result(string q)
    {
        var m = Question().Match(q);
        Assert.True(m.Success, "question '" + q + "'");
        int a = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), b = int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        return m.Groups[2].Value switch { "+" => a + b, "-" => a - b, _ => a * b };
    }

    /// <summary>
    /// 49 buttons is the tightest case: 48 distinct wrong labels must come from 1 to 49 without the
    /// result, so for a result up to 49 every number is used exactly once. A single button carries
    /// the right label alone.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    [InlineData(49)]
    public void Every_draw_has_one_right_label_and_distinct_wrong_ones_from_1_to_49(int buttons)
    {
        using var host = new HeadlessHost().Enter();
        var gate = new GameObject("Gate").AddComponent<ParentalCheckManager>();
        gate.question = new GameObject("Q").AddComponent<UIText>();
        gate.answer = Enumerable.Range(0, buttons).Select(i => new GameObject("A" + i).AddComponent<UIText>()).ToArray();
        host.Step();
        bool sawLargeProduct = false;
        var positions = new HashSet<int>();
        for (int draw = 0; draw < 1000; draw++)
        {
            gate.CreateAnswers();
            int result = Result(gate.question.Text);
            var labels = gate.answer.Select(a => int.Parse(a.Text, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(result, labels[gate.GoodAnswer]);
            Assert.Single(labels, l => l == result);
            Assert.Equal(labels.Length, labels.Distinct().Count());
            // The range holds for wrong labels only, since a right one may be larger, such as 12 x
            // 5 = 60.
            Assert.All(labels.Where((_, i) => i != gate.GoodAnswer), l => Assert.InRange(l, 1, 49));
            sawLargeProduct |= result > 49;
            positions.Add(gate.GoodAnswer);
        }
        // Makes sure the draws really included a right answer outside the range of the wrong ones.
        Assert.True(sawLargeProduct, "a product above 49 never came in 1000 draws");
        // The right answer must have stood on every button at least once. If places are drawn
        // evenly, missing one of 49 in 1000 draws is a chance of less than one in a million.
        Assert.Equal(buttons, positions.Count);
    }

    [Fact]
    public void A_wrong_press_closes_the_gate_and_a_right_one_opens_the_banner_link_and_keeps_it()
    {
        using var f = new PromoFixture();
        f.List = string.Join("&", PromoFixture.Img(f.Picture("m", 30, 10)), PromoFixture.Link("https://store.example/main?id=7"));
        f.Visit().UntilPlaced();
        f.Region!.Panel.SetActive(true);
        f.Host!.Step();
        var gate = f.Region.Gate;
        // Keeps question, right position and labels of each showing. Five different entries out of
        // six are enough below, so one chance repeat does not fail the test.
        var questions = new List<string>();

        for (int attempt = 0; attempt < 6; attempt++)
        {
            f.Tap(f.Region.MainBanner);
            Assert.True(gate.GameObject.ActiveInHierarchy, "the banner did not open the gate");
            questions.Add(gate.question!.Text + "|" + gate.GoodAnswer + "|" + string.Join(",", gate.answer.Select(a => a.Text)));
            // The neighbour of the right answer, wrapping from the last button to the first; with
            // at least two buttons it is never the right one.
            int wrong = (gate.GoodAnswer + 1) % gate.answer.Length;
            f.Tap(gate.answer[wrong]);
            Assert.False(gate.GameObject.ActiveSelf);
        }
        // Each showing makes a new question.
        Assert.True(questions.Distinct().Count() >= 5, string.Join(" / ", questions));
        Assert.Empty(f.Host.Platform.OpenedUrls);

        f.Tap(f.Region.MainBanner);
        string shown = gate.question!.Text;
        f.Tap(gate.answer[gate.GoodAnswer]);
        Assert.Equal(new[] { "https://store.example/main?id=7" }, f.Host.Platform.OpenedUrls);
        // A right answer leaves the gate standing with the same question; only a wrong press
        // closes it here.
        Assert.True(gate.GameObject.ActiveInHierarchy);
        Assert.Equal(shown, gate.question.Text);
    }

    // Each showing through the banner, as a child would come on it: whichever wrong answer is pressed, it closes
    // the gate and opens nothing; only the right one of the last showing opens the link, once.
    [Fact]
    public void Over_a_thousand_showings_every_wrong_answer_opens_nothing()
    {
        using var f = new PromoFixture();
        f.List = string.Join("&", PromoFixture.Img(f.Picture("m", 30, 10)), PromoFixture.Link("https://store.example/main?id=7"));
        f.Visit().UntilPlaced();
        f.Region!.Panel.SetActive(true);
        f.Host!.Step();
        var gate = f.Region.Gate;
        // The fixed seed repeats the same choices of wrong button in each run; the gate's own
        // questions do not come from it.
        var random = new Random(2027);
        for (int draw = 0; draw < 1000; draw++)
        {
            f.Tap(f.Region.MainBanner);
            Assert.True(gate.GameObject.ActiveInHierarchy, "the banner did not open the gate at showing " + draw);
            int result = Result(gate.question!.Text);
            var labels = gate.answer.Select(a => int.Parse(a.Text, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.Single(labels, l => l == result);
            Assert.Equal(labels.Length, labels.Distinct().Count());
            // The offset runs from 1 to length - 1, so it reaches each wrong button and never
            // comes back to the right one. With four buttons, GoodAnswer 3 and a draw of 2, (3 + 1
            // + 2) % 4 gives button 2.
            int wrong = (gate.GoodAnswer + 1 + random.Next(gate.answer.Length - 1)) % gate.answer.Length;
            f.Tap(gate.answer[wrong]);
            Assert.False(gate.GameObject.ActiveSelf, "a wrong answer left the gate open at showing " + draw);
            Assert.Empty(f.Host.Platform.OpenedUrls);
        }
        f.Tap(f.Region.MainBanner);
        f.Tap(gate.answer[gate.GoodAnswer]);
        Assert.Equal(new[] { "https://store.example/main?id=7" }, f.Host.Platform.OpenedUrls);
    }

    [Fact]
    public void A_fixed_web_page_goes_through_the_gate_too()
    {
        using var f = new PromoFixture();
        // No service is needed: the region is built only for its gate.
        f.Visit(withService: false);
        var page = new GameObject("Visit").AddComponent<GoToWebPage>();
        page.webPage = "https://studio.example/";
        // With no gate assigned the page must stay closed and leave a warning, rather than open
        // unguarded.
        page.VisitWebSite();
        f.Host!.Step();
        Assert.Empty(f.Host.Platform.OpenedUrls);
        Assert.Contains("No parental gate", string.Join("\n", f.Host.Log.Warnings));

        page.parentalControl = f.Region!.Gate;
        f.Region.Panel.SetActive(true);
        page.VisitWebSite();
        f.Host.Step();
        Assert.Empty(f.Host.Platform.OpenedUrls);
        Assert.True(f.Region.Gate.GameObject.ActiveInHierarchy);
        f.Tap(f.Region.Gate.answer[f.Region.Gate.GoodAnswer]);
        Assert.Equal(new[] { "https://studio.example/" }, f.Host.Platform.OpenedUrls);
    }

    [Fact]
    public void Presses_beside_the_gate_and_the_board_put_them_away_and_open_nothing()
    {
        using var f = new PromoFixture();
        f.List = string.Join("&", PromoFixture.Img(f.Picture("m", 30, 10)), PromoFixture.Link("https://store.example/main"));
        f.Visit().UntilPlaced();
        f.Region!.Panel.SetActive(true);
        f.Host!.Step();
        // A point outside both the question card and the board behind it.
        var corner = new System.Numerics.Vector2(20, 20);

        f.Tap(f.Region.MainBanner);
        Assert.True(f.Region.Gate.GameObject.ActiveInHierarchy);
        // On the card but off the answers: the question stays.
        f.Host.Tap(PromoFixture.Center(f.Region.Gate.question!));
        Assert.True(f.Region.Gate.GameObject.ActiveInHierarchy);
        f.Host.Tap(corner);
        // One press puts away one layer: the gate goes and the panel stays until the next press.
        Assert.False(f.Region.Gate.GameObject.ActiveSelf);
        Assert.True(f.Region.Panel.ActiveSelf);

        f.Host.Tap(corner);
        Assert.False(f.Region.Panel.ActiveSelf);
        Assert.Empty(f.Host.Platform.OpenedUrls);
    }
}
