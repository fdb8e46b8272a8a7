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

    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        for (int seed = 1; seed <= 40; seed++) data.Add(seed);
        return data;
    }

    // One row a level, so that the audits spread over the test processes. Each replays something: an audit that
    // replayed nothing would agree with anything.
    [Theory]
    [MemberData(nameof(ReplayTests.Levels), MemberType = typeof(ReplayTests))]
    public void The_rule_agrees_with_the_game_on_a_shipped_level(string name)
    {
        // The first different surroundings the search meets on the level: the shapes of its ground and pieces.
        var r = HoldAudit.Run(ShippedLevels.Read(name), name, most: 60);
        Assert.True(r.Replayed > 0, name + ": no arrangement replayed");
        Assert.True(r.Disagreements.Count == 0, r.Disagreements.Count + " disagreements:\n" + string.Join("\n", r.Disagreements.Take(40).Select(d => Describe(name, d))));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_rule_agrees_with_the_game_on_a_made_up_level(int seed)
    {
        var r = HoldAudit.Run(HoldAudit.RandomLevel(seed), "", most: 50);
        Assert.True(r.Replayed > 0, "random " + seed + ": no arrangement replayed");
        Assert.True(r.Disagreements.Count == 0, r.Disagreements.Count + " disagreements:\n" + string.Join("\n", r.Disagreements.Take(40).Select(d => Describe("random " + seed, d))));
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
