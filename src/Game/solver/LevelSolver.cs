using Blockwalk.Game.Core;

namespace Blockwalk.Game.Solver;

/// <summary>
/// Searches the drops a child can make: one inventory piece at a time onto any column and line, judged by
/// the game's drop verdict (a refused drop is not made), landing where the drop rule says, and kept only
/// when the piece would rest still there. The hold rule (<see cref="RuleBoard.Hold"/>) decides where it is
/// sure; the game's own gravity check (<see cref="HoldReplay"/>) decides the rest, or everything when asked.
/// Arrangements are tried with the fewest pieces first; an arrangement on which the character reaches the goal
/// is a solution and is not built on further (the child would touch the goal there). Identical pieces are
/// interchangeable.
/// </summary>
/// <remarks>
/// A board and a replay each run in a headless run of their own, with their own map and game mode: a solve on a
/// worker thread never touches a level in play.
/// </remarks>
public static class LevelSolver
{
    /// <summary>Arrangements looked at before the search gives up (a level that needs more is too open to be a puzzle).</summary>
    public const int MaxStates = 400_000;

    /// <summary>
    /// Searches the level. Arrangements the hold rule is unsure of are set up in the game and judged by its
    /// gravity check (every piece must be kept at its cell), through <paramref name="replay"/> or one made when
    /// first needed; with <paramref name="physics"/> the game judges every arrangement.
    /// </summary>
    /// <param name="decided">Told every arrangement judged (the new piece last) with the rule's verdict and the final one, before the search looks at whether it has seen it; the search stops (incomplete) when it answers false.</param>
    /// <param name="judged">What the game's gravity check said of each surroundings, kept between searches (levels that
    /// differ only far from a piece judge it alike); a new one when not given.</param>
    public static SolveResult Solve(RuleBoard board, bool all, HoldReplay? replay = null, bool physics = false,
        Func<IReadOnlyList<Placement>, HoldVerdict, bool, bool>? decided = null, Dictionary<string, bool>? judged = null)
    {
        HoldReplay? made = null;
        try
        {
            return Search(board, all, physics, decided, () => replay ??= made = new HoldReplay(board.Level, board.Name),
                new List<Placement>(), judged ?? new Dictionary<string, bool>(), CancellationToken.None);
        }
        finally
        {
            made?.Dispose();
        }
    }

    /// <summary>
    /// The first way that wins from an arrangement already on the grid, keeping every piece of it where it is:
    /// its drops are <paramref name="start"/> followed by the drops still to make (none when it wins already).
    /// No solution, with the search complete, means no piece added to that arrangement can win.
    /// </summary>
    /// <param name="judged">What the game's gravity check said of each surroundings; kept between calls on one board and replay.</param>
    /// <exception cref="OperationCanceledException">When <paramref name="cancel"/> is signalled (checked between arrangements).</exception>
    public static SolveResult Complete(RuleBoard board, IReadOnlyList<Placement> start, HoldReplay replay, Dictionary<string, bool> judged,
                                       CancellationToken cancel = default) =>
        Search(board, all: false, physics: false, decided: null, () => replay, start.ToList(), judged, cancel);

    private static SolveResult Search(RuleBoard board, bool all, bool physics, Func<IReadOnlyList<Placement>, HoldVerdict, bool, bool>? decided, Func<HoldReplay> replay,
                                      List<Placement> start, Dictionary<string, bool> judged, CancellationToken cancel)
    {
        var kinds = Kinds(board.Level);
        Build(board, start, new int[board.ByEntry.Count]);
        var first = board.Path();
        if (first.Wins)
            return new SolveResult(start.Count == 0, new[] { new Solution(start, first) }, 1, true);

        var solutions = new List<Solution>();
        var seen = new HashSet<string> { Key(start, kinds) };
        var layer = new List<List<Placement>> { start };
        int entries = board.ByEntry.Count;
        while (layer.Count > 0)
        {
            var next = new List<List<Placement>>();
            foreach (var state in layer)
            {
                cancel.ThrowIfCancellationRequested();
                var used = new int[entries];
                Build(board, state, used);
                for (int e = 0; e < entries; e++)
                {
                    if (used[e] >= board.ByEntry[e].Count) continue;
                    var piece = board.ByEntry[e][used[e]];
                    var tried = new HashSet<(int, int)>();
                    for (int x = 0; x < 8; x++)
                        for (int y = 0; y < 5; y++)
                        {
                            var verdict = piece.Model.CheckPosition(x, y);
                            if (verdict == PuzzlePiecePropertyMain.PiecePlacement.BadPlacement) continue;
                            int l = RuleBoard.LandingLine(piece.Model, x, y);
                            if (!tried.Add((x, l))) continue;
                            // Recorded as dropped on the cell it rests on, which lands it there with the same verdict.
                            var grown = new List<Placement>(state) { new(e, piece.Template, x, l, piece.Model.CheckPosition(x, l)) };
                            var rule = physics ? HoldVerdict.Unsure : board.Hold(piece.Model, x, l);
                            string key = Key(grown, kinds);
                            bool holds = rule == HoldVerdict.Rests;
                            if (rule == HoldVerdict.Unsure)
                            {
                                // Arrangements in which the new piece has the same surroundings hold alike: asked once.
                                piece.Model.AddChildIntoMap(x, l);
                                string around = board.Surroundings(piece);
                                piece.Model.RemoveFromMap();
                                if (!judged.TryGetValue(around, out holds))
                                {
                                    holds = replay().Holds(grown.Select(p => (p.Entry, p.X, p.Y)).ToList());
                                    judged[around] = holds;
                                }
                            }
                            if (decided is not null && !decided(grown, rule, holds)) return new SolveResult(false, solutions, seen.Count, false);
                            if (!holds) continue;
                            if (!seen.Add(key)) continue;
                            if (seen.Count > MaxStates) return new SolveResult(false, solutions, seen.Count, false);
                            piece.Model.AddChildIntoMap(x, l);
                            var path = board.Path();
                            piece.Model.RemoveFromMap();
                            if (path.Wins)
                            {
                                // The drops stay in the order found: every drop in it is allowed and every piece rests.
                                solutions.Add(new Solution(grown, path));
                                if (!all) return new SolveResult(false, solutions, seen.Count, false);
                            }
                            else next.Add(grown);
                        }
                }
            }
            layer = next;
        }
        return new SolveResult(false, solutions, seen.Count, true);
    }

