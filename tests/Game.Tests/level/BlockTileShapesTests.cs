using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using static Blockwalk.Game.Core.PuzzlePieceProperty.BlockType;

namespace Blockwalk.Game.Tests.level;

public class BlockTileShapesTests
{
    // Open sides as "r", "l", "b", "a" (right, left, below, above).
    [Theory]
    [InlineData("", BlocksNamed.blockAlone, null)]
    [InlineData("a", BlocksNamed.blockSt, null)]
    [InlineData("b", BlocksNamed.blockSt, 180f)]
    [InlineData("r", BlocksNamed.blockSide, null)]
    [InlineData("l", BlocksNamed.blockSide, 180f)]
    [InlineData("ba", BlocksNamed.blockBetween, null)]
    [InlineData("rl", BlocksNamed.blockBetween, 90f)]
    [InlineData("ra", BlocksNamed.blockAngle, 0f)]
    [InlineData("la", BlocksNamed.blockAngle, 90f)]
    [InlineData("lb", BlocksNamed.blockAngle, 180f)]
    [InlineData("rb", BlocksNamed.blockAngle, -90f)]
    [InlineData("rla", BlocksNamed.block3Edge, null)]
    [InlineData("rlb", BlocksNamed.block3Edge, 180f)]
    [InlineData("lba", BlocksNamed.block3Edge, 90f)]
    [InlineData("rba", BlocksNamed.block3Edge, -90f)]
    [InlineData("rlba", BlocksNamed.blockAround, null)]
    public void Every_set_of_open_sides_has_its_tile_and_turn(string open, BlocksNamed tile, float? rotation)
    {
        // Each letter present means an open side. A null turn leaves the block at the turn from
        // its level data, while a number replaces it, even 0: a block open above keeps its turn,
        // one open right and above is set to 0.
        var got = BlockTileShapes.BlockTile(open.Contains('r'), open.Contains('l'), open.Contains('b'), open.Contains('a'));
        Assert.Equal((tile, rotation), got);
    }

    /// <summary>
    /// Only the number of open sides is passed, not which ones, so no turn comes back and a stair
    /// keeps its own.
    /// </summary>
    [Theory]
    [InlineData(0, BlocksNamed.triangleNone)]
    [InlineData(1, BlocksNamed.triangleNone)]
    [InlineData(2, BlocksNamed.triangle2Edge)]
    [InlineData(3, BlocksNamed.triangleNoneBottom)]
    [InlineData(4, BlocksNamed.triangleNone)]
    public void Stairs_take_a_triangle_by_their_number_of_open_sides(int open, BlocksNamed tile) =>
        Assert.Equal(tile, BlockTileShapes.StairsTile(open));

    /// <summary>
    /// A small level held in three places that must agree on each cell: Map and Data are both
    /// handed to Apply, and Blocks finds the object again for the checks. Put fills all three.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly LevelMap Map;
        public readonly LevelData Data = new() { blocks = Array.Empty<SimplePiece>() };
        public readonly Dictionary<(int, int), GameObject> Blocks = new();

        public Level()
        {
            Host.Enter();
            Map = new GameObject("Map").AddComponent<LevelMap>();
            Host.Step();
            // Start and end where no block stands below them: no ground piece touches a block.
            Map.positionEnter = new Vector2(6, 4);
            Map.positionExit = new Vector2(6, 4);
        }

        public Level Put(int x, int y, PuzzlePieceProperty.BlockType type = Block, int orientation = 0)
        {
            var go = new GameObject($"Block {x}_{y}");
            var p = go.AddComponent<PuzzlePieceProperty>();
            p.InitType(type);
            go.AddComponent<SpriteRenderer>();
            // One orientation step is −90 degrees, so orientation 3 becomes −270; the checks
            // compare it unwrapped.
            go.Transform.LocalEulerAngles = new Vector3(0, 0, orientation * -90f);
            Map.SetPieceProperty(p, x, y);
            Data.blocks = Data.blocks!.Append(new SimplePiece { position = new Vector2(x, y), orientation = orientation, type = type }).ToArray();
            Blocks[(x, y)] = go;
            return this;
        }

