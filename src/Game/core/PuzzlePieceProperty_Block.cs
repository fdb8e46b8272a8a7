namespace Blockwalk.Game.Core;

/// <summary>A block cell of a piece: it needs solid ground under itself.</summary>
public class PuzzlePieceProperty_Block : PuzzlePieceProperty
{
    protected override void Start() => _type = BlockType.Block;

    public override bool IsPositionOk(int x, int y)
    {
        // The bottom-line test looks at the anchor's line, not the cell's own.
        if (y == 4) return true;
        if (!base.IsPositionOk(x, y)) return false;
        if (!TryGetMap(out var map)) return false;
        int cx = CellX(x), cy = CellY(y);
        var below = map.GetBlockAt(cx, cy + 1);
        if (below == null) return false;
        switch (below!.blockType)
        {
            case BlockType.Block:
                return true;
            case BlockType.Start:
            case BlockType.End:
                return false;
        }
        // A stair: flat tops hold; a slope holds only when the side it runs down to is walled.
        if (below.orientation != 0 && below.orientation != 3) return true;
        if (below.orientation == 0)
        {
            var right = map.GetBlockAt(cx + 1, cy);
            return right != null && (right!.blockType == BlockType.Block || right.blockType == BlockType.Stairs);
        }
        var left = map.GetBlockAt(cx - 1, cy);
        return left != null && (left!.blockType == BlockType.Block || (left.blockType == BlockType.Stairs && left.orientation > 1));
    }
}
