using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Core;

/// <summary>The model of a movable piece: its cells, how a level entry turns them, the drop verdict and its place in the map.</summary>
public class PuzzlePiecePropertyMain : Component
{
    /// <summary>The verdict of a drop.</summary>
    public enum PiecePlacement
    {
        Inventory = 0,
        Droped = 1,
        InGame = 2,
        BadPlacement = 3,
        GravityFailed = 4,
    }

    public List<PuzzlePieceProperty> childs = new();
    public int _lastPositionX;
    public int _lastPositionY;
    public bool isInMap;
    public int orientation;

    private static LevelMap? RunningMap(string action)
    {
        var map = LevelMap.instance;
        if (map == null) Log.Error("No level map to " + action);
        return map;
    }

    /// <summary>Applies a level-file entry (reversal, then rotation) to a freshly cloned piece.</summary>
    public void SetProperties(PuzzlePiece properties)
    {
        if (properties.isReverseH || properties.isReverseV)
        {
            foreach (var cell in childs)
            {
                // A vertical reversal alone keeps the offsets; only the stairs turn.
                float s = properties.isReverseH ? -1f : 1f;
                cell.offset = new Vector2(cell.offset.X * s, cell.offset.Y * s);
                if (cell.blockType == PuzzlePieceProperty.BlockType.Stairs)
                    cell.orientation = properties.isReverseH ? ReversedH(cell.orientation) : ReversedVOnly(cell.orientation);
            }
        }

        foreach (var cell in childs)
        {
            int o = (properties.orientation + cell.orientation + 1) % 4;
            cell.orientation = o;
            var off = cell.offset;
            cell.offset = o switch
            {
                1 => new Vector2((int)off.Y, (int)off.X),
                2 => new Vector2(-off.X, -off.Y),
                3 => new Vector2(-(int)off.Y, -(int)off.X),
                _ => off,
            };
        }

        Transform.RotateZ((properties.orientation + 1) * -90f);
    }

    private static int ReversedH(int o) => o switch { 0 => 2, 1 => 3, 2 => 0, 3 => 1, _ => o };

    private static int ReversedVOnly(int o) => o switch { 0 => 1, 1 => 0, 2 => 3, 3 => 0, _ => o };

    /// <summary>Verdict for a drop with the anchor at (x, y); the map is not changed.</summary>
    public PiecePlacement CheckPosition(int x, int y)
    {
        // Without a map nothing can be checked: the piece goes back rather than land on nothing.
        if (RunningMap("check a drop against") == null) return PiecePlacement.BadPlacement;
        if (childs.Any(c => !c.IsPositionAvalaible(x, y))) return PiecePlacement.BadPlacement;

        // The piece falls straight down through free cells.
        int l = y;
        bool blocked = false;
        while (l < 5 && !blocked)
        {
            l++;
            blocked = childs.Any(c => !c.IsPositionAvalaible(x, l));
        }
        int landing = l - 1;

        if (childs.Any(c => !c.IsPositionOk(x, landing))) return PiecePlacement.GravityFailed;
        return PiecePlacement.Droped;
    }

    public void AddChildIntoMap(int x, int y)
    {
        if (isInMap)
        {
            Log.Error("Trying to add a piece already in the grid");
            return;
        }
        var map = RunningMap("add a piece to");
        if (map == null) return;
        isInMap = true;
        _lastPositionX = x;
        _lastPositionY = y;
        foreach (var cell in childs)
            map.SetPieceProperty(cell, x + (int)cell.offset.X, y + (int)cell.offset.Y);
    }

    public void AddChildIntoMap(Vector2 pos) => AddChildIntoMap((int)pos.X, (int)pos.Y);

    public void RemoveFromMap()
    {
        if (!isInMap) return;
        var map = RunningMap("take a piece out of");
        if (map == null) return;
        foreach (var cell in childs)
            map.SetPieceProperty(null, _lastPositionX + (int)cell.offset.X, _lastPositionY + (int)cell.offset.Y);
        isInMap = false;
    }
}
