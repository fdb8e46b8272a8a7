using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The parts of the level stage that every world dresses in its own art: the template of a fixed block
/// and the floor under the grid (its decorator, the ground mass, the floor-top strip and the inventory frame).
/// </summary>
/// <remarks>
/// Scene values, in level units: the inventory frame is 100 × 22 with rounded corners, 2 under the floor line
/// (x −50 … 50, y −29.5 … −51.5): a row of ten strip cells (88.7 wide) fits with a margin, and so do two
/// strip cells one on the other (a staircase on its block, 15.4 high); the pieces are centred on it
/// (<see cref="StripLayout"/>). Edge decorations stand 10 to <see cref="DecorationGapMax"/> apart.
/// The ground mass and the frame lie with the ground (the world's ground pieces and the fixed blocks) over
/// the grid's lines, in front of the ground pieces, whose cliffs reach down behind the mass; the floor-top
/// strip on "Ground"; the decorations on "Default" over the fixed blocks and under the dropped pieces
/// (<see cref="FloorCreator.DecorationOrder"/>).
/// </remarks>
public sealed class StageDecor
{
    // Behind the fixed blocks (order 0) and in front of the world's ground pieces (WorldArt).
    internal const int SortOrderMass = -3;
    internal const int SortOrderFrame = -2;

    public const float DecorationGapMax = 22f;
    public static readonly Vector2 FrameSize = new(100f, 22f);
    public const float FrameBelowFloor = 2f;

    /// <summary>Radius of the frame's rounded corners, in level units.</summary>
    public const float FrameCornerRadius = 6.5f;

    /// <summary>
    /// Texels of the frame's picture per level unit: a level shows 84 units on the picture's height, so 13
    /// put about one texel on a pixel of a full HD picture. Stretched from a small picture, the rounded
    /// corners showed steps of three pixels.
    /// </summary>
    public const float FrameTexelsPerUnit = 13f;

    // The darker rim along the frame's edge, in level units.
    private const float FrameRim = 0.75f;

    public required GameObject BlockTemplate { get; init; }
    public required FloorCreator Floor { get; init; }

    public static StageDecor Build(GridManager grid, Transform? parent)
    {
        var floorObject = new GameObject("FloorDecoration", parent);
        // The floor box only holds the rectangle the floor fills: switched off, it is neither a body nor touchable.
        floorObject.AddComponent<BoxCollider2D>().Enabled = false;
        floorObject.Layer = Physics2D.IgnoreRaycastLayer;
        var creator = floorObject.AddComponent<FloorCreator>();
        creator.grid = grid;
        creator.OnFloorDistanceMax = DecorationGapMax;
        creator.sizeInFloorMin = 5f;
        creator.sizeInFloorMax = 9f;
        creator.allowRotationInFloor = true;

        var mass = new GameObject("InFloor", parent);
        mass.AddComponent<MeshFilter>().Mesh = Quad();
        var massArt = mass.AddComponent<MeshRenderer>();
        massArt.Material.MainTexture = White();
        massArt.SortingLayerName = SortingLayers.Default;
        massArt.SortingOrder = SortOrderMass;
        mass.SetActive(false);
        creator.InFloorGameObject = mass;

        var strip = new GameObject("OnFloor", floorObject.Transform);
        strip.AddComponent<MeshRenderer>();
        strip.AddComponent<MeshFilter>();
        strip.Transform.LocalScale = new Vector3(10, 10, 1);
        creator.OnFloorGameObject = strip.AddComponent<SpriteForceSizeBackGround>();
        strip.SetActive(false);

        var frame = new GameObject("CadreInventory", parent);
        frame.AddComponent<MeshFilter>().Mesh = Quad();
        var frameArt = frame.AddComponent<MeshRenderer>();
        frameArt.Material.MainTexture = RoundedFrame.Value;
        frameArt.SortingLayerName = SortingLayers.Default;
        frameArt.SortingOrder = SortOrderFrame;
        var gridPos = grid.Transform.Position;
        frame.Transform.Position = new Vector3(gridPos.X, gridPos.Y + grid._bottomRightLimitation.Y - FrameBelowFloor - FrameSize.Y / 2, 2);
        frame.Transform.LocalScale = new Vector3(FrameSize.X, FrameSize.Y, 1);
        creator.CadreInventory = frame;

        return new StageDecor { BlockTemplate = MakeBlockTemplate(), Floor = creator };
    }

    /// <summary>A fixed block: a cell property, its tile picture and a static outline of one cell.</summary>
    private static GameObject MakeBlockTemplate()
    {
        var block = GameObject.CreateDetached("Block");
        block.AddComponent<PuzzlePieceProperty>();
        var art = block.AddComponent<SpriteRenderer>();
        art.SortingLayerName = SortingLayers.Default;
        var outline = block.AddComponent<PolygonCollider2D>();
        // Corner order matters: a stairs cell folds the last corner (top right) onto the one before
        // (top left), which leaves the stair of orientation 0, high on the left.
        outline.SetPath(0, new[] { new Vector2(0.5f, -0.5f), new Vector2(-0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f) });
        // Once placed and turned, its sides stand a little clear of its neighbours.
        block.AddComponent<OutlineSideClearance>();
        block.SetActive(false);
        return block;
    }

    /// <summary>One unit square around the origin.</summary>
    private static Mesh Quad() => new()
    {
        Name = "Quad",
        Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0) },
        Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) },
        Triangles = new[] { 0, 2, 1, 1, 2, 3 },
    };

    private static Texture2D White()
    {
        var tex = new Texture2D(4, 4) { Name = "White" };
        tex.Fill(Color.White);
        tex.Apply();
        return tex;
    }

    /// <summary>A white rounded rectangle in the frame's proportions, tinted by the world's inventory colour.</summary>
    // Made once: the same white picture serves every world (its material takes the world's colour).
    [RunFree("a picture the code draws alike for every run, made once on any thread")]
    private static readonly Lazy<Texture2D> RoundedFrame = new(MakeRoundedFrame);

    /// <summary>Draws the frame's picture now (it needs no window: the program makes it on a worker at start).</summary>
    public static void PrepareArt() => _ = RoundedFrame.Value;

    private static Texture2D MakeRoundedFrame()
    {
        int w = (int)MathF.Round(FrameSize.X * FrameTexelsPerUnit), h = (int)MathF.Round(FrameSize.Y * FrameTexelsPerUnit);
        float r = FrameCornerRadius * FrameTexelsPerUnit, rim = FrameRim * FrameTexelsPerUnit;
        var tex = new Texture2D(w, h) { Name = "InventoryFrame" };
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cx = Math.Clamp(x + 0.5f, r, w - r), cy = Math.Clamp(y + 0.5f, r, h - r);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                // A slightly darker rim keeps the frame apart from the floor around it; both borders are
                // smoothed over a texel.
                float shade = 1f - 0.18f * Math.Clamp(d - (r - rim) + 0.5f, 0f, 1f);
                pixels[y * w + x] = new Color(shade, shade, shade, a * 0.92f);
            }
        tex.SetPixels(pixels);
        tex.Apply();
        return tex;
    }
}
