using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Tests.Scenes;
using Estatut = Blockwalk.Game.Core.PuzzlePieceDrag.Estatut;

namespace Blockwalk.Game.Tests.Core;

/// <summary>
/// A tap on a piece of the strip picks it and a tap on the grid puts it there, through the real dispatcher, in
/// the playground level: fixed blocks on (3, 4), (4, 4), (4, 3), a stair on (2, 4); pieces 0 block, 1 stair,
/// 2 two-cell block, 3 two-cell stair, 4 staircase.
/// </summary>
public class TapToPlaceTests
{
    private static AudioSource Sounds(PlayFixture f) => f.Area.Inventory.GetComponent<AudioSource>()!;

    private static Vector3 Tapped(PlayFixture f, PuzzlePieceDrag piece)
    {
        f.Host.Tap(f.Screen(PlayFixture.Grip(piece)));
        return piece.Transform.LocalPosition;
    }

    private static void AssertRestsInStrip(PlayFixture f, PuzzlePieceDrag piece)
    {
        Assert.True(f.Host.RunUntil(() => piece.statu == Estatut.WaitingInGarbage && !piece.IsSettling, 200), piece.Name + " did not come back: " + piece.statu);
        Assert.NotSame(piece, PuzzlePieceDrag.picked);
        Assert.True(Vector3.Distance(piece.Transform.LocalPosition, piece.positionInGarbage) < 0.1f);
        Assert.Equal(piece.orginalScale * 0.7f, piece.Transform.LocalScale);
    }

    [Fact]
    public void A_tap_picks_a_strip_piece_which_grows_lifted_and_stays_until_tapped_again()
    {
        using var f = new PlayFixture();
        var piece = f.Piece(0);
        var rest = piece.positionInGarbage;
        int checks = f.Watcher.gravityStarts;
        Tapped(f, piece);
        Assert.Same(piece, PuzzlePieceDrag.picked);
        Assert.Same(piece.drag, Sounds(f).Clip); // its pick-up sound, and no drop sound after it
        Assert.False(PuzzlePieceDrag.lockTouch);
        Assert.False(PuzzlePieceDrag.lockGarbage);

        f.Host.RunFrames(f.Frames(1f));
        Assert.Same(piece, PuzzlePieceDrag.picked);
        Assert.Equal(Estatut.WaitingInGarbage, piece.statu);
        Assert.Equal(piece.orginalScale, piece.Transform.LocalScale);
        var lifted = piece.Transform.LocalPosition;
        Assert.Equal(rest.X, lifted.X, 2);
        Assert.True(lifted.Y > rest.Y + 2f, "not lifted: " + lifted);
        Assert.True(lifted.Z < rest.Z, "behind its neighbours: " + lifted);
        Assert.All(piece.GetComponentsInChildren<Renderer>(), r => Assert.Equal("Ground", r.SortingLayerName));
        Assert.False(piece.meAsPuzzle!.isInMap);
        Assert.Equal(GameMode.States.Preparation, f.State);

        // Tapped again, slowly (it is at full size at once): back to its place, and nothing was judged.
        f.Host.BeginTouch(0, f.Screen(PlayFixture.Grip(piece)));
        f.Host.RunFrames(20);
        f.Host.EndTouch(0, f.Screen(PlayFixture.Grip(piece)));
        f.Host.Step();
        Assert.Null(PuzzlePieceDrag.picked);
        Assert.Same(piece.drop, Sounds(f).Clip);
        AssertRestsInStrip(f, piece);
        Assert.Equal(rest, piece.positionInGarbage);
        Assert.Equal(checks, f.Watcher.gravityStarts);
    }

    [Fact]
    public void A_tap_on_another_strip_piece_moves_the_pick_and_a_tap_on_the_goal_puts_it_back_before_waking()
    {
        using var f = new PlayFixture();
        var wake = f.Area.Character.AddComponent<WakeRecorder>();
        var first = f.Piece(0);
        var second = f.Piece(2);
        Tapped(f, first);
        f.Host.RunFrames(10);
        Tapped(f, second);
        Assert.Same(second, PuzzlePieceDrag.picked);
        // The first one shrinks back in place; no flight that would hold up the next tap.
        Assert.True(first.IsSettling);
        Assert.False(PuzzlePieceDrag.lockGarbage);
        AssertRestsInStrip(f, first);
        Assert.Same(second, PuzzlePieceDrag.picked);

        var goal = f.Level.Goal!;
        f.Host.Tap(f.Screen(goal.Transform.Position));
        Assert.Null(PuzzlePieceDrag.picked);
        Assert.Equal(0, wake.wakes);
        AssertRestsInStrip(f, second);
        Assert.Equal(GameMode.States.Preparation, f.State);

        f.Host.Tap(f.Screen(goal.Transform.Position));
        Assert.Equal(1, wake.wakes);
    }

