using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using static Blockwalk.Game.Core.PuzzlePieceProperty;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The inventory piece templates, registered under "Prefab/Blocks/". A template is built in cell units
/// (the level builder scales the clone to the grid's cell size): the root sits on the centre of the
/// anchor cell and carries the model, the dragging, the gravity check, the body and one collider that
/// fills the cells exactly; every child is one cell with its picture.
/// </summary>
/// <remarks>
/// Offsets are in cells with y growing downward, as in the map. Which cell is the anchor follows the
/// strip layout: a piece is laid out at the slot of its last cell, so straight pieces are anchored on
/// their right-most cell and grow to the left; stair pieces are shifted back by name and so are anchored
/// on their left-most cell. Cells are drawn as given when the level entry's orientation is 3 (or −1):
/// the rotation step adds orientation + 1 quarter turns.
/// </remarks>
public static class PieceTemplates
{
    public const string Folder = "Prefab/Blocks/";

    // Solid, heavy and dead: a piece lands where it falls, keeps still on flat ground quickly
    // and still tips when its weight hangs over a gap.
    public const float Friction = 0.9f;
    public const float Bounciness = 0f;
    public const float MassPerCell = 1f;
    public const float LinearDrag = 0.2f;
    public const float AngularDrag = 0.05f;

    /// <summary>
    /// Outlines stop this far (in cells) short of their left and right cell edges. Heights stay exact, so a
    /// piece at rest still stands on a cell centre; the gap only makes sure that a piece whose weight lies
    /// exactly over the edge of its support (half of it over an empty column) tips instead of balancing.
    /// </summary>
    public const float SideClearance = 0.02f;

    private readonly record struct Cell(int X, int Y, BlockType Type, int Orientation);

    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "Blockx1", "Blockx1_Escalier", "Blockx2", "Blockx2_Escalier", "Blockx3", "Blockx3_Escalier",
        "Blockx2_Escalier_Reverse", "Blockx3_Escalier_Reverse",
    };

    /// <summary>Builds every template (once per runtime) and registers it.</summary>
    public static void RegisterAll()
    {
        var store = GameRuntime.Current.Resources;
        foreach (var name in Names)
        {
            if (store.LoadTemplate(Folder + name) is not null) continue;
            store.RegisterTemplate(Folder + name, Build(name));
        }
    }

    public static GameObject Build(string name) => name switch
    {
        "Blockx1" => Make(name, Box(1, 0), new Cell(0, 0, BlockType.Block, 0)),
        // A climbing stair: high on the right.
        "Blockx1_Escalier" => Make(name, Poly((-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f)),
            new Cell(0, 0, BlockType.Stairs, 3)),
        "Blockx2" => Make(name, Box(2, -0.5f), new Cell(0, 0, BlockType.Block, 0), new Cell(-1, 0, BlockType.Block, 0)),
        // A stair climbing onto the block beside it.
        "Blockx2_Escalier" => Make(name, Poly((-0.5f, -0.5f), (1.5f, -0.5f), (1.5f, 0.5f), (0.5f, 0.5f)),
            new Cell(0, 0, BlockType.Stairs, 3), new Cell(1, 0, BlockType.Block, 0)),
        "Blockx3" => Make(name, Box(3, -1f),
            new Cell(0, 0, BlockType.Block, 0), new Cell(-1, 0, BlockType.Block, 0), new Cell(-2, 0, BlockType.Block, 0)),
        // Two steps: a stair, the block after it and a second stair on that block. The two slopes
        // line up, so the outline is one triangle.
        "Blockx3_Escalier" => Make(name, Poly((-0.5f, -0.5f), (1.5f, -0.5f), (1.5f, 1.5f)),
            new Cell(0, 0, BlockType.Stairs, 3), new Cell(1, 0, BlockType.Block, 0), new Cell(1, -1, BlockType.Stairs, 3)),
        // The mirrored stair pieces: stairs that slide down to the right, anchored on their left-most cell.
        "Blockx2_Escalier_Reverse" => Make(name, Poly((-0.5f, -0.5f), (1.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f)),
            new Cell(0, 0, BlockType.Block, 0), new Cell(1, 0, BlockType.Stairs, 0)),
        "Blockx3_Escalier_Reverse" => Make(name, Poly((-0.5f, -0.5f), (1.5f, -0.5f), (-0.5f, 1.5f)),
            new Cell(0, 0, BlockType.Block, 0), new Cell(1, 0, BlockType.Stairs, 0), new Cell(0, -1, BlockType.Stairs, 0)),
        _ => throw new ArgumentException("No piece template named " + name, nameof(name)),
    };

    private static Action<GameObject> Box(float width, float offsetX) => go =>
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width - 2 * SideClearance, 1);
        box.Offset = new Vector2(offsetX, 0);
        box.IsTrigger = true;
    };

    private static Action<GameObject> Poly(params (float X, float Y)[] points) => go =>
    {
        var poly = go.AddComponent<PolygonCollider2D>();
        float left = points.Min(p => p.X), right = points.Max(p => p.X);
        poly.SetPath(0, points.Select(p => new Vector2(
            p.X == left ? p.X + SideClearance : p.X == right ? p.X - SideClearance : p.X, p.Y)).ToArray());
        poly.IsTrigger = true;
    };

    private static GameObject Make(string name, Action<GameObject> collider, params Cell[] cells)
    {
        var root = GameObject.CreateDetached(name);
        var main = root.AddComponent<PuzzlePiecePropertyMain>();
        // The orientation a level entry usually gives to keep the piece as drawn.
        main.orientation = 3;
        var drag = root.AddComponent<PuzzlePieceDrag>();
        drag.drag = PieceArt.Sound("PickUp");
        drag.drop = PieceArt.Sound("Drop");
        root.AddComponent<ManageKinematic>();

        var body = root.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        body.Mass = MassPerCell * cells.Length;
        body.Friction = Friction;
        body.Bounciness = Bounciness;
        body.LinearDrag = LinearDrag;
        body.AngularDrag = AngularDrag;
        body.SleepingAllowed = true;
        // A piece falls a seventh of a cell per physics step when it lands: it must stop on the piece it
        // lands on, not sink into it and be pushed out over the next half second.
        body.ContinuousCollision = true;
        collider(root);

        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i];
            var child = GameObject.CreateDetached("Cell" + i, root.Transform);
            // Map offsets grow downward; local y grows upward.
            child.Transform.LocalPosition = new Vector3(c.X, -c.Y, 0);
            PuzzlePieceProperty cell = c.Type == BlockType.Stairs
                ? child.AddComponent<PuzzlePieceProperty_Stairs>()
                : child.AddComponent<PuzzlePieceProperty_Block>();
            // Also set here: the level builder turns the cells before they are first activated.
            cell._type = c.Type;
            cell.offset = new Vector2(c.X, c.Y);
            cell.orientation = c.Orientation;
            cell.parent = main;
            main.childs.Add(cell);

            var art = child.AddComponent<SpriteRenderer>();
            art.Sprite = c.Type == BlockType.Stairs ? PieceArt.PieceStairs() : PieceArt.PieceBlock();
            art.SortingLayerName = "Ground";
            art.SortingOrder = 10;
            // A stairs picture is the stair of orientation 0, turned a quarter clockwise per step.
            if (c.Type == BlockType.Stairs) child.Transform.LocalEulerAngles = new Vector3(0, 0, c.Orientation * -90f);
        }
        return root;
    }
}
