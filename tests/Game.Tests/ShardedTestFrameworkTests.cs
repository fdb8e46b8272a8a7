/*
 * Checks how test cases are dealt to shares and how a share's name is read, by calling the static
 * Share, Key and Parse of ShardedTestFramework on made-up names; no test process is started. The
 * first two tests build all n shares of a list and compare them put together with that list, so a
 * lost or doubled case shows up.
 */
namespace Blockwalk.Game.Tests;

public class ShardedTestFrameworkTests
{
    [Fact]
    public void The_shares_of_a_run_hold_every_case_once_and_spread_a_theorys_rows()
    {
        // Listed in another order than the names sort in: the order a share sees must not matter.
        var cases = Enumerable.Range(0, 23).Select(i => $"Replay(name: \"Level_{(i * 7) % 23:00}\")").Concat(new[] { "A_fact", "Z_fact" }).ToList();
        // 25 cases, each its own group here, make shares of 13 and 12 for n = 2, and of 9, 8 and 8
        // for n = 3; with n = 30 five shares stay empty, which still counts as even.
        foreach (int n in new[] { 1, 2, 3, 6, 30 })
        {
            var shares = Enumerable.Range(0, n).Select(i => ShardedTestFramework.Share(cases, c => c, i, n).ToList()).ToList();
            Assert.Equal(cases.Order(StringComparer.Ordinal), shares.SelectMany(s => s).Order(StringComparer.Ordinal));
            Assert.True(shares.Max(s => s.Count) - shares.Min(s => s.Count) <= 1, n + " shares are uneven");
        }
    }

    [Fact]
    public void The_tests_of_one_level_go_to_different_shares_but_those_of_one_class_together()
    {
        var cases = new[]
        {
            "Solving.Solve(name: \"Night_8\")", "Solving.Decoy(name: \"Night_8\")", "Replays.Replay(name: \"Night_8\")", "Audits.Audit(name: \"Night_8\")",
            "Solving.Solve(name: \"Beach_1\")", "Audits.Audit(name: \"Beach_1\")", "Solving.Solve(name: \"Meadow_1\")", "Solving.A_fact", "Solving.Another_fact",
        };
        var shares = Enumerable.Range(0, 3).Select(i => ShardedTestFramework.Share(cases, ShardedTestFramework.Key, i, 3).ToList()).ToList();
        // Night_8 makes three groups, one per class, which are neighbours in key order (places 5,
        // 6 and 7 of 0 to 7), so they fall to shares 2, 0 and 1.
        Assert.All(shares, s => Assert.Contains(s, c => c.Contains("Night_8", StringComparison.Ordinal)));
        Assert.Single(shares, s => s.Contains("Solving.Solve(name: \"Night_8\")") && s.Contains("Solving.Decoy(name: \"Night_8\")"));
        Assert.Single(shares, s => s.Contains("Solving.A_fact"));
        Assert.Equal(cases.Order(StringComparer.Ordinal), shares.SelectMany(s => s).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("1/1", "0/1")]
    [InlineData("3/4", "2/4")]
    [InlineData("4/4", "3/4")]
    public void A_share_is_named_i_of_n(string? value, string? expected)
    {
        var share = ShardedTestFramework.Parse(value);
        // A null share fails the pattern and gives null; otherwise the index counts from 0, so
        // "3/4" reads back as "2/4".
        Assert.Equal(expected, share is var (i, n) ? i + "/" + n : null);
    }

    [Theory]
    [InlineData("0/4")]
    [InlineData("5/4")]
    [InlineData("1/0")]
    [InlineData("2")]
    [InlineData("-1/4")]
    [InlineData("1/4/2")]
    public void A_malformed_share_stops_the_run_rather_than_run_nothing_or_everything(string value) =>
        Assert.Contains(ShardedTestFramework.Variable, Assert.Throws<InvalidOperationException>(() => ShardedTestFramework.Parse(value)).Message);
}
