using Blockwalk.Game.Core;

namespace Blockwalk.Game.Solver;

/// <summary>
/// Checks the hold rule against the game: every arrangement the solver's search decides with the rule alone (it is
/// sure the new piece rests, or sure it falls) is set up in the game and judged by its gravity check. They agree
/// when the game keeps the new piece and every piece it touches, directly or through others, exactly when the rule
/// says it rests. Pieces beyond those are left out of the comparison: they were kept at rest before and the new
/// piece does not reach them, so what becomes of them is not the rule's to say.
/// </summary>
public static class HoldAudit
{
    /// <summary>One arrangement on which the rule and the game disagree.</summary>
    public sealed record Disagreement(IReadOnlyList<Placement> Arrangement, HoldVerdict Rule, IReadOnlyList<Placement> Dropped);

    /// <summary>What an audit of one level found.</summary>
    public sealed record Report(int Decided, int Replayed, IReadOnlyList<Disagreement> Disagreements);

    /// <summary>
    /// Audits the arrangements the rule decides on the level, once for each different surroundings of the new piece
    /// (<see cref="RuleBoard.Surroundings(BoardPiece)"/>), at most <paramref name="most"/> of them.
    /// </summary>
    public static Report Run(LevelData level, string name, int most = int.MaxValue)
    {
        using var board = new RuleBoard(level, name);
        using var replay = new HoldReplay(level, name);
        var asked = new List<(List<Placement> Arrangement, HoldVerdict Rule, List<int> Group)>();
        var around = new HashSet<string>();
        int decided = 0;
        LevelSolver.Solve(board, all: true, replay, decided: (grown, rule, _) =>
        {
            if (asked.Count >= most) return false;
            if (rule == HoldVerdict.Unsure) return true;
            decided++;
            var used = new int[board.ByEntry.Count];
            var pieces = grown.Select(p => board.ByEntry[p.Entry][used[p.Entry]++]).ToList();
            // The map holds the arrangement without the new piece: put it in to see what it touches.
            var last = grown[^1];
            pieces[^1].Model.AddChildIntoMap(last.X, last.Y);
            string key = board.Surroundings(pieces[^1], out var group);
            pieces[^1].Model.RemoveFromMap();
            if (around.Add(key)) asked.Add((grown.ToList(), rule, group.Select(g => pieces.IndexOf(g)).ToList()));
            return true;
        });
        var faults = new List<Disagreement>();
        foreach (var (arrangement, rule, group) in asked)
        {
            var held = replay.Judge(arrangement.Select(p => (p.Entry, p.X, p.Y)).ToList());
            bool kept = group.All(i => held[i]);
            if (kept != (rule == HoldVerdict.Rests))
                faults.Add(new Disagreement(arrangement, rule, arrangement.Where((_, i) => !held[i]).ToList()));
        }
        return new Report(decided, asked.Count, faults);
    }

    // Entries every level may give (the ones the level check accepts): template and orientation.
    private static readonly (string Template, int Orientation, int Cells)[] Entries =
    {
        ("Blockx1", 3, 1), ("Blockx2", 3, 2), ("Blockx2", 0, 2), ("Blockx3", 3, 3), ("Blockx3", 0, 3),
        ("Blockx1_Escalier", 3, 1), ("Blockx1_Escalier", 0, 1), ("Blockx2_Escalier", 3, 2),
        ("Blockx2_Escalier_Reverse", 3, 2), ("Blockx3_Escalier", 3, 3), ("Blockx3_Escalier_Reverse", 3, 3),
    };

    /// <summary>
    /// A level made up from <paramref name="seed"/> (the same seed, the same level): columns of ground from zero to
    /// three cells high, some topped with a stair, the start on the first column and the goal on the last, and
    /// two to four inventory entries of up to ten cells in all.
    /// </summary>
    public static LevelData RandomLevel(int seed)
    {
        uint state = (uint)seed * 2654435761u + 0x9E3779B9u;
        int Next(int n)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (int)(state % (uint)n);
        }
        var level = new LevelData { nbColumns = 8, nbLines = 5 };
        var blocks = new List<SimplePiece>();
        for (int x = 0; x < 8; x++)
        {
            int h = Next(4);
            for (int k = 0; k < h; k++)
            {
                var type = PuzzlePieceProperty.BlockType.Block;
                int orientation = 0;
                // The top of a middle column is now and then a stair, climbing or sliding.
                if (k == h - 1 && x is > 0 and < 7 && Next(3) == 0)
                {
                    type = PuzzlePieceProperty.BlockType.Stairs;
                    orientation = Next(2) == 0 ? 3 : 0;
                }
                blocks.Add(new SimplePiece { position = new System.Numerics.Vector2(x, 4 - k), type = type, orientation = orientation });
            }
            if (x == 0) level.positionCharacter = new System.Numerics.Vector2(0, 4 - h);
            if (x == 7) level.positionEnd = new System.Numerics.Vector2(7, 4 - h);
        }
        level.blocks = blocks.ToArray();
        var inventory = new List<PuzzlePiece>();
        int cells = 0, wanted = 2 + Next(3);
        while (inventory.Count < wanted)
        {
            var (template, orientation, size) = Entries[Next(Entries.Length)];
            int quantity = 1 + Next(2);
            if (cells + size * quantity > 10) break;
            cells += size * quantity;
            inventory.Add(new PuzzlePiece { gameObjectName = template, orientation = orientation, quantity = quantity });
        }
        level.inventory = inventory.ToArray();
        return level;
    }
}
