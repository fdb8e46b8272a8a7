using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Core;

/// <summary>One cell of the grid: a fixed block or one cell of a movable piece, with its kind and placement rules.</summary>
public partial class PuzzlePieceProperty : Component
{
    public BlockType _type;

    /// <summary>The piece this cell belongs to (set on the templates).</summary>
    public PuzzlePiecePropertyMain? parent;

    /// <summary>Position relative to the piece's anchor cell, in cells (x right, y down).</summary>
    public Vector2 offset;

    /// <summary>Clockwise quarter turns, 0 to 3.</summary>
    public int orientation;

    public BlockType blockType => _type;

    /// <summary>The running map; without one the rules answer "no" and say so in the log.</summary>
    protected static bool TryGetMap([NotNullWhen(true)] out LevelMap? map)
    {
        map = LevelMap.instance;
        if (map != null) return true;
        Log.Error("No level map to check a cell against");
        return false;
    }

    public void InitType(BlockType newType)
    {
        _type = newType;
        if (newType != BlockType.Stairs) return;
        // A stairs cell is the block outline with its last corner folded onto the one before:
        // the square becomes the right triangle of a step.
        var poly = GetComponent<PolygonCollider2D>();
        if (poly is null || poly.PathCount == 0) return;
        var path = poly.GetPath(0);
        if (path.Length < 2) return;
        path[^1] = path[^2];
        poly.SetPath(0, path);
    }

    /// <summary>Target column of this cell when its piece's anchor is at column x.</summary>
    protected int CellX(int x) => x + (int)offset.X;

    protected int CellY(int y) => y + (int)offset.Y;

    /// <summary>Would this cell be supported with its piece's anchor at (x, y)?</summary>
    public virtual bool IsPositionOk(int x, int y)
    {
        int cx = CellX(x), cy = CellY(y);
        if (cy - 1 < 0) return true;
        if (!TryGetMap(out var map)) return false;
        var above = map.GetBlockAt(cx, cy - 1);
        if (above != null && (above!.blockType == BlockType.Start || above.blockType == BlockType.End)) return false;
        return true;
    }

    /// <summary>Is this cell's target free with its piece's anchor at (x, y)?</summary>
    public bool IsPositionAvalaible(int x, int y)
    {
        int cx = CellX(x), cy = CellY(y);
        if (cx < 0 || cx > 7) return false;
        if (cy < 0 || cy > 4) return false;
        if (!TryGetMap(out var map)) return false;
        if (cx == (int)map.positionEnter.X && cy == (int)map.positionEnter.Y) return false;
        if (cx == (int)map.positionExit.X && cy == (int)map.positionExit.Y) return false;
        return map.GetBlockAt(cx, cy) == null;
    }
}
