namespace Blockwalk.Game.Core;

/// <summary>A stairs cell of a piece: it needs a flat top under its piece's anchor.</summary>
public class PuzzlePieceProperty_Stairs : PuzzlePieceProperty
{
    protected override void Start() => _type = BlockType.Stairs;

    public override bool IsPositionOk(int x, int y)
    {
        // Both tests use the anchor's cell, not this cell's own.
        if (y == 0) return true;
        if (!base.IsPositionOk(x, y)) return false;
        if (!TryGetMap(out var map)) return false;
        var below = map.GetBlockAt(x, y + 1);
        if (below == null) return false;
        if (below!.blockType == BlockType.Block) return true;
        return below.blockType == BlockType.Stairs && (below.orientation == 1 || below.orientation == 2);
    }
}
