using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Input;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// A small hand-made level loader for the play area: fixed blocks into the map, the goal on the end cell
/// and the inventory pieces cloned from their templates, built the way the level manager builds them.
/// </summary>
public static class PlaygroundLevel
{
    /// <summary>
    /// Start bottom-left, goal bottom-right, a step of two blocks and a climbing stair in the middle,
    /// and five pieces (nine cells): a block, a stair, two blocks, a stair beside a block, a two-step staircase.
    /// </summary>
    public static LevelData Default() => new()
    {
        positionCharacter = new Vector2(0, 4),
        positionEnd = new Vector2(7, 4),
        nbColumns = 8,
        nbLines = 5,
        blocks = new[]
        {
            new SimplePiece { position = new Vector2(3, 4), type = PuzzlePieceProperty.BlockType.Block },
            new SimplePiece { position = new Vector2(4, 4), type = PuzzlePieceProperty.BlockType.Block },
            new SimplePiece { position = new Vector2(4, 3), type = PuzzlePieceProperty.BlockType.Block },
            new SimplePiece { position = new Vector2(2, 4), orientation = 3, type = PuzzlePieceProperty.BlockType.Stairs },
        },
        inventory = new[]
        {
            Piece("Blockx1"), Piece("Blockx1_Escalier"), Piece("Blockx2"), Piece("Blockx2_Escalier"), Piece("Blockx3_Escalier"),
        },
    };

    public static PuzzlePiece Piece(string name, int orientation = 3, int quantity = 1) =>
        new() { gameObjectName = name, orientation = orientation, quantity = quantity };

    /// <summary>The objects made for one level, so that tests can reach them.</summary>
    public sealed class Built
    {
        public List<GameObject> Blocks { get; } = new();
        public List<GameObject> Pieces { get; } = new();
        public GameObject? Goal { get; set; }
    }

    /// <summary>Builds a level into the play area and starts preparation.</summary>
    public static Built Load(PlayArea area, LevelData lvl)
    {
        var built = new Built();
        var grid = area.Grid;
        var map = area.Map;

        grid.nbPiecesInventory = -1;
        map.Purge();
        map.positionExit = lvl.positionEnd;
        map.positionEnter = lvl.positionCharacter;

        foreach (var b in lvl.blocks ?? Array.Empty<SimplePiece>())
        {
            Vector2 p = b.position;
            var block = MakeBlock(grid, "Block " + p.X + "_" + p.Y);
            var property = block.GetComponent<PuzzlePieceProperty>()!;
            property.InitType(b.type);
            property.orientation = b.orientation;
            block.Transform.LocalEulerAngles = new Vector3(0, 0, b.orientation * -90f);
            block.Transform.Position = grid.CoordinateToWorldPosition(p);
            block.Transform.LocalScale = new Vector3(grid.blockSizeX, grid.blockSizeY, 1);
            var art = block.GetComponent<SpriteRenderer>()!;
            art.Sprite = b.type == PuzzlePieceProperty.BlockType.Stairs
                ? PieceArt.Stairs(PieceArt.GroundFill, PieceArt.GroundEdge)
                : PieceArt.Block(PieceArt.GroundFill, PieceArt.GroundEdge);
            map.SetPieceProperty(property, (int)p.X, (int)p.Y);
            built.Blocks.Add(block);
        }

        foreach (var entry in lvl.inventory ?? Array.Empty<PuzzlePiece>())
        {
            var template = Resources.Load<GameObject>(PieceTemplates.Folder + (entry.gameObjectName ?? "").Replace(".prefab", ""));
            if (template is null)
            {
                Log.Error("No piece template named '" + entry.gameObjectName + "'");
                continue;
            }
            for (int i = 0; i < entry.quantity; i++)
            {
                var piece = EngineObject.Instantiate(template, new Vector3(0, -1, 0));
                piece.Transform.SetParent(area.Inventory.Transform);
                piece.Transform.LocalPosition = new Vector3(0, -40, 90);
                piece.Transform.LocalScale = new Vector3(grid.blockSizeX, grid.blockSizeY, 1);
                piece.GetComponent<PuzzlePiecePropertyMain>()!.SetProperties(entry);
                piece.GetComponent<PuzzlePieceDrag>()!.grid = grid;
                built.Pieces.Add(piece);
            }
        }

        var goal = new GameObject("Objectif");
        var goalArt = goal.AddComponent<SpriteRenderer>();
        goalArt.Sprite = PieceArt.Goal();
        goalArt.SortingLayerName = "Grid";
        var send = goal.AddComponent<SendMessage>();
        send.target = area.Character;
        send.toCall = "WakeMeUp";
        send.gameState = GameMode.States.Preparation;
        var objectif = goal.AddComponent<Objectif>();
        objectif.audioTumko = area.Walker.Path.audioTumko;
        objectif.objectifSound = area.Walker.Path.objectifSound;
        // The goal is touched, not stood on: falling pieces pass through it.
        var box = goal.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        box.IsTrigger = true;
        goal.Transform.Position = grid.CoordinateToWorldPosition(map.positionExit);
        goal.Transform.LocalScale *= 10f;
        grid.objectif = goal;
        built.Goal = goal;

        // The character enters; preparation follows on the next frame.
        area.Walker.Enter.LevelLoad(true);
        return built;
    }

    /// <summary>A fixed block: a plain cell, its picture and a static outline of one cell.</summary>
    private static GameObject MakeBlock(GridManager grid, string name)
    {
        var block = new GameObject(name, grid.Transform);
        block.AddComponent<PuzzlePieceProperty>();
        var art = block.AddComponent<SpriteRenderer>();
        art.SortingLayerName = "Default";
        var outline = block.AddComponent<PolygonCollider2D>();
        // Corner order matters: a stairs cell folds the last corner (top right) onto the one before
        // (top left), which leaves the stair of orientation 0, high on the left.
        // The sides keep the pieces' clearance, so that nothing balances on a block's very edge.
        float side = 0.5f - PieceTemplates.SideClearance;
        outline.SetPath(0, new[] { new Vector2(side, -0.5f), new Vector2(-side, -0.5f), new Vector2(-side, 0.5f), new Vector2(side, 0.5f) });
        return block;
    }
}
