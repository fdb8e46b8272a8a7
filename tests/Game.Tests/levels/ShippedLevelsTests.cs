using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.LevelTool;
using Blockwalk.Game.Solver;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>Every level the worlds list exists, is clean, can be won and cannot be won with no piece; the worlds grow harder.</summary>
public class ShippedLevelsTests
{
    /// <summary>
    /// Keyed by file name, so the _Easy and _Hard files of one level have separate entries. Read
    /// and write it only under its own lock.
    /// </summary>
    private static readonly Dictionary<string, SolveResult> Solved = new();

    /// <summary>The complete search of a shipped level, done once per test run.</summary>
    private static SolveResult Solve(string name)
    {
        lock (Solved)
        {
            if (Solved.TryGetValue(name, out var r)) return r;
            using var board = new RuleBoard(ShippedLevels.Read(name), name);
            return Solved[name] = LevelSolver.Solve(board, all: true);
        }
    }

    [Fact]
    public void The_worlds_list_32_levels_each_with_its_file()
    {
        var all = ShippedLevels.All().ToList();
        Assert.Equal(32, all.Select(l => (l.World, l.Level)).Distinct().Count());
        Assert.All(all, l => Assert.True(File.Exists(ShippedLevels.FileOf(l.Name)), l.Name + ": no file"));
    }

    // One row a level: the complete searches spread over the test processes.
    [Theory]
    [MemberData(nameof(ReplayTests.Levels), MemberType = typeof(ReplayTests))]
    public void Every_level_is_clean_and_solvable_and_needs_a_piece(string name)
    {
        CheckedLevel c;
        using (var host = new HeadlessHost())
        {
            host.Enter();
            c = LevelChecker.CheckFile(ShippedLevels.FileOf(name));
        }
        Assert.True(!c.Problems.Any() && c.Clean, name + ":\n" + string.Join("\n", c.Problems.Select(p => p.Code + " " + p.Message)));
        var r = Solve(name);
        Assert.False(r.WonWithNoPiece, name + ": won with no piece placed");
        Assert.True(r.Solvable, name + ": unsolvable");
        Assert.True(r.Complete, name + ": the search gave up");
    }

    [Fact]
    public void No_two_levels_share_their_ground_start_and_goal()
    {
        // Pieces do not make a level new: the same ground, start and goal with a decoy more is the same puzzle
        // played twice. Only the easy and hard files of one level share theirs (a child plays one of the two).
        string Ground(Blockwalk.Game.Core.LevelData l) => string.Join(";",
            $"{(int)l.positionCharacter.x},{(int)l.positionCharacter.y}", $"{(int)l.positionEnd.x},{(int)l.positionEnd.y}",
            string.Join(",", (l.blocks ?? Array.Empty<Blockwalk.Game.Core.SimplePiece>()).Select(b => $"{(int)b.position.x}{(int)b.position.y}{b.type}{b.orientation}").Order(StringComparer.Ordinal)));
        string LevelOf(string file) => file.EndsWith("_Easy", StringComparison.Ordinal) || file.EndsWith("_Hard", StringComparison.Ordinal) ? file[..^5] : file;
        var twins = ShippedLevels.All().GroupBy(l => Ground(ShippedLevels.Read(l.Name)))
            .Where(g => g.Select(l => LevelOf(l.Name)).Distinct().Count() > 1)
            .Select(g => string.Join(" = ", g.Select(l => l.Name))).ToList();
        Assert.True(twins.Count == 0, string.Join("\n", twins));
    }

    [Fact]
    public void Each_world_has_levels_in_two_difficulties_and_the_easy_one_is_easier()
    {
        var manifest = ShippedLevels.Manifest();
        foreach (var world in manifest.Worlds)
        {
            var twice = world.Levels.Where(l => l.MultiDifficulty).ToList();
            Assert.True(twice.Count >= 2, world.Name);
            foreach (var level in twice)
            {
                var easy = ShippedLevels.Read(level.Name + "_Easy");
                var hard = ShippedLevels.Read(level.Name + "_Hard");
                int Pieces(Blockwalk.Game.Core.LevelData l) => l.inventory!.Sum(e => e.quantity);
                // Min throws on an empty sequence, so this needs a level with at least one
                // solution.
                int Fewest(string n) => Solve(n).Solutions.Min(s => s.Placements.Count);
                Assert.True(Pieces(easy) < Pieces(hard), level.Name + ": the easy level gives as many pieces as the hard one");
                // Either measure is enough: if both need 2 drops, an easy level with 5 solutions
                // still passes against a hard one with 3.
                Assert.True(Fewest(level.Name + "_Easy") < Fewest(level.Name + "_Hard")
                            || Solve(level.Name + "_Easy").Solutions.Count > Solve(level.Name + "_Hard").Solutions.Count,
                    level.Name + ": the easy level needs as many drops as the hard one, with no more ways to win");
            }
        }
    }

    [Fact]
    public void The_worlds_start_with_one_piece_and_end_with_decoys()
    {
        var levels = ShippedLevels.All().ToList();
        foreach (var (name, _, _) in levels.Where(l => l.World == 0 && l.Level < 3))
            Assert.InRange(Given(name), 1, 2);
        var late = levels.Where(l => l.World == 3 && l.Level >= 6).Select(l => l.Name).ToList();
        Assert.NotEmpty(late);
        Assert.All(late, name => Assert.InRange(Given(name), 4, 6));
    }

    private static int Given(string name) => ShippedLevels.Read(name).inventory!.Sum(e => e.quantity);

    public static TheoryData<string> LateLevels()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _, _) in ShippedLevels.All().Where(l => l.World == 3 && l.Level >= 6)) data.Add(name);
        return data;
    }

    // One row a level, as the complete search of each takes its time.
    [Theory]
    [MemberData(nameof(LateLevels))]
    public void A_late_level_has_a_decoy_the_child_can_win_and_leave_in_the_strip(string name) =>
        Assert.True(Solve(name).Solutions.Min(s => s.Placements.Count) < Given(name), name + " has no decoy");
}