        public (string? Tile, float Z) At(int x, int y)
        {
            var go = Blocks[(x, y)];
            // The name is null while the renderer has no sprite, which is how Put leaves it.
            return (go.GetComponent<SpriteRenderer>()!.Sprite?.Name, go.Transform.LocalEulerAngles.Z);
        }

        public void Dispose() => Host.Dispose();
    }

    private static void Apply(Level l, string sheet = "Meadow") =>
        BlockTileShapes.Apply(l.Data, l.Map, SpriteSheetDB.LoadOrCreat(), sheet, 5);

    [Fact]
    public void Blocks_take_their_tiles_from_their_neighbours_in_the_map()
    {
        using var l = new Level();
        l.Put(3, 0)                                   // alone on the top line
         .Put(5, 4, orientation: 2)                   // alone on the bottom line: closed below only
         .Put(0, 4).Put(1, 4).Put(2, 4, orientation: 1) // a row of three on the bottom line, in the first column
         .Put(7, 2, Stairs, 3).Put(6, 2).Put(7, 3);   // a stair with a block on its left and below
        Apply(l);

        // All four sides are open: the top edge does not close a block, unlike the bottom edge
        // under (5, 4).
        Assert.Equal(("Meadow_blockAround", 0f), l.At(3, 0));
        Assert.Equal(("Meadow_block3Edge", 2 * -90f), l.At(5, 4)); // its file's turn is kept
        Assert.Equal(("Meadow_blockAngle", 90f), l.At(0, 4));      // open above and on the left
        Assert.Equal(("Meadow_blockSt", 0f), l.At(1, 4));
        Assert.Equal(("Meadow_blockAngle", 0f), l.At(2, 4));       // open right and above, whatever the file said
        Assert.Equal(("Meadow_triangle2Edge", 3 * -90f), l.At(7, 2)); // right of the last column is open, and above
        Assert.Empty(l.Host.Log.Errors);
        Assert.Empty(l.Host.Log.Warnings);
    }

    [Fact]
    public void Blocks_against_a_ground_piece_are_closed_on_that_side()
    {
        using var l = new Level();
        l.Map.positionEnter = new Vector2(0, 2);
        l.Map.positionExit = new Vector2(7, 2);
        l.Put(0, 3).Put(0, 4).Put(1, 4).Put(7, 4).Put(6, 4).Put(7, 3, orientation: 1);
        Apply(l);
        Assert.Equal(("Meadow_blockAngle", 0f), l.At(0, 3)); // open right and above only
        // No side is open: ground on the left, (1, 4) on the right, (0, 3) above and the bottom of
        // the map below. (7, 4) is the mirror case.
        Assert.Equal(("Meadow_blockAlone", 0f), l.At(0, 4));
        Assert.Equal(("Meadow_blockAlone", 0f), l.At(7, 4));
        Assert.Equal(("Meadow_blockAngle", 90f), l.At(7, 3)); // closed right: open left and above
        Assert.Equal(("Meadow_blockAngle", 90f), l.At(6, 4));
    }

    [Fact]
    public void Start_and_end_cells_count_as_neighbours_and_keep_their_picture()
    {
        using var l = new Level();
        l.Put(3, 4, Start).Put(4, 4).Put(5, 4, End);
        var start = l.Blocks[(3, 4)].GetComponent<SpriteRenderer>()!;
        var picture = Sprite.Create(new Texture2D(2, 2) { Name = "template" });
        start.Sprite = picture;
        Apply(l);
        Assert.Same(picture, start.Sprite);
        // Start closes the left, End the right and the bottom line the side below, so only the
        // side above is open.
        Assert.Equal(("Meadow_blockSt", 0f), l.At(4, 4));
    }

    [Fact]
    public void A_world_naming_a_missing_sheet_is_reported_once_and_its_blocks_keep_their_picture()
    {
        using var l = new Level();
        l.Put(1, 4).Put(2, 4).Put(3, 3, orientation: 1);
        Apply(l, "meadow"); // names are compared exactly
        // Three blocks were placed, so one error for each block would fail here.
        var error = Assert.Single(l.Host.Log.Errors);
        Assert.Equal("Sprite sheet named 'meadow' isn't found. Please check it;", error);
        Assert.Equal((null, -90f), l.At(3, 3));
    }
}