    [Fact]
    public void A_drag_always_works_and_a_drag_that_starts_while_a_piece_is_picked_drops_the_pick()
    {
        using var f = new PlayFixture();
        var picked = f.Piece(0);
        var other = f.Piece(2);

        // Another strip piece dragged: the pick goes back, the dragged piece is judged where it is let go.
        Tapped(f, picked);
        f.Drag(other, f.Cell(6, 1));
        Assert.NotSame(picked, PuzzlePieceDrag.picked);
        f.Settle();
        Assert.Null(PuzzlePieceDrag.picked);
        AssertRestsInStrip(f, picked);
        Assert.True(other.meAsPuzzle!.isInMap);
        Assert.Equal((6, 4), (other.meAsPuzzle._lastPositionX, other.meAsPuzzle._lastPositionY));

        // The picked piece itself dragged.
        Tapped(f, picked);
        f.Drag(picked, f.Cell(1, 1));
        f.Settle();
        Assert.Null(PuzzlePieceDrag.picked);
        Assert.True(picked.meAsPuzzle!.isInMap);
        Assert.Equal((1, 4), (picked.meAsPuzzle._lastPositionX, picked.meAsPuzzle._lastPositionY));

        // A piece on the grid dragged away while another one is picked: taken out of the map only once it moves.
        var third = f.Piece(1);
        Tapped(f, third);
        // Held still, it stays in the map: let go there, it was a tap that aimed the picked piece at its cell.
        f.Host.BeginTouch(0, f.Screen(picked.Transform.Position));
        f.Host.RunFrames(10);
        Assert.Equal(Estatut.WaitingPuzzleSpace, picked.statu);
        Assert.True(picked.meAsPuzzle.isInMap);
        f.Host.EndTouch(0, f.Screen(picked.Transform.Position));
        f.Host.Step();
        Assert.Null(PuzzlePieceDrag.picked);
        Assert.Equal(Estatut.GoingToGabage, third.statu); // refused: the cell is taken
        f.Settle();
        Assert.True(picked.meAsPuzzle.isInMap);
        Tapped(f, third);
        f.Host.Drag(f.Screen(picked.Transform.Position), f.Screen(f.Cell(5, 1)), steps: 20);
        f.Settle();
        Assert.Null(PuzzlePieceDrag.picked);
        AssertRestsInStrip(f, third);
        // It lands on the left cell of the two-cell block.
        Assert.Equal((5, 3), (picked.meAsPuzzle._lastPositionX, picked.meAsPuzzle._lastPositionY));
        Assert.Null(f.Area.Map.GetBlockAt(1, 4));
    }

    /// <summary>What a drop leaves behind: every piece's status, cells in the map and resting place, the checks run, the drop and the refusal heard.</summary>
    private static string Outcome(PlayFixture f, int checksBefore, bool dropHeard, bool refused)
    {
        var pieces = f.Pieces.Select(p =>
        {
            var m = p.meAsPuzzle!;
            var at = p.Transform.Position;
            return $"{p.Name}: {p.statu} map {m.isInMap} ({m._lastPositionX},{m._lastPositionY}) rest {MathF.Round(p.positionInGarbage.X)} at ({MathF.Round(at.X)},{MathF.Round(at.Y)})";
        });
        return string.Join("\n", pieces) + $"\nchecks {f.Watcher.gravityStarts - checksBefore} drop heard {dropHeard} refused {refused}";
    }

    /// <summary>A drop: the piece, where its anchor is let go (world), and a piece dragged onto a cell first.</summary>
    public static TheoryData<string, int, Vector3, (int Piece, int X, int Y)?> Drops() => new()
    {
        { "a free cell, falling to the floor", 0, Cell(6, 1), null },
        { "on a fixed block", 0, Cell(3, 4), null },
        { "on a fixed block's upper cell", 2, Cell(4, 3), null },
        { "on the start cell", 1, Cell(0, 4), null },
        { "on a placed piece", 2, Cell(6, 4), (0, 6, 1) },
        { "a two-cell piece reaching over the end cell", 2, Cell(6, 2), null },
        { "a staircase standing on a fixed block", 4, Cell(5, 2), null },
        { "a stair on top of the fixed blocks", 1, Cell(4, 2), null },
        { "off the grid and the strip", 3, new Vector3(60, 0, 0), null },
        { "over the strip, away from its place", 4, new Vector3(-10, -40, 0), null },
    };

    private static Vector3 Cell(int x, int y) => new(-44f + 11f * x + 5.5f, 27.5f - 11f * y - 5.5f, 0);

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_tap_on_the_grid_gives_what_a_drag_let_go_there_gives(string why, int index, Vector3 at, (int Piece, int X, int Y)? before)
    {
        string Play(bool byTap)
        {
            using var f = new PlayFixture();
            Assert.Equal(Cell(6, 1), f.Cell(6, 1));
            if (before is { } b)
            {
                f.Drag(f.Piece(b.Piece), f.Cell(b.X, b.Y));
                f.Settle();
            }
            var voice = f.Area.Character.GetComponent<AudioSource>()!;
            voice.Stop();
            int checks = f.Watcher.gravityStarts;
            var piece = f.Piece(index);
            if (byTap) f.TapPlace(piece, at);
            else f.Drag(piece, at);
            bool refused = voice.IsPlaying && voice.Clip == f.Area.Nop.nopnopSound;
            bool dropHeard = Sounds(f).IsPlaying && Sounds(f).Clip == piece.drop;
            f.Settle();
            Assert.Null(PuzzlePieceDrag.picked);
            return Outcome(f, checks, dropHeard, refused);
        }
        var dragged = Play(byTap: false);
        var tapped = Play(byTap: true);
        Assert.True(dragged == tapped, why + "\ndragged:\n" + dragged + "\ntapped:\n" + tapped);
    }
}
