using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using static Blockwalk.Game.Core.PuzzlePieceProperty;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The inventory piece templates, registered under "Prefab/Blocks/". A template is built in cell units
/// (the level builder scales the clone to the grid's cell size): the root sits on the centre of the
/// anchor cell and carries the model, the dragging, the gravity check, the body and one collider on the
/// cells' outline (its corners cut, see <see cref="CornerCut"/>); every child is one cell with its picture.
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
    /// How far (in cells) the solid outline of a piece cuts off each of its corners. The outline keeps the
    /// full width and height of the cells, so a piece at rest stands on a cell centre and fits between the
    /// things beside it without room to lean; the cut corners make a piece resting with half its weight over
    /// the edge of another piece tip instead of balancing. Cut at every corner, so it holds however the piece
    /// is turned.
    /// </summary>
    public const float CornerCut = 0.02f;

    /// <summary>
    /// How far (in cells) a piece's left-most and right-most corners stand in from its cells' sides, as the
    /// piece stands on the grid: with the fixed blocks' own clearance, little enough that a piece wedged between
    /// a slope and a wall cannot lean, enough that the solver never finds two neighbours touching.
    /// </summary>
    public const float SideClearance = 0.005f;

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

    // The sides of a cell, as steps in map offsets (y grows downward).
    private static readonly (int X, int Y, char Side)[] Sides = { (-1, 0, 'L'), (1, 0, 'R'), (0, -1, 'T'), (0, 1, 'B') };

    /// <summary>
    /// The sides of cell <paramref name="i"/> that meet another cell of the piece along a whole side, named in its
    /// picture's frame (L, R, T, B): those are drawn without an outline, so the piece shows as one body. A block's
    /// four sides are whole; a stair's are its two legs only, the sides of the right angle of its picture (left and
    /// bottom), turned as its picture is.
    /// </summary>
    private static string JoinedSides(Cell[] cells, int i)
    {
        var c = cells[i];
        var joined = new HashSet<char>();
        foreach (var (dx, dy, side) in Sides)
        {
            if (!cells.Any(o => o.X == c.X + dx && o.Y == c.Y + dy && WholeSide(o, Opposite(side)))) continue;
            if (!WholeSide(c, side)) continue;
            joined.Add(PictureSide(c, side));
        }
        return string.Concat("LRTB".Where(joined.Contains));
    }

    private static char Opposite(char side) => side switch { 'L' => 'R', 'R' => 'L', 'T' => 'B', _ => 'T' };

    private static bool WholeSide(Cell c, char side) => c.Type != BlockType.Stairs || PictureSide(c, side) is 'L' or 'B';

    /// <summary>
    /// The side of a cell's picture that shows on the cell's side <paramref name="side"/> (in the piece's frame): a
    /// stair's picture is turned a quarter clockwise per orientation step, a block's is not turned.
    /// </summary>
    private static char PictureSide(Cell c, char side)
    {
        if (c.Type != BlockType.Stairs) return side;
        // Clockwise order of the sides on screen; turning the picture clockwise by k quarters brings its side at
        // position p to position p + k, so the side shown at q is the picture's side at q − k.
        const string clockwise = "TRBL";
        int k = ((c.Orientation % 4) + 4) % 4;
        return clockwise[(clockwise.IndexOf(side) - k + 4) % 4];
    }

    private static Action<GameObject> Box(float width, float offsetX) => Poly(
        (offsetX - width / 2, -0.5f), (offsetX + width / 2, -0.5f), (offsetX + width / 2, 0.5f), (offsetX - width / 2, 0.5f));

    /// <summary>
    /// The piece's outline: its cells' outline with the corners cut, what a finger touches and what the
    /// gravity check simulates. A second, exact outline for touches alone would double the shapes the solver
    /// keeps contacts for, for a corner a finger cannot tell apart.
    /// </summary>
    private static Action<GameObject> Poly(params (float X, float Y)[] points) => go =>
    {
        var outline = go.AddComponent<PolygonCollider2D>();
        outline.SetPath(0, CutCorners(points.Select(p => new Vector2(p.X, p.Y)).ToArray(), CornerCut));
        outline.IsTrigger = true;
    };

    /// <summary>The convex outline with every corner cut off <paramref name="cut"/> along both of its sides.</summary>
    public static Vector2[] CutCorners(Vector2[] outline, float cut)
    {
        int n = outline.Length;
        var result = new Vector2[2 * n];
        for (int i = 0; i < n; i++)
        {
            var at = outline[i];
            result[2 * i] = at + Vector2.Normalize(outline[(i + n - 1) % n] - at) * cut;
            result[2 * i + 1] = at + Vector2.Normalize(outline[(i + 1) % n] - at) * cut;
        }
        return result;
    }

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
        // Once turned the way its level gives it, its sides stand a hair clear of the cells beside it: two
        // pieces side by side never rub, and a piece slides freely down a slot one cell wide.
        root.AddComponent<OutlineSideClearance>().clearance = SideClearance;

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
            string joined = JoinedSides(cells, i);
            art.Sprite = c.Type == BlockType.Stairs ? PieceArt.PieceStairs(joined) : PieceArt.PieceBlock(joined);
            art.SortingLayerName = "Ground";
            art.SortingOrder = 10;
            // A stairs picture is the stair of orientation 0, turned a quarter clockwise per step.
            if (c.Type == BlockType.Stairs) child.Transform.LocalEulerAngles = new Vector3(0, 0, c.Orientation * -90f);
        }
        return root;
    }
}
