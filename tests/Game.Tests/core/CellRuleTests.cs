using System.Numerics;
using Blockwalk.Game.Core;
using static Blockwalk.Game.Core.PuzzlePieceProperty.BlockType;

namespace Blockwalk.Game.Tests.Core;

public class CellRuleTests
{
    // Start at (0, 4), end at (7, 4) unless a case says otherwise.
    [Theory]
    [InlineData(3, 2, 0, 0, true)]
    [InlineData(0, 2, 0, 0, true)]    // the left column is on the grid
    [InlineData(3, 4, 0, 0, true)]    // and so is the bottom line
    [InlineData(7, 0, 0, 0, true)]
    [InlineData(8, 0, 0, 0, false)]   // column 8 has a unique key but is off the grid
    [InlineData(-1, 0, 0, 0, false)]
    [InlineData(3, 5, 0, 0, false)]
    [InlineData(3, -1, 0, 0, false)]
    [InlineData(0, 4, 0, 0, false)]   // start cell, though empty
    [InlineData(7, 4, 0, 0, false)]   // end cell, though empty
    [InlineData(6, 4, 1, 0, false)]   // the offset lands on the end cell
    [InlineData(2, 2, 0, 1, false)]   // the offset lands on the occupied (2, 3)
    [InlineData(2, 1, 0, 1, true)]
    [InlineData(7, 1, 1, 0, false)]   // the offset pushes the cell off the right edge
    public void Availability(int x, int y, float ox, float oy, bool expected)
    {
        using var f = new MapFixture();
        // The only occupied cell in these cases, at (2, 3): anchor (2, 2) with offset (0, 1) hits
        // it, while anchor (2, 1) with the same offset lands on the free (2, 2).
        f.Put(2, 3, Block);
        var piece = f.Piece((ox, oy, Block, 0));
        Assert.Equal(expected, piece.childs[0].IsPositionAvalaible(x, y));
    }

    /// <summary>
    /// A side entry holds the direction, a colon and the type name: "R:Stairs" puts stairs to the
    /// right. The name column only labels a failure.
    /// </summary>
    public static TheoryData<string, int, int, float, string?, int, string?, int, bool> BlockCases => new()
    {
        // name, anchor x, y, offset y, below (type name or null), its orientation, side (type or null), side orientation, expected
        { "bottom line anchor, cell on line 3", 3, 4, -1, null, 0, null, 0, true },
        { "nothing below", 3, 2, 0, null, 0, null, 0, false },
        { "block below", 3, 2, 0, "Block", 0, null, 0, true },
        { "start below", 3, 2, 0, "Start", 0, null, 0, false },
        { "end below", 3, 2, 0, "End", 0, null, 0, false },
        { "flat stair 1 below", 3, 2, 0, "Stairs", 1, null, 0, true },
        { "flat stair 2 below", 3, 2, 0, "Stairs", 2, null, 0, true },
        { "slope 0 below, right empty", 3, 2, 0, "Stairs", 0, null, 0, false },
        { "slope 0 below, block right", 3, 2, 0, "Stairs", 0, "R:Block", 0, true },
        { "slope 0 below, stair right", 3, 2, 0, "Stairs", 0, "R:Stairs", 3, true },
        { "slope 0 below, block left only", 3, 2, 0, "Stairs", 0, "L:Block", 0, false },
        { "slope 3 below, left empty", 3, 2, 0, "Stairs", 3, null, 0, false },
        { "slope 3 below, block left", 3, 2, 0, "Stairs", 3, "L:Block", 0, true },
        { "slope 3 below, stair 2 left", 3, 2, 0, "Stairs", 3, "L:Stairs", 2, true },
        { "slope 3 below, stair 3 left", 3, 2, 0, "Stairs", 3, "L:Stairs", 3, true },
        { "slope 3 below, stair 1 left", 3, 2, 0, "Stairs", 3, "L:Stairs", 1, false },
        { "slope 3 below, block right only", 3, 2, 0, "Stairs", 3, "R:Block", 0, false },
    };

    [Theory]
    [MemberData(nameof(BlockCases))]
    public void Block_support(string name, int x, int y, float oy, string? below, int belowO, string? side, int sideO, bool expected)
    {
        using var f = new MapFixture();
        int cy = y + (int)oy;
        if (below is not null) f.Put(x, cy + 1, Enum.Parse<PuzzlePieceProperty.BlockType>(below), belowO);
        // The side neighbour stands on the tested cell's own line, one above the slope. For anchor
        // (3, 2) the slope is at (3, 3) and "R:Block" fills (4, 2).
        if (side is not null)
            f.Put(side[0] == 'R' ? x + 1 : x - 1, cy, Enum.Parse<PuzzlePieceProperty.BlockType>(side[2..]), sideO);
        var piece = f.Piece((0, oy, Block, 0));
        Assert.True(expected == piece.childs[0].IsPositionOk(x, y), name);
    }

