using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Core;

/// <summary>A running level map with hand-placed cells, for the cell and piece rules.</summary>
internal sealed class MapFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly LevelMap Map;

    public MapFixture(Vector2? enter = null, Vector2? exit = null)
    {
        Host.Enter();
        // The game's core, as the play scene starts it: the state machine, the map and the touch dispatcher.
        Map = PlayCoreRegion.Build().Map;
        Host.Step();
        Map.positionEnter = enter ?? new Vector2(0, 4);
        Map.positionExit = exit ?? new Vector2(7, 4);
    }

    /// <summary>A fixed cell placed by the level builder: a plain cell given its type, turned and put in the map.</summary>
    public PuzzlePieceProperty Put(int x, int y, PuzzlePieceProperty.BlockType type, int orientation = 0)
    {
        var cell = new GameObject("Block").AddComponent<PuzzlePieceProperty>();
        LevelManager.PlaceBlock(cell, new SimplePiece { position = new Vector2(x, y), type = type, orientation = orientation }, null, Map);
        return cell;
    }

    /// <summary>A piece made of the given cells (offsets in cells, x right, y down), first activated.</summary>
    public PuzzlePiecePropertyMain Piece(params (float X, float Y, PuzzlePieceProperty.BlockType Type, int Orientation)[] cells)
    {
        var go = new GameObject("Piece");
        var main = go.AddComponent<PuzzlePiecePropertyMain>();
        foreach (var c in cells)
        {
            var child = new GameObject("cell", go.Transform);
            PuzzlePieceProperty p = c.Type == PuzzlePieceProperty.BlockType.Stairs
                ? child.AddComponent<PuzzlePieceProperty_Stairs>()
                : child.AddComponent<PuzzlePieceProperty_Block>();
            p._type = c.Type;
            p.offset = new Vector2(c.X, c.Y);
            p.orientation = c.Orientation;
            p.parent = main;
            main.childs.Add(p);
        }
        Host.Step();
        return main;
    }

    public void Dispose() => Host.Dispose();
}