    /// <summary>Puts the arrangement into the map, the pieces of each entry taken in order.</summary>
    private static void Build(RuleBoard board, List<Placement> state, int[] used)
    {
        board.ResetMap();
        foreach (var p in state)
            board.ByEntry[p.Entry][used[p.Entry]++].Model.AddChildIntoMap(p.X, p.Y);
    }

    // Two entries that name the same template turned the same way give pieces nobody can tell apart.
    private static string Key(IEnumerable<Placement> state, int[] kinds) =>
        string.Join("|", state.Select(p => kinds[p.Entry] * 100 + p.Y * 10 + p.X).Order());

    private static int[] Kinds(LevelData level)
    {
        var entries = level.inventory ?? Array.Empty<PuzzlePiece>();
        var kinds = new int[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            kinds[i] = i;
            for (int j = 0; j < i; j++)
                if (entries[j] is { } a && entries[i] is { } b && RuleBoard.TemplateName(a) == RuleBoard.TemplateName(b)
                    && a.orientation == b.orientation && a.isReverseH == b.isReverseH && a.isReverseV == b.isReverseV)
                {
                    kinds[i] = kinds[j];
                    break;
                }
        }
        return kinds;
    }

    /// <summary>
    /// Plays the given drops in order on a fresh map, each as a child would: the verdict is asked at the
    /// given cell, a refused drop is left out, a piece that would not rest still is left out.
    /// </summary>
    public static (List<(Placement Asked, PuzzlePiecePropertyMain.PiecePlacement Verdict, int Landing, bool Held)> Drops, PathResult Path)
        Play(RuleBoard board, IEnumerable<(int Entry, int X, int Y)> drops, HoldReplay? replay = null)
    {
        HoldReplay? made = null;
        try
        {
            return PlayDrops(board, drops, () => replay ??= made = new HoldReplay(board.Level, board.Name));
        }
        finally
        {
            made?.Dispose();
        }
    }

    private static (List<(Placement Asked, PuzzlePiecePropertyMain.PiecePlacement Verdict, int Landing, bool Held)> Drops, PathResult Path)
        PlayDrops(RuleBoard board, IEnumerable<(int Entry, int X, int Y)> drops, Func<HoldReplay> replay)
    {
        var kept = new List<(int Entry, int X, int Y)>();
        board.ResetMap();
        var used = new int[board.ByEntry.Count];
        var result = new List<(Placement, PuzzlePiecePropertyMain.PiecePlacement, int, bool)>();
        foreach (var (entry, x, y) in drops)
        {
            var list = board.ByEntry[entry];
            if (used[entry] >= list.Count) throw new ArgumentException("inventory entry " + entry + " has no piece left");
            var piece = list[used[entry]];
            var verdict = piece.Model.CheckPosition(x, y);
            var asked = new Placement(entry, piece.Template, x, y, verdict);
            if (verdict == PuzzlePiecePropertyMain.PiecePlacement.BadPlacement)
            {
                result.Add((asked, verdict, -1, false));
                continue;
            }
            int l = RuleBoard.LandingLine(piece.Model, x, y);
            var rule = board.Hold(piece.Model, x, l);
            bool held = rule == HoldVerdict.Rests;
            if (rule == HoldVerdict.Unsure) held = replay().Holds(kept.Append((entry, x, l)).ToList());
            result.Add((asked, verdict, l, held));
            if (!held) continue;
            kept.Add((entry, x, l));
            piece.Model.AddChildIntoMap(x, l);
            used[entry]++;
        }
        return (result, board.Path());
    }
}