    /// <summary>
    /// Stairs differ from blocks at the edges: a top line anchor passes with nothing below, and a
    /// bottom line anchor is refused, though Block_support accepts one.
    /// </summary>
    [Theory]
    [InlineData("top line anchor, nothing below", 3, 0, null, 0, true)]
    [InlineData("bottom line anchor", 3, 4, null, 0, false)]
    [InlineData("nothing below", 3, 2, null, 0, false)]
    [InlineData("block below", 3, 2, "Block", 0, true)]
    [InlineData("flat stair 1", 3, 2, "Stairs", 1, true)]
    [InlineData("flat stair 2", 3, 2, "Stairs", 2, true)]
    [InlineData("slope 0", 3, 2, "Stairs", 0, false)]
    [InlineData("slope 3", 3, 2, "Stairs", 3, false)]
    [InlineData("start", 3, 2, "Start", 0, false)]
    public void Stairs_support_looks_under_the_anchor(string name, int x, int y, string? below, int belowO, bool expected)
    {
        using var f = new MapFixture();
        if (below is not null) f.Put(x, y + 1, Enum.Parse<PuzzlePieceProperty.BlockType>(below), belowO);
        var piece = f.Piece((0, 0, Stairs, 0));
        Assert.True(expected == piece.childs[0].IsPositionOk(x, y), name);
    }

    [Fact]
    public void Stairs_cell_with_an_offset_still_looks_under_the_anchor_and_block_under_itself()
    {
        using var f = new MapFixture();
        f.Put(3, 3, Block); // under the anchor (3, 2) only
        // The childs follow the order of the tuples, and both cells have the same offset, so the
        // two different answers below can come only from their types.
        var piece = f.Piece((1, 0, Stairs, 0), (1, 0, Block, 0));
        Assert.True(piece.childs[0].IsPositionOk(3, 2));   // stairs: below the anchor
        Assert.False(piece.childs[1].IsPositionOk(3, 2));  // block: below (4, 2), empty
    }

    [Theory]
    // the special cell's line; the piece's cell is on the line below it, standing on a block
    [InlineData(Start, 1)]
    [InlineData(End, 1)]
    [InlineData(Start, 0)]
    [InlineData(End, 0)]
    public void Nothing_holds_directly_under_a_start_or_end_cell_except_on_the_top_line(PuzzlePieceProperty.BlockType special, int line)
    {
        using var f = new MapFixture(new Vector2(0, 0), new Vector2(7, 0));
        f.Put(3, line, special);
        f.Put(3, line + 2, Block);
        var block = f.Piece((0, 0, Block, 0));
        var stairs = f.Piece((0, 0, Stairs, 0));
        Assert.False(block.childs[0].IsPositionOk(3, line + 1));
        Assert.False(stairs.childs[0].IsPositionOk(3, line + 1));
        // A cell on the top line has nothing above it to test.
        f.Put(4, 1, Block);
        Assert.True(block.childs[0].IsPositionOk(4, 0));
    }

    [Fact]
    public void A_fixed_stairs_cell_loses_the_last_corner_of_its_outline()
    {
        using var f = new MapFixture();
        // Gives a new cell a square outline before InitType runs, because InitType edits the path
        // that is already there.
        Blockwalk.Engine.PolygonCollider2D Outline(PuzzlePieceProperty.BlockType type)
        {
            var go = new Blockwalk.Engine.GameObject("cell");
            var poly = go.AddComponent<Blockwalk.Engine.PolygonCollider2D>();
            poly.SetPath(0, new[] { new Vector2(0.5f, -0.5f), new Vector2(-0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f) });
            go.AddComponent<PuzzlePieceProperty>().InitType(type);
            Assert.Equal(type, go.GetComponent<PuzzlePieceProperty>()!.blockType);
            return poly;
        }
        // The last corner moves from (0.5, 0.5) onto the third one at (-0.5, 0.5). The path keeps
        // four points but encloses a triangle.
        Assert.Equal(new[] { new Vector2(0.5f, -0.5f), new Vector2(-0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(-0.5f, 0.5f) },
            Outline(Stairs).GetPath(0));
        Assert.Equal(new Vector2(0.5f, 0.5f), Outline(Block).GetPath(0)[3]);
        // The stair is solid where its triangle is, and open above its slope.
        f.Host.Step();
        var stair = Outline(Stairs);
        f.Host.Step();
        // The slope runs from (0.5, -0.5) to (-0.5, 0.5), where x + y = 0. The first point sums to
        // -0.6 and lies inside; the second sums to 0.6 and lies above the slope.
        Assert.True(stair.OverlapPoint(new Vector2(-0.3f, -0.3f)));
        Assert.False(stair.OverlapPoint(new Vector2(0.3f, 0.3f)));
    }
}
