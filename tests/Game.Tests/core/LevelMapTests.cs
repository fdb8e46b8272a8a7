/*
 * Pins how LevelMap stores and finds cells: under one float key per cell, which lookups by vector,
 * by key and by column and line all reach. Tests that need a running map build their own
 * MapFixture, fill it with Put and read it back. Freeing a cell writes null and leaves its key in
 * place, so lookups and searches have to cope with entries that hold nothing.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using static Blockwalk.Game.Core.PuzzlePieceProperty.BlockType;

namespace Blockwalk.Game.Tests.Core;

public class LevelMapTests
{
    [Theory]
    [InlineData(3, 2, 23f)]
    [InlineData(0, 0, 0f)]
    [InlineData(7, 4, 47f)]
    [InlineData(-1, 2, 19f)] // column −1 reads column 9 of the line above
    [InlineData(8, 1, 18f)]
    public void Keys_are_line_times_ten_plus_column_in_floats(int x, int y, float key)
    {
        Assert.Equal(key, LevelMap.Key(x, y));
    }

    [Fact]
    public void Lookups_truncate_toward_zero_and_read_empty_outside_the_grid()
    {
        using var f = new MapFixture();
        var b = f.Put(3, 2, Block);
        Assert.Same(b, f.Map.GetBlockAt(new Vector2(3.9f, 2.2f)));
        Assert.Same(b, f.Map.GetBlockAt(23f));
        Assert.Same(b, f.Map.GetBlockAt(3, 2));
        var edge = f.Put(0, 3, Block);
        Assert.Same(edge, f.Map.GetBlockAt(new Vector2(-0.5f, 3f))); // −0.5 truncates to column 0
        Assert.Null(f.Map.GetBlockAt(-1, 3));
        Assert.Null(f.Map.GetBlockAt(8, 2));
        // Key 99 was not written by this test; a missing key reads as null instead of throwing.
        Assert.Null(f.Map.GetBlockAt(99f));
    }

    [Fact]
    public void Freed_and_destroyed_cells_read_as_empty()
    {
        using var f = new MapFixture();
        f.Put(1, 1, Block);
        f.Map.SetPieceProperty(null, 1, 1);
        Assert.Null(f.Map.GetBlockAt(1, 1));
        Assert.True(f.Map._map.ContainsKey(11f)); // keys are never deleted
        var gone = f.Put(2, 2, Block);
        EngineObject.Destroy(gone.GameObject);
        // The host needs a frame after Destroy before the cell is read.
        f.Host.Step();
        Assert.Null(f.Map.GetBlockAt(2, 2));
    }

    [Fact]
    public void FindFirstOf_follows_insertion_order_and_keeps_the_fraction_of_the_line()
    {
        using var f = new MapFixture();
        Assert.Equal(new Vector2(-1, -1), f.Map.FindFirstOf(Start));
        f.Put(5, 4, Block);
        f.Put(3, 2, Start);
        f.Put(1, 0, Start);
        var found = f.Map.FindFirstOf(Start);
        Assert.Equal(3f, found.X);
        Assert.Equal(2.3f, found.Y, 5);
        f.Map.SetPieceProperty(null, 3, 2);
        Assert.Equal(new Vector2(1, 0.1f), f.Map.FindFirstOf(Start));
        f.Map.SetPieceProperty(null, 1, 0);
        Assert.Equal(new Vector2(-1, -1), f.Map.FindFirstOf(Start));
        // Freed Start entries are passed over, and the Block inserted first is still found.
        Assert.Equal(new Vector2(5, 4.5f), f.Map.FindFirstOf(Block)); // key 45
    }

    [Fact]
    public void Purge_empties_the_map_and_resets_both_special_cells()
    {
        using var f = new MapFixture(new Vector2(2, 3), new Vector2(6, 1));
        for (int x = 0; x < 8; x++) f.Put(x, 4, Block);
        f.Map.Purge();
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 8; x++)
                Assert.Null(f.Map.GetBlockAt(x, y));
        Assert.Equal(Vector2.Zero, f.Map.positionEnter);
        Assert.Equal(Vector2.Zero, f.Map.positionExit);
    }
}
