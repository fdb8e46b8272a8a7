using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.LevelTool;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>Every level the worlds list exists, is clean, can be won and cannot be won with no piece; the worlds grow harder.</summary>
public class ShippedLevelsTests
{
    private static readonly Dictionary<string, SolveResult> Solved = new();

    /// <summary>The complete search of a shipped level, done once per test run.</summary>
    private static SolveResult Solve(string name)
    {
        lock (Solved)
        {
            if (Solved.TryGetValue(name, out var r)) return r;
            using var board = new RuleBoard(ShippedLevels.Read(name));
            return Solved[name] = LevelSolver.Solve(board, all: true);
        }
    }

    [Fact]
    public void Every_level_is_clean_and_solvable_and_needs_a_piece()
    {
        var all = ShippedLevels.All().ToList();
        Assert.Equal(32, all.Select(l => (l.World, l.Level)).Distinct().Count());
        var faults = new List<string>();
        foreach (var (name, _, _) in all)
        {
            if (!File.Exists(ShippedLevels.FileOf(name)))
            {
                faults.Add(name + ": no file");
                continue;
            }
            CheckedLevel c;
            using (var host = new HeadlessHost())
            {
                host.Enter();
                c = LevelChecker.CheckFile(ShippedLevels.FileOf(name));
            }
            faults.AddRange(c.Problems.Select(p => name + ": " + p.Code + " " + p.Message));
            if (!c.Clean) continue;
            var r = Solve(name);
            if (r.WonWithNoPiece) faults.Add(name + ": won with no piece placed");
            else if (!r.Solvable) faults.Add(name + ": unsolvable");
            else if (!r.Complete) faults.Add(name + ": the search gave up");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void No_two_levels_are_the_same_level()
    {
        // The same start, goal, ground and pieces under two names: a child would play one level twice.
        string Shape(Blockwalk.Game.Core.LevelData l) => string.Join(";",
            l.positionCharacter.ToString(), l.positionEnd.ToString(),
            string.Join(",", (l.blocks ?? Array.Empty<Blockwalk.Game.Core.SimplePiece>()).Select(b => $"{(int)b.position.x}{(int)b.position.y}{b.type}{b.orientation}").Order(StringComparer.Ordinal)),
            string.Join(",", (l.inventory ?? Array.Empty<Blockwalk.Game.Core.PuzzlePiece>())
                .SelectMany(e => Enumerable.Repeat($"{e.gameObjectName}{e.orientation}{e.isReverseH}{e.isReverseV}", Math.Max(0, e.quantity))).Order(StringComparer.Ordinal)));
        var twins = ShippedLevels.All().GroupBy(l => Shape(ShippedLevels.Read(l.Name))).Where(g => g.Count() > 1)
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
                int Fewest(string n) => Solve(n).Solutions.Min(s => s.Placements.Count);
                Assert.True(Pieces(easy) < Pieces(hard), level.Name + ": the easy level gives as many pieces as the hard one");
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
        int Given(string n) => ShippedLevels.Read(n).inventory!.Sum(e => e.quantity);
        foreach (var (name, _, _) in levels.Where(l => l.World == 0 && l.Level < 3))
            Assert.InRange(Given(name), 1, 2);
        foreach (var (name, _, _) in levels.Where(l => l.World == 3 && l.Level >= 6))
        {
            Assert.InRange(Given(name), 4, 6);
            // A decoy: the child can win and leave a piece in the strip.
            Assert.True(Solve(name).Solutions.Min(s => s.Placements.Count) < Given(name), name + " has no decoy");
        }
    }
}
