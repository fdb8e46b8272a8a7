using System.Diagnostics;
using Blockwalk.Game.Solver;
using Xunit.Abstractions;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>
/// A child who always does what the hint shows wins every shipped level: from the empty grid, and from wrong
/// arrangements that cannot win any more, where the hint first takes a piece back. Every drop and take-back is
/// judged by the game's gravity check with its real physics, and the walk by the character's own path.
/// </summary>
public class HintTests
{
    private readonly ITestOutputHelper output;

    public HintTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [MemberData(nameof(ReplayTests.Levels), MemberType = typeof(ReplayTests))]
    public void Following_the_hints_alone_wins_from_the_empty_grid_and_from_arrangements_that_cannot_win(string name)
    {
        var level = ShippedLevels.Read(name);
        using var planner = new HintPlanner(level, name);
        var times = new List<double>();
        Follow(planner, name, new List<(int, int, int)>(), times);

        var wrong = WrongArrangements(planner).Take(3).ToList();
        // A level of one long piece and one place for it may have fewer: there are only so many cells it rests on.
        Assert.True(wrong.Count > 0, name + ": no arrangement that cannot win was found");
        foreach (var start in wrong)
        {
            var first = planner.Next(start);
            Assert.True(first is { Kind: HintKind.TakeBack }, $"{name}: from {Show(start)}, which cannot win, the first hint is {first}, not a piece to take back");
            Follow(planner, name, start, times);
        }
        times.Sort();
        output.WriteLine($"{name}: {wrong.Count} wrong starts, {times.Count} hints, median {times[times.Count / 2]:F1} ms, max {times[^1]:F1} ms; every hint (ms): "
                         + string.Join(" ", times.Select(t => t.ToString("F2", System.Globalization.CultureInfo.InvariantCulture))));
    }

    /// <summary>Does what each hint shows until the goal is touched and the character wins.</summary>
    private static void Follow(HintPlanner planner, string name, List<(int Entry, int X, int Y)> grid, List<double> times)
    {
        var start = Show(grid);
        var steps = new List<string>();
        for (int step = 0; step < 30; step++)
        {
            var clock = Stopwatch.StartNew();
            var hint = planner.Next(grid);
            times.Add(clock.Elapsed.TotalMilliseconds);
            Assert.True(hint is not null, $"{name} from {start}: no hint for {Show(grid)} after {string.Join(", ", steps)}");
            steps.Add(hint!.ToString());
            switch (hint.Kind)
            {
                case HintKind.TouchGoal:
                    Assert.True(planner.Wins(grid), $"{name} from {start}: the goal was shown but {Show(grid)} does not win");
                    return;
                case HintKind.Place:
                    var laid = grid.Append((hint.Entry, hint.X, hint.Y)).ToList();
                    var kept = planner.Kept(laid);
                    Assert.True(kept.Count == laid.Count, $"{name} from {start}: the hint {hint} on {Show(grid)} was not kept: {Show(kept)}");
                    grid = kept;
                    break;
                case HintKind.TakeBack:
                    int i = grid.FindIndex(p => p.Entry == hint.Entry && p.X == hint.X && p.Y == hint.Y);
                    Assert.True(i >= 0, $"{name} from {start}: the hint takes back a piece that is not on {Show(grid)}: {hint}");
                    var rest = grid.Where((_, j) => j != i).ToList();
                    grid = planner.Kept(rest);
                    break;
            }
        }
        Assert.Fail($"{name} from {start}: still not won after {string.Join(", ", steps)}");
    }

    /// <summary>
    /// The first way that wins, with one of its drops (the last first) moved to another cell where the piece is
    /// kept but from which the level cannot be won any more.
    /// </summary>
    internal static IEnumerable<List<(int Entry, int X, int Y)>> WrongArrangements(HintPlanner planner)
    {
        var way = planner.FirstWay()!;
        for (int k = way.Count - 1; k >= 0; k--)
        {
            var before = way.Take(k).Select(p => (p.Entry, p.X, p.Y)).ToList();
            foreach (var (x, y) in Cells(way[k].X, way[k].Y))
            {
                var laid = before.Append((way[k].Entry, x, y)).ToList();
                if (planner.Kept(laid).Count != laid.Count || planner.CanWin(laid)) continue;
                yield return laid;
            }
        }
    }

    // Every cell, the nearest to the right one first (a wrong drop is most often a near miss).
    private static IEnumerable<(int X, int Y)> Cells(int x0, int y0) =>
        Enumerable.Range(0, 8).SelectMany(x => Enumerable.Range(0, 5).Select(y => (x, y)))
            .Where(c => c != (x0, y0)).OrderBy(c => Math.Abs(c.x - x0) + Math.Abs(c.y - y0)).ThenBy(c => c.x).ThenBy(c => c.y);

    private static string Show(IEnumerable<(int Entry, int X, int Y)> grid) =>
        "[" + string.Join(" ", grid.Select(p => $"{p.Entry}@{p.X},{p.Y}")) + "]";
}
