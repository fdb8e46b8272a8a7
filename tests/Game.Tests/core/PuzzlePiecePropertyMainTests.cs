using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using static Blockwalk.Game.Core.PuzzlePieceProperty.BlockType;
using Placement = Blockwalk.Game.Core.PuzzlePiecePropertyMain.PiecePlacement;

namespace Blockwalk.Game.Tests.Core;

public class PuzzlePiecePropertyMainTests
{
    /// <summary>
    /// A cell ends at (entry orientation + cell orientation + 1) % 4, so entry 0 already turns the
    /// piece by one step. Entry 3 is the neutral one, (3 + 0 + 1) % 4 = 0, and the reversal tests
    /// use it to see the mirroring alone.
    /// </summary>
    private static PuzzlePiece Entry(int orientation, bool h = false, bool v = false) =>
        new() { gameObjectName = "test", orientation = orientation, isReverseH = h, isReverseV = v, quantity = 1 };

    /// <summary>
    /// The cells start at (1, 0) and (1, -1). Entry 0 expects x and y exchanged, giving (0, 1) and
    /// (-1, 1); entry 1 negates both numbers, entry 2 exchanges and negates them, and entry 3 gives
    /// the starting offsets back.
    /// </summary>
    [Theory]
    // orientation, offsets after of the cell right of the anchor and of the one above that, cell orientations after, turn
    [InlineData(0, 0f, 1f, -1f, 1f, 1, -90f)]
    [InlineData(1, -1f, 0f, -1f, 1f, 2, -180f)]
    [InlineData(2, 0f, -1f, 1f, -1f, 3, -270f)]
    [InlineData(3, 1f, 0f, 1f, -1f, 0, -360f)]
    public void Rotation_of_a_three_block_piece(int orientation, float ox, float oy, float ux, float uy, int cellOrientation, float turn)
    {
        using var f = new MapFixture();
        var piece = f.Piece((0, 0, Block, 0), (1, 0, Block, 0), (1, -1, Block, 0));
        piece.SetProperties(Entry(orientation));
        Assert.Equal(Vector2.Zero, piece.childs[0].offset);
        Assert.Equal(new Vector2(ox, oy), piece.childs[1].offset);
        Assert.Equal(new Vector2(ux, uy), piece.childs[2].offset);
        Assert.All(piece.childs, c => Assert.Equal(cellOrientation, c.orientation));
        // The angle is compared as it stands, not wrapped to one turn: entry 3 must read -360, so
        // normalizing it to 0 would fail the last row.
        Assert.Equal(turn, piece.Transform.LocalEulerAngles.Z);
    }

    [Theory]
    [InlineData(-1, 0)]  // the remainder keeps the dividend's sign: (−1 + 0 + 1) % 4 = 0
    [InlineData(-2, -1)] // (−2 + 0 + 1) % 4 = −1: no offset change
    public void Negative_orientations_keep_the_sign_of_the_remainder(int orientation, int expected)
    {
        using var f = new MapFixture();
        var piece = f.Piece((0, 0, Block, 0), (1, 0, Block, 0));
        piece.SetProperties(Entry(orientation));
        Assert.Equal(expected, piece.childs[1].orientation);
        Assert.Equal(new Vector2(1, 0), piece.childs[1].offset);
    }

    /// <summary>
    /// Horizontal reversal moves a stair two orientations on, as in (3 + 2) % 4 = 1. The rows with
    /// both flags expect the same as horizontal alone, 0 to 2 and 3 to 1, so the vertical results
    /// show only when horizontal is off.
    /// </summary>
    [Theory]
    // stair orientation before, H, V, orientation after reversal (before the rotation adds orientation + 1 = 0 with entry 3)
    [InlineData(0, true, false, 2)]
    [InlineData(1, true, false, 3)]
    [InlineData(2, true, false, 0)]
    [InlineData(3, true, false, 1)]
    [InlineData(0, true, true, 2)]
    [InlineData(3, true, true, 1)]
    [InlineData(0, false, true, 1)]
    [InlineData(1, false, true, 0)]
    [InlineData(2, false, true, 3)]
    [InlineData(3, false, true, 0)]
    public void Reversal_table_of_stairs(int before, bool h, bool v, int after)
    {
        using var f = new MapFixture();
        // Both cells sit on the anchor, which keeps offsets out of play. The block next to the
        // stair shows that reversal depends on the cell's type.
        var piece = f.Piece((0, 0, Stairs, before), (0, 0, Block, 0));
        piece.SetProperties(Entry(3, h, v)); // entry 3: the rotation step adds nothing
        Assert.Equal(after, piece.childs[0].orientation);
        Assert.Equal(0, piece.childs[1].orientation); // blocks keep theirs
    }

