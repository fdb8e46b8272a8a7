using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Lines;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Developer lines about the pieces of the strip while a finger moves them: each change of a piece's status
/// ("Piece 0: ClickingFromGarbage", "Piece 0: Draging"), each change of the piece a tap has picked
/// ("Piece 0 picked", "No piece picked") and, while it is dragged, each cell it comes over
/// ("Piece 0 over cell 3,3", "Piece 0 over no cell"). A window test moves the mouse on only once the game
/// has seen the press, and lets go once the piece is over the cell it wants: a busy machine draws slowly, and a
/// piece let go before it has grown back, or before it has caught up with the pointer, is not a drop.
/// </summary>
public sealed class PieceAnnouncer
{
    private PuzzlePieceDrag.Estatut[] statuses = Array.Empty<PuzzlePieceDrag.Estatut>();
    private Vector2[] cells = Array.Empty<Vector2>();
    private int count;
    private int pickedIndex = -1;
    private readonly Dictionary<int, string> pickLines = new();
    // Made once each and kept: a drag writes its lines without making strings.
    private readonly Dictionary<(int Piece, PuzzlePieceDrag.Estatut Status), string> statusLines = new();
    private readonly Dictionary<(int Piece, int Column, int Line), string> cellLines = new();

    /// <summary>Pieces are numbered in the strip's order; a new list (a new level) starts over.</summary>
    public void Report(IReadOnlyList<PuzzlePieceDrag?> pieces, GridManager grid)
    {
        if (pieces.Count != count)
        {
            count = pieces.Count;
            statuses = new PuzzlePieceDrag.Estatut[count];
            cells = new Vector2[count];
            for (int i = 0; i < count; i++)
            {
                statuses[i] = pieces[i]?.statu ?? PuzzlePieceDrag.Estatut.WaitingInGarbage;
                cells[i] = new Vector2(-1, -1);
            }
        }
        for (int i = 0; i < count; i++)
        {
            var piece = pieces[i];
            if (piece is null) continue;
            if (piece.statu != statuses[i])
            {
                statuses[i] = piece.statu;
                if (!statusLines.TryGetValue((i, piece.statu), out var said))
                    statusLines[(i, piece.statu)] = said = PieceStatusLine.Format(i, piece.statu);
                Log.Debug(said);
            }
            if (piece.statu != PuzzlePieceDrag.Estatut.Draging)
            {
                cells[i] = new Vector2(-1, -1);
                continue;
            }
            var p = piece.Transform.Position;
            var at = new Vector2(p.X, p.Y);
            var cell = grid.isInGrid(at) ? grid.WorldPositionToCoordinate(at) : new Vector2(-2, -2);
            if (cell == cells[i]) continue;
            cells[i] = cell;
            var key = cell.X < 0 ? (i, -1, -1) : (i, (int)cell.X, (int)cell.Y);
            if (!cellLines.TryGetValue(key, out var line))
                cellLines[key] = line = PieceCellLine.Format(i, key.Item2 < 0 ? null : (key.Item2, key.Item3));
            Log.Debug(line);
        }
        int picked = -1;
        for (int i = 0; i < count; i++)
            if (pieces[i] is { } p && ReferenceEquals(p, PuzzlePieceDrag.picked)) picked = i;
        if (picked != pickedIndex)
        {
            pickedIndex = picked;
            if (!pickLines.TryGetValue(picked, out var said))
                pickLines[picked] = said = PiecePickLine.Format(picked < 0 ? null : picked);
            Log.Debug(said);
        }
    }

    /// <summary>Forgets the pieces (their level is gone).</summary>
    public void Clear()
    {
        count = -1;
        pickedIndex = -1;
    }
}
