using System.Collections.Concurrent;
using Blockwalk.Game.Core;
using Blockwalk.Game.Solver;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>
/// The hold rule is the game's: arrangements the rule decides alone are set up in the game and judged by its
/// gravity check with real physics, and both say the same. (`LevelTool holds` replays every one of them.)
/// </summary>
public class HoldRuleTests
{
    private static string Describe(string name, HoldAudit.Disagreement d) =>
        $"{name}: the rule says {d.Rule}, the game drops [{string.Join(" ", d.Dropped.Select(p => p.Template + "@" + p.X + "," + p.Y))}] of "
        + string.Join(" ", d.Arrangement.Select(p => p.Template + "#" + p.Entry + "@" + p.X + "," + p.Y));

    [Fact]
    public void The_rule_agrees_with_the_game_on_the_shipped_levels_and_on_made_up_ones()
    {
        // The first different surroundings the search meets on each level: the shapes of its ground and pieces.
        // Each audit is a run of its own on its worker thread, so the levels are audited side by side, the last
        // worlds' first: their levels take the longest, and a long one started last would be waited for alone.
        var audits = Enumerable.Range(1, 40).Select(seed => (Name: "random " + seed, Make: (Func<LevelData>)(() => HoldAudit.RandomLevel(seed)), File: "", Most: 50))
            .Concat(ShippedLevels.All().Select(l => (Name: l.Name, Make: (Func<LevelData>)(() => ShippedLevels.Read(l.Name)), File: l.Name, Most: 60)))
            .ToList();
        var reports = new HoldAudit.Report[audits.Count];
        var order = Partitioner.Create(Enumerable.Range(0, audits.Count).Reverse(), EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(order, i => reports[i] = HoldAudit.Run(audits[i].Make(), audits[i].File, most: audits[i].Most));
        int replayed = reports.Sum(r => r.Replayed);
        var faults = audits.Zip(reports).SelectMany(p => p.Second.Disagreements.Select(d => Describe(p.First.Name, d))).ToList();
        Assert.True(replayed > 2000, replayed + " arrangements replayed");
        Assert.True(faults.Count == 0, faults.Count + " disagreements:\n" + string.Join("\n", faults.Take(40)));
    }

    /// <summary>Ground rows from line 0 to 4 ('B' block, '/' climbing stair, '\\' sliding stair, 'S' start, 'E' end).</summary>
    public static TheoryData<string, string[], string, int, int, int, bool> Cases() => new()
    {
        // The block would tip off the corner to the left, but the wall holds it up.
        { "a block on a stair's high corner wedged against a wall", new[] { "........", "........", "........", "S.B....E", "BBB/BBBB" }, "Blockx1", 3, 3, 3, true },
        { "the same block with no wall beside it tips off", new[] { "........", "........", "........", "S......E", "BBB/BBBB" }, "Blockx1", 3, 3, 3, false },
        { "a long piece with its middle on the edge of a step", new[] { "........", "........", "........", "S......E", "BB..BBBB" }, "Blockx2", 3, 2, 3, true },
        { "a stair standing on its corner", new[] { "........", "........", "........", "S......E", "BBB.BBBB" }, "Blockx1_Escalier", 1, 3, 4, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_drop_counts_exactly_where_the_game_keeps_it(string why, string[] rows, string piece, int orientation, int x, int y, bool held)
    {
        var level = LevelToolTests.Level(rows, (piece, orientation, 1));
        using var board = new RuleBoard(level);
        using var replay = new HoldReplay(level, "");
        Assert.True(held == replay.Holds(new[] { (0, x, y) }), why + ": the game");
        var (drops, _) = LevelSolver.Play(board, new[] { (0, x, y) }, replay);
        Assert.True(held == Assert.Single(drops).Held, why + ": the level tool");
    }
}