    [Fact]
    public void Horizontal_reversal_negates_offsets_and_vertical_alone_keeps_them()
    {
        // The horizontal flag changes the sign of both coordinates, so (0, 1) becomes (0, -1) just
        // as (1, 0) becomes (-1, 0).
        using var f = new MapFixture();
        var h = f.Piece((1, 0, Block, 0), (0, 1, Block, 0));
        h.SetProperties(Entry(3, h: true));
        Assert.Equal(new Vector2(-1, 0), h.childs[0].offset);
        Assert.Equal(new Vector2(0, -1), h.childs[1].offset);

        var v = f.Piece((1, 0, Block, 0), (0, 1, Block, 0));
        v.SetProperties(Entry(3, v: true));
        Assert.Equal(new Vector2(1, 0), v.childs[0].offset);
        Assert.Equal(new Vector2(0, 1), v.childs[1].offset);
    }

    [Theory]
    // column, drop line, floor block line in that column (−1 none), expected verdict
    [InlineData(3, 0, -1, Placement.Droped)]         // falls to line 4, the bottom holds a block
    [InlineData(3, 0, 3, Placement.Droped)]          // lands on line 2 over the block on line 3
    [InlineData(3, 2, 3, Placement.Droped)]          // blocked one line further down: lands on the anchor line
    [InlineData(3, 3, 3, Placement.BadPlacement)]    // occupied
    [InlineData(0, 4, -1, Placement.BadPlacement)]   // start cell
    [InlineData(7, 4, -1, Placement.BadPlacement)]   // end cell
    public void One_block_verdicts(int x, int y, int floorLine, Placement expected)
    {
        using var f = new MapFixture();
        // -1 is a mark for no floor and not a line of the grid, so it must not reach Put.
        if (floorLine >= 0) f.Put(x, floorLine, Block);
        var piece = f.Piece((0, 0, Block, 0));
        Assert.Equal(expected, piece.CheckPosition(x, y));
    }

    [Fact]
    public void Stairs_landing_on_the_bottom_line_fails_gravity_and_on_a_block_holds()
    {
        using var f = new MapFixture();
        var stairs = f.Piece((0, 0, Stairs, 3));
        Assert.Equal(Placement.GravityFailed, stairs.CheckPosition(3, 0));
        f.Put(3, 4, Block);
        Assert.Equal(Placement.Droped, stairs.CheckPosition(3, 0));
    }

    [Fact]
    public void Landing_line_is_where_any_cell_would_be_blocked_next_and_every_cell_needs_support()
    {
        using var f = new MapFixture();
        f.Put(3, 3, Block);
        f.Put(4, 3, Block);
        var piece = f.Piece((0, 0, Block, 0), (1, 0, Block, 0));
        Assert.Equal(Placement.Droped, piece.CheckPosition(3, 0)); // lands on line 2, both cells on blocks
        // Without (3, 3) the right cell still stops the fall on line 2, but the left one hangs over a gap.
        f.Map.SetPieceProperty(null, 3, 3);
        Assert.Equal(Placement.GravityFailed, piece.CheckPosition(3, 0));
    }

