using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using static Blockwalk.Game.Core.PuzzlePieceProperty;

namespace Blockwalk.Game.Level;

/// <summary>
/// Draws the fixed blocks of a level as one mass of ground: each block gets the tile of its world's
/// sheet whose edges lie on the block's open sides, turned so that they face them.
/// </summary>
public static class BlockTileShapes
{
    /// <summary>The open sides of the block at (column, line) of a grid with <paramref name="nbLines"/> lines.</summary>
    /// <remarks>
    /// The ground pieces count as neighbours too: the left one stands against the start cell's column below
    /// the start cell, the right one against the end cell's column below the end cell. Drawn open, a block
    /// there would show an edge where the ground goes on: a crack in the ground.
    /// </remarks>
    public static (bool Right, bool Left, bool Below, bool Above) OpenSides(LevelMap map, int c, int l, int nbLines)
    {
        // Every entry of the map is a neighbour, whatever its kind; the bottom line stands on the ground.
        bool groundLeft = c == (int)map.positionEnter.X && l > (int)map.positionEnter.Y;
        bool groundRight = c == (int)map.positionExit.X && l > (int)map.positionExit.Y;
        bool right = !groundRight && !map._map.ContainsKey(LevelMap.Key(c + 1, l));
        bool left = !groundLeft && !map._map.ContainsKey(LevelMap.Key(c - 1, l));
        bool below = !map._map.ContainsKey(LevelMap.Key(c, l + 1)) && l != nbLines - 1;
        bool above = !map._map.ContainsKey(LevelMap.Key(c, l - 1));
        return (right, left, below, above);
    }

    /// <summary>
    /// The tile of a stairs cell for its number of open sides; a stairs cell keeps the turn its file gave it.
    /// </summary>
    public static BlocksNamed StairsTile(int open) => open switch
    {
        2 => BlocksNamed.triangle2Edge,
        3 => BlocksNamed.triangleNoneBottom,
        _ => BlocksNamed.triangleNone,
    };

    /// <summary>
    /// The tile of a plain block and its turn about z in degrees, counter-clockwise; null keeps the
    /// turn its file gave it. Each tile is drawn for its unturned case (an angle has its edges right and on top).
    /// </summary>
    public static (BlocksNamed Tile, float? Rotation) BlockTile(bool right, bool left, bool below, bool above) =>
        (right, left, below, above) switch
        {
            (false, false, false, false) => (BlocksNamed.blockAlone, null),
            (false, false, false, true) => (BlocksNamed.blockSt, null),
            (false, false, true, false) => (BlocksNamed.blockSt, 180f),
            (true, false, false, false) => (BlocksNamed.blockSide, null),
            (false, true, false, false) => (BlocksNamed.blockSide, 180f),
            (false, false, true, true) => (BlocksNamed.blockBetween, null),
            (true, true, false, false) => (BlocksNamed.blockBetween, 90f),
            (true, false, false, true) => (BlocksNamed.blockAngle, 0f),
            (false, true, false, true) => (BlocksNamed.blockAngle, 90f),
            (false, true, true, false) => (BlocksNamed.blockAngle, 180f),
            (true, false, true, false) => (BlocksNamed.blockAngle, -90f),
            (true, true, false, true) => (BlocksNamed.block3Edge, null),
            (true, true, true, false) => (BlocksNamed.block3Edge, 180f),
            (false, true, true, true) => (BlocksNamed.block3Edge, 90f),
            (true, false, true, true) => (BlocksNamed.block3Edge, -90f),
            (true, true, true, true) => (BlocksNamed.blockAround, null),
        };

    /// <summary>
    /// Gives every fixed block of <paramref name="lvl"/> its tile from the sheet named
    /// <paramref name="sheetName"/>. Run once all the level's blocks are in the map.
    /// </summary>
    public static void Apply(LevelData lvl, LevelMap map, SpriteSheetDB? db, string? sheetName, int nbLines)
    {
        SpriteSheetPB? sheet = null;
        foreach (var s in db?.spriteSheets ?? new List<SpriteSheetPB>())
            if (string.Equals(s.name, sheetName, StringComparison.Ordinal)) { sheet = s; break; }
        if (sheet is null)
        {
            Log.Error("Sprite sheet named '" + sheetName + "' isn't found. Please check it;");
            return;
        }

        foreach (var entry in lvl.blocks ?? Array.Empty<SimplePiece>())
        {
            Vector2 p = entry.position;
            int c = (int)p.X, l = (int)p.Y;
            var block = map.GetBlockAt(LevelMap.Key(c, l));
            if (block is null) continue;
            var art = block.GetComponent<SpriteRenderer>();
            var (right, left, below, above) = OpenSides(map, c, l, nbLines);
            int open = (right ? 1 : 0) + (left ? 1 : 0) + (below ? 1 : 0) + (above ? 1 : 0);

            BlocksNamed tile;
            switch (block.blockType)
            {
                case BlockType.Stairs:
                    tile = StairsTile(open);
                    break;
                case BlockType.Block:
                    (tile, var rotation) = BlockTile(right, left, below, above);
                    if (rotation is { } z)
                    {
                        var e = block.Transform.LocalEulerAngles;
                        block.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, z);
                    }
                    break;
                default:
                    continue; // start and end cells keep the template's picture
            }
            if (art is not null) art.Sprite = sheet.mySprite[(int)tile];
        }
    }
}
