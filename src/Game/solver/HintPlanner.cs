using Blockwalk.Game.Core;

namespace Blockwalk.Game.Solver;

/// <summary>
/// Works out hints for one level: from the pieces resting on the grid, the next drop of the first way that wins
/// while keeping them all where they are; when none keeps them, the piece to take back first (the top-most of
/// the fewest pieces whose removal leaves an arrangement that still holds and can win); when the grid wins
/// already, the goal. "Held" is the game's own gravity check (one <see cref="HoldReplay"/>, whose judgements
/// are kept from hint to hint).
/// </summary>
/// <remarks>
/// The planner's board and replay are headless runs of their own, and the board's run is current on the thread
/// that makes it: make the planner, use it and dispose of it on one thread that plays no level (the hint worker's).
/// </remarks>
public sealed class HintPlanner : IDisposable
{
    private readonly RuleBoard board;
    private readonly HoldReplay replay;
    private readonly Dictionary<string, bool> judged = new();
    private readonly Dictionary<string, bool> standing = new();
    // Every way found so far, from whatever arrangement it was searched.
    private readonly List<Solution> ways = new();

    public string LevelName { get; }

    /// <summary>The level as its file says.</summary>
    public LevelData Level => board.Level;

    /// <summary>Arrangements searched by the last hint (its cost, for the developer lines and the benchmark).</summary>
    public int LastStates { get; private set; }

    /// <summary>Gravity checks the game has run for this planner so far.</summary>
    public int Checks => replay.Checks;