    [Fact]
    public void A_cell_outside_the_columns_is_a_bad_placement_and_the_verdict_leaves_the_map_alone()
    {
        using var f = new MapFixture();
        var piece = f.Piece((0, 0, Block, 0), (1, 0, Block, 0));
        // The anchor fits in column 7, but the second cell would need column 8, and the columns
        // run from 0 to 7. With the anchor at -1 it is the first cell that falls outside.
        Assert.Equal(Placement.BadPlacement, piece.CheckPosition(7, 0));
        Assert.Equal(Placement.BadPlacement, piece.CheckPosition(-1, 0));
        // An accepted drop is the verdict most likely to leave blocks behind, so one is taken
        // before all 40 cells are read.
        Assert.Equal(Placement.Droped, piece.CheckPosition(3, 0));
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 8; x++)
                Assert.Null(f.Map.GetBlockAt(x, y));
    }

    [Fact]
    public void Adding_twice_logs_the_error_and_keeps_the_first_placement()
    {
        using var f = new MapFixture();
        var piece = f.Piece((0, 0, Block, 0), (1, 0, Block, 0), (1, -1, Block, 0));
        piece.RemoveFromMap(); // not in the map: nothing happens
        Assert.False(piece.isInMap);

        // The fractions are dropped: (2.9, 3.5) means cell (2, 3). Rounding to the nearest cell
        // would put the anchor in column 3 and fail the checks below.
        piece.AddChildIntoMap(new Vector2(2.9f, 3.5f));
        piece.AddChildIntoMap(5, 1);
        // Comparing the whole list also proves that the RemoveFromMap call before the placement
        // logged nothing.
        Assert.Equal(new[] { "Trying to add a piece already in the grid" }, f.Host.Log.Errors);
        // The grid holds the piece's own childs, each at anchor plus offset: the third is at (2,
        // 3) + (1, -1) = (3, 2).
        Assert.Same(piece.childs[0], f.Map.GetBlockAt(2, 3));
        Assert.Same(piece.childs[1], f.Map.GetBlockAt(3, 3));
        Assert.Same(piece.childs[2], f.Map.GetBlockAt(3, 2));
        Assert.Null(f.Map.GetBlockAt(5, 1));

        piece.RemoveFromMap();
        Assert.Null(f.Map.GetBlockAt(2, 3));
        Assert.Null(f.Map.GetBlockAt(3, 3));
        Assert.Null(f.Map.GetBlockAt(3, 2));
        Assert.False(piece.isInMap);
    }

    [Fact]
    public void Taking_out_a_piece_that_is_no_longer_on_the_grid_leaves_the_piece_now_in_its_cells()
    {
        using var f = new MapFixture();
        var first = f.Piece((0, 0, Block, 0), (1, 0, Block, 0));
        var second = f.Piece((0, 0, Block, 0));
        first.AddChildIntoMap(2, 3);
        first.RemoveFromMap();
        second.AddChildIntoMap(3, 3);
        // The last placement of first covered (3, 3), which now belongs to second. A removal that
        // cleared cells by position alone would wipe second out of the grid.
        first.RemoveFromMap();
        Assert.Same(second.childs[0], f.Map.GetBlockAt(3, 3));
        Assert.True(second.isInMap);
    }

    [Fact]
    public void Without_a_running_map_a_piece_is_refused_and_the_log_says_why()
    {
        using var f = new MapFixture();
        var piece = f.Piece((0, 0, Block, 0), (0, 0, Stairs, 1));
        piece.AddChildIntoMap(2, 3);
        EngineObject.Destroy(f.Map.GameObject);
        f.Host.Step();

        Assert.Equal(Placement.BadPlacement, piece.CheckPosition(3, 0));
        Assert.False(piece.childs[0].IsPositionAvalaible(3, 0));
        Assert.False(piece.childs[0].IsPositionOk(3, 0)); // a top-line block still needs the map to look below
        Assert.False(piece.childs[1].IsPositionOk(3, 2));
        piece.RemoveFromMap();
        Assert.True(piece.isInMap); // nothing to take it out of
        // Five calls since the destruction needed the map: CheckPosition, IsPositionAvalaible,
        // IsPositionOk twice and RemoveFromMap. The count also shows that placing the piece
        // earlier logged no error.
        Assert.Equal(5, f.Host.Log.Errors.Count());
        Assert.All(f.Host.Log.Errors, e => Assert.StartsWith("No level map", e));
    }
}
