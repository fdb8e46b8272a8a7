/*
 * Checks which things cover which by building the render queue for a scene with one piece resting
 * on the grid and another held. A renderer's place in the queue is its rank, and a later one draws
 * over an earlier one. A group lies wholly above another when its lowest rank is greater than the
 * other's highest.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>What covers what in a level, read from the renderer's own drawing order.</summary>
public class DrawOrderTests
{
    [Fact]
    public void A_piece_on_the_grid_and_the_bear_draw_over_the_floor_decorations_and_a_held_piece_over_everything_played_with()
    {
        using var f = new PlayFixture();
        // A single block dropped into the bottom line's free cell beside the goal: it stands on the floor
        // line, where the decorations stand too.
        var placed = f.Piece(0);
        // Dropped at row 1, the piece comes to rest in row 4 of the same column.
        f.Drag(placed, f.Cell(6, 1));
        f.Settle();
        Assert.Equal(PuzzlePieceDrag.Estatut.WaitingPuzzleSpace, placed.statu);
        Assert.Equal(f.Cell(6, 4), placed.Transform.Position);

        var held = f.Piece(1);
        // The touch stays down while the queue is built, because the piece must be in its dragged
        // state when its order is read.
        f.Host.BeginTouch(0, f.Screen(PlayFixture.Grip(held)));
        Assert.True(f.Host.RunUntil(() => held.statu == PuzzlePieceDrag.Estatut.Draging, 60), "the second piece was not picked up");

        var queue = new RenderQueue();
        queue.Build(f.Host.Scene);
        var rank = new Dictionary<Renderer, int>();
        for (int i = 0; i < queue.Count; i++) rank[queue[i]] = i;
        // Renderers absent from the queue are skipped, so a group may come out empty; the checks
        // below catch that before Min and Max, which throw on an empty array.
        int[] Ranks(IEnumerable<Renderer> renderers) => renderers.Where(rank.ContainsKey).Select(r => rank[r]).ToArray();

        var decorations = Ranks(f.Area.Decor.Floor.onFloorObjects.Select(o => o.GetComponent<SpriteRenderer>()!));
        var placedArt = Ranks(placed.GetComponentsInChildren<Renderer>());
        var bear = Ranks(f.Area.Character.GetComponentsInChildren<Renderer>());
        var heldArt = Ranks(held.GetComponentsInChildren<Renderer>());
        var blocks = Ranks(f.Level.Blocks.SelectMany(b => b.GetComponentsInChildren<Renderer>()));
        Assert.NotEmpty(decorations);
        Assert.NotEmpty(placedArt);
        Assert.NotEmpty(bear);
        Assert.NotEmpty(heldArt);

        // Decorations at 3 and 5 with a piece at 6 and 7 would pass; a piece at 4 and 7 would
        // fail, since one part of it is covered.
        Assert.True(placedArt.Min() > decorations.Max(), "a floor decoration draws over the piece on the grid");
        Assert.True(bear.Min() > decorations.Max(), "a floor decoration draws over the bear");
        Assert.True(heldArt.Min() > new[] { decorations.Max(), placedArt.Max(), bear.Max(), blocks.Max() }.Max(),
            "the held piece passes under something it is carried over");
        f.Host.EndTouch(0, f.Screen(PlayFixture.Grip(held)));
    }
}