    public HintPlanner(LevelData level, string name)
    {
        LevelName = name;
        board = new RuleBoard(level, name);
        try
        {
            replay = new HoldReplay(level, name);
        }
        catch
        {
            board.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The hint for the pieces now on the grid (inventory entry and anchor cell of each, in any order); null when
    /// the level cannot be won at all or the search gave up.
    /// </summary>
    public Hint? Next(IReadOnlyList<(int Entry, int X, int Y)> onGrid, CancellationToken cancel = default)
    {
        LastStates = 0;
        // Lowest first: each piece is laid on what is below it.
        var grid = onGrid.OrderByDescending(p => p.Y).ThenBy(p => p.X).ToList();
        if (!Fits(grid)) return null;
        var way = Way(grid, cancel);
        if (way is { } w)
        {
            if (w.Placements.Count == grid.Count)
                return new Hint(HintKind.TouchGoal, -1, (int)board.Level.positionEnd.x, (int)board.Level.positionEnd.y);
            var p = w.Placements[grid.Count];
            return new Hint(HintKind.Place, p.Entry, p.X, p.Y);
        }
        // Nothing added to these pieces wins: the fewest to take back, the top-most of them first.
        var order = Enumerable.Range(0, grid.Count).OrderBy(i => Top(grid[i])).ThenBy(i => grid[i].X).ToList();
        for (int size = 1; size <= grid.Count; size++)
            foreach (var taken in Subsets(order, size))
            {
                cancel.ThrowIfCancellationRequested();
                var rest = grid.Where((_, i) => !taken.Contains(i)).ToList();
                if (!Stands(rest) || Way(rest, cancel) is null) continue;
                var first = grid[taken[0]];
                return new Hint(HintKind.TakeBack, first.Entry, first.X, first.Y);
            }
        return null;
    }

    /// <summary>
    /// What the game's gravity check keeps of an arrangement set on the grid at once: the placements whose piece
    /// stays at its cell (the others fly back to the strip).
    /// </summary>
    public List<(int Entry, int X, int Y)> Kept(IReadOnlyList<(int Entry, int X, int Y)> arrangement)
    {
        var held = replay.Judge(arrangement);
        return arrangement.Where((_, i) => held[i]).ToList();
    }

    /// <summary>Whether some pieces added to the arrangement (every piece of it kept where it is) win the level.</summary>
    public bool CanWin(IReadOnlyList<(int Entry, int X, int Y)> arrangement, CancellationToken cancel = default)
    {
        return Way(arrangement.OrderByDescending(p => p.Y).ThenBy(p => p.X).ToList(), cancel) is not null;
    }

    /// <summary>The first way that wins from the empty grid (its drops in order): worked out once, the hints along it cost nothing.</summary>
    public IReadOnlyList<Placement>? FirstWay(CancellationToken cancel = default) => Way(new List<(int Entry, int X, int Y)>(), cancel)?.Placements;

    /// <summary>Whether the character walks to the goal over the arrangement.</summary>
    public bool Wins(IReadOnlyList<(int Entry, int X, int Y)> arrangement)
    {
        Placements(arrangement.OrderByDescending(p => p.Y).ToList(), keep: true);
        bool wins = board.Path().Wins;
        board.ResetMap();
        return wins;
    }

    // Only as many pieces of an entry as the strip holds.
    private bool Fits(List<(int Entry, int X, int Y)> grid) =>
        grid.GroupBy(p => p.Entry).All(g => g.Key >= 0 && g.Key < board.ByEntry.Count && g.Count() <= board.ByEntry[g.Key].Count);

    private Solution? Way(List<(int Entry, int X, int Y)> grid, CancellationToken cancel)
    {
        var start = Placements(grid);
        // A child who follows the hints lays the pieces of a way already found: the rest of it still wins, since
        // what a drop does depends only on the pieces in the map, not on the order they came in.
        foreach (var known in ways)
            if (known.Placements.Count >= start.Count && SameCells(known.Placements.Take(start.Count), start))
                return new Solution(start.Concat(known.Placements.Skip(start.Count)).ToList(), known.Path);
        var result = LevelSolver.Complete(board, start, replay, judged, cancel);
        LastStates += result.StatesSeen;
        if (!result.Solvable) return null;
        ways.Add(result.Solutions[0]);
        return result.Solutions[0];
    }

    private static bool SameCells(IEnumerable<Placement> a, IEnumerable<Placement> b) =>
        a.Select(p => (p.Entry, p.X, p.Y)).Order().SequenceEqual(b.Select(p => (p.Entry, p.X, p.Y)).Order());

    private List<Placement> Placements(List<(int Entry, int X, int Y)> grid, bool keep = false)
    {
        board.ResetMap();
        var used = new int[board.ByEntry.Count];
        var list = new List<Placement>();
        foreach (var (entry, x, y) in grid)
        {
            var piece = board.ByEntry[entry][used[entry]++];
            list.Add(new Placement(entry, piece.Template, x, y, piece.Model.CheckPosition(x, y)));
            piece.Model.AddChildIntoMap(x, y);
        }
        if (!keep) board.ResetMap();
        return list;
    }

    // Whether what is left after pieces are taken back is kept where it is by the game's gravity check.
    private bool Stands(List<(int Entry, int X, int Y)> rest)
    {
        if (rest.Count == 0) return true;
        string key = string.Join("|", rest.Select(p => p.Entry + ":" + p.X + "," + p.Y).Order());
        if (!standing.TryGetValue(key, out bool holds))
        {
            holds = standing[key] = replay.Holds(rest);
        }
        return holds;
    }

    // The highest line any cell of the piece reaches (line 0 is the top).
    private int Top((int Entry, int X, int Y) p)
    {
        var model = board.ByEntry[p.Entry][0].Model;
        return p.Y + model.childs.Select(c => (int)c.offset.Y).DefaultIfEmpty(0).Min();
    }

    private static IEnumerable<int[]> Subsets(List<int> order, int size)
    {
        var pick = new int[size];
        IEnumerable<int[]> From(int start, int depth)
        {
            if (depth == size)
            {
                yield return (int[])pick.Clone();
                yield break;
            }
            for (int i = start; i <= order.Count - (size - depth); i++)
            {
                pick[depth] = order[i];
                foreach (var s in From(i + 1, depth + 1)) yield return s;
            }
        }
        return From(0, 0);
    }

    public void Dispose()
    {
        replay.Dispose();
        board.Dispose();
    }
}
