/*
 * Checks how GridManager turns two corner limits into cells: sizes, conversion between world
 * positions and cells, the built grid lines and the inventory band. The constructor places one
 * grid of 8 × 5 cells away from the origin, so a result that ignored the object's position would
 * show. xUnit makes a new instance for each test case, so each one starts from a new host and
 * grid, and Dispose closes the host afterwards. Lines count downwards from the top edge, while
 * world y grows upwards.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Tests.Level;

public class GridManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameMode mode;
    private readonly LevelMap map;
    private readonly GridManager grid;

    // A grid of 8 × 5 cells of 10 × 6 world units, its object at (100, 50).
    public GridManagerTests()
    {
        // The host is entered before the first GameObject is made, and the game mode and the map
        // exist before the grid is added.
        host.Enter();
        mode = new GameObject("GameMode").AddComponent<GameMode>();
        map = new GameObject("LevelMap").AddComponent<LevelMap>();
        var go = new GameObject("Grid");
        go.Transform.Position = new Vector3(100, 50, 0);
        grid = go.AddComponent<GridManager>();
        // Both corners are offsets from the object: (−40, 15) to (40, −15) spans 80 × 30 units,
        // which gives 8 columns of 10 and 5 lines of 6. They are set before the Step below, after
        // which the tests expect a prepared grid.
        grid._topLeftLimitation = new Vector3(-40, 15, 0);
        grid._bottomRightLimitation = new Vector3(40, -15, 0);
        grid._bottomInventoryLimitation = -25;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Sizes_follow_the_limits_and_the_limits_follow_the_object()
    {
        Assert.True(grid.isPrepared);
        Assert.Equal(-1, grid.nbPiecesInventory);
        Assert.Equal((8, 5), (grid.Column, grid.Line));
        Assert.Equal(80f, grid.distanceH);
        Assert.Equal(30f, grid.distanceV);
        Assert.Equal(10f, grid.blockSizeX);
        Assert.Equal(6f, grid.blockSizeY);
        // The object's position is added to the offsets: 100 − 40 = 60 and 50 + 15 = 65. For the
        // inventory limit y alone follows the object, 50 − 25 = 25, and x stays 0.
        Assert.Equal(new Vector3(60, 65, 0), grid.topLeftLimitation);
        Assert.Equal(new Vector3(140, 35, 0), grid.bottomRightLimitation);
        Assert.Equal(new Vector3(0, 25, 0), grid.bottomInventoryLimitation);
        Assert.Equal(GameMode.States.Preparation, grid.state);
    }

    [Theory]
    [InlineData(60f, 65f, 0, 0)]
    [InlineData(140f, 50f, 8, 2)]      // right edge: one past the last column
    [InlineData(100f, 35f, 4, 5)]      // bottom edge: one past the last line
    [InlineData(65f, 62f, 0, 0)]
    [InlineData(139.9f, 35.1f, 7, 4)]
    [InlineData(100f, 70f, 0, -1)]     // above, within the width: (0, −1), not (column, −1)
    [InlineData(100f, 30f, 0, -1)]     // below
    [InlineData(50f, 50f, -1, 0)]      // left only
    [InlineData(150f, 70f, -1, -1)]    // out both ways
    public void World_to_cell(float x, float y, int column, int line)
    {
        // Inside the grid the result is the whole part of the distance from the top-left corner in
        // cells: (139.9, 35.1) gives 79.9 / 10 → 7 and 29.9 / 6 → 4. A coordinate outside its
        // limits becomes −1, and the other one is then 0 if it was inside.
        Assert.Equal(new Vector2(column, line), grid.WorldPositionToCoordinate(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(140f, 35f, true)]
    [InlineData(60f, 65f, true)]
    [InlineData(140.01f, 50f, false)]
    [InlineData(100f, 34.99f, false)]
    public void In_grid_includes_the_edges(float x, float y, bool inside)
    {
        // Both limits count as inside, so a point on the right or bottom edge is in the grid
        // although its cell, as tested above, is one past the last.
        Assert.Equal(inside, grid.isInGrid(new Vector2(x, y)));
    }

    [Fact]
    public void Cell_to_world_gives_centres_and_half_steps_give_edges()
    {
        // A whole coordinate stands for the middle of a cell: 60 + 10 / 2 = 65 and 65 − 6 / 2 =
        // 62. Going half a cell back or on lands on an edge, so (−0.5, 4.5) is the bottom-left
        // corner (60, 35).
        Assert.Equal(new Vector3(65, 62, 0), grid.CoordinateToWorldPosition(Vector2.Zero));
        Assert.Equal(new Vector3(135, 38, 0), grid.CoordinateToWorldPosition(new Vector2(7, 4)));
        Assert.Equal(new Vector3(60, 35, 0), grid.CoordinateToWorldPosition(new Vector2(-0.5f, 4.5f)));
    }

    [Fact]
    public void Grid_lines_are_built_once_named_placed_and_layered()
    {
        // Five lines of cells need 6 horizontal separators and eight columns need 9 vertical ones,
        // both outer edges included. The doubled l in the second prefix is the name the code must
        // produce.
        Assert.Equal(Enumerable.Range(0, 6).Select(k => "horizontal_" + k), grid.horizontal.Select(h => h.Name));
        Assert.Equal(Enumerable.Range(0, 9).Select(k => "verticall_" + k), grid.vertical.Select(v => v.Name));
        Assert.All(grid.horizontal.Concat(grid.vertical), l =>
        {
            Assert.Same(grid.Transform, l.Transform.Parent);
            var r = l.GetComponent<MeshRenderer>()!;
            Assert.Equal("Grid", r.SortingLayerName);
            Assert.Equal(-1, r.SortingOrder);
            Assert.Equal(new Vector3(10, 10, 10), l.Transform.LocalScale);
        });
        Assert.Equal(new Vector3(60, 65 - 6 * 2 + 0.015f, 0), grid.horizontal[2].Transform.Position);
        Assert.Equal(8f, grid.horizontal[0].GetComponent<SpriteForceSize>()!.destinationSize);
        // Vertical lines start from the bottom edge, y = 35, and are the same kind of object
        // turned by 90 degrees. Their length is 30 / 10 = 3.
        Assert.Equal(new Vector3(60 + 30 + 0.025f, 35 + 0.08f, 0), grid.vertical[3].Transform.Position);
        Assert.Equal(90f, grid.vertical[3].Transform.LocalEulerAngles.Z);
        Assert.Equal(3f, grid.vertical[0].GetComponent<SpriteForceSize>()!.destinationSize);

        // A second call must add nothing: the counts stay at 6 horizontal lines and 6 + 9 = 15
        // children.
        grid.FixGrid();
        Assert.Equal(6, grid.horizontal.Count);
        Assert.Equal(15, grid.Transform.ChildCount);

        grid.DisplayGrid(false);
        Assert.All(grid.horizontal.Concat(grid.vertical), l => Assert.False(l.ActiveSelf));
    }

    [Theory]
    [InlineData(3, -35f, true)]      // three-cell pieces: from the start cell's centre line …
    [InlineData(3, -35.01f, false)]
    [InlineData(3, 20f, true)]       // … to x = 20
    [InlineData(3, 20.01f, false)]
    [InlineData(2, -28.33f, true)]   // the others: two thirds of a cell further right …
    [InlineData(1, -30f, false)]
    [InlineData(2, 33f, true)]       // … to x = 33
    [InlineData(1, 33.01f, false)]
    public void Inventory_band_limits_look_at_x_only(int cells, float x, bool expected)
    {
        // Moved to the origin: top-left (−40, 15), start on column 0 whose centre line is x = −35.
        grid.Transform.Position = Vector3.Zero;
        // With cells 10 wide, the centre of column 0 is −40 + 5 = −35, the left limit for
        // three-cell pieces. For the others it is −35 + 2/3 × 10 ≈ −28.33, so −30 is refused.
        map.positionEnter = new Vector2(0, 4);
        // The y of 999 is far outside the grid, so a check that looked at y would fail the
        // accepted cases.
        Assert.Equal(expected, grid.isInInventory(new Vector2(x, 999), Vector3.Zero, cells));
    }
}
