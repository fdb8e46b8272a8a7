using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Tests.Scenes;
using Estatut = Blockwalk.Game.Core.PuzzlePieceDrag.Estatut;

namespace Blockwalk.Game.Tests.Core;

public class PuzzlePieceDragTests
{
    /// <summary>
    /// Works out to −24.5 × 0.5 − 120 = −132.25, the height at which strip pieces are expected to
    /// rest, in the inventory container's local space.
    /// </summary>
    private const float StripLocalY = (-52f - -27.5f) * 0.5f - 120f;

    [Fact]
    public void Pieces_take_their_slots_in_order_below_the_grid_without_overlapping()
    {
        using var f = new PlayFixture();
        // Nine cells: shift 50 / 9 = 5. Block slot 0, stair slot 1, two blocks anchored on slot 3,
        // stair beside a block shifted back to slot 4, staircase shifted back to slot 6.
        var expectedX = new[] { -35 + 5, -26 + 5, -8 + 5, 1 + 5, 19 + 5 };
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(new Vector3(expectedX[i], StripLocalY, -1), f.Piece(i).positionInGarbage);
            Assert.True(Vector3.Distance(f.Piece(i).Transform.LocalPosition, f.Piece(i).positionInGarbage) < 0.1f);
            Assert.Equal(f.Piece(i).orginalScale * 0.7f, f.Piece(i).Transform.LocalScale);
        }
        var positions = f.Host.Log.Debugs.Where(l => l.StartsWith("POSITION : ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "POSITION : 0 10", "POSITION : 1 10", "POSITION : 3 10", "POSITION : 4 10", "POSITION : 6 10" }, positions);
        Assert.DoesNotContain("TESTTTT", f.Host.Log.Debugs);

        AssertStripLooksRight(f);
    }

    /// <summary>What the player sees: every cell of the strip below the grid, inside the view, left to right, apart.</summary>
    private static void AssertStripLooksRight(PlayFixture f)
    {
        var view = f.Area.Camera.ViewRect;
        // Child positions are cell centres, so half a cell at the strip's 0.7 scale is added to
        // reach the edges. If the strip scale changes, this factor has to change with it.
        float half = 0.7f * f.Area.Grid.blockSizeX / 2;
        float lastRight = float.NegativeInfinity;
        foreach (var piece in f.Pieces)
        {
            var xs = piece.Transform.Children.Select(c => c.Position.X).ToArray();
            var ys = piece.Transform.Children.Select(c => c.Position.Y).ToArray();
            // The comparison is strict, so pieces that merely touch fail too. Starting from
            // negative infinity lets the first piece pass. The loop relies on f.Pieces being in
            // strip order, left to right.
            Assert.True(xs.Min() - half > lastRight, piece.Name + " overlaps the piece before it");
            lastRight = xs.Max() + half;
            Assert.True(ys.Max() + half < f.Area.Grid.bottomRightLimitation.Y, piece.Name + " is not below the grid");
            Assert.True(ys.Min() - half > f.Area.Grid.bottomInventoryLimitation.Y, piece.Name + " is below the strip");
            Assert.True(xs.Min() - half > view.x && xs.Max() + half < view.x + view.width, piece.Name + " is out of view");
        }
    }

    [Fact]
    public void Three_cell_staircases_are_shifted_back_by_two_slots_or_by_one_when_half_turned()
    {
        var level = LevelFixtures.Playground();
        level.inventory = new[]
        {
            LevelFixtures.Piece("Blockx3_Escalier"),
            LevelFixtures.Piece("Blockx3_Escalier", orientation: 1), // half a turn: it grows to the left
            LevelFixtures.Piece("Blockx1"),
        };
        using var f = new PlayFixture(level);
        var lines = f.Host.Log.Debugs.Where(l => l.StartsWith("POSITION : ", StringComparison.Ordinal) || l == "TESTTTT").ToArray();
        Assert.Equal(new[] { "POSITION : 0 10", "TESTTTT", "POSITION : 4 10", "POSITION : 5 10" }, lines);
        Assert.Contains(f.Host.Log.Debugs, l => l.StartsWith("ROTATION : -1", StringComparison.Ordinal));
        Assert.Equal(5, f.Area.Grid.nbPiecesInventory); // one less than the seven cells counted from −1
        // Seven cells: shift 7.
        Assert.Equal(new[] { -28f, 8f, 17f }, f.Pieces.Select(p => p.positionInGarbage.X));
        AssertStripLooksRight(f);
    }

    [Fact]
    public void Picking_up_grows_the_piece_and_it_follows_the_finger()
    {
        using var f = new PlayFixture();
        var piece = f.Piece(0);
        f.Host.BeginTouch(0, f.Screen(piece.Transform.Position));
        f.Host.Step();
        Assert.Equal(Estatut.ClickingFromGarbage, piece.statu);
        Assert.True(PuzzlePieceDrag.lockTouch);
        // Sounds play on the inventory container's source.
        var sounds = f.Area.Inventory.GetComponent<AudioSource>()!;
        Assert.Same(piece.drag, sounds.Clip);
        Assert.Equal("PickUp", sounds.Clip!.Name);
        Assert.True(sounds.IsPlaying);
        // Growth is spread over frames: the scale must rise from one step to the next, and must
        // equal orginalScale exactly once the status is Draging. The finger is moved only after
        // that, so the follow check is not mixed with the growing phase.
        var s1 = piece.Transform.LocalScale.X;
        f.Host.Step();
        Assert.True(piece.Transform.LocalScale.X > s1);
        Assert.True(f.Host.RunUntil(() => piece.statu == Estatut.Draging, 10));
        Assert.Equal(piece.orginalScale, piece.Transform.LocalScale);

        var finger = new Vector2(12, 8);
        f.Host.MoveTouch(0, f.Screen(finger));
        f.Host.Step();
        var p = piece.Transform.Position;
        // The piece keeps the offset offsetDraging from the finger instead of centring on it,
        // while its depth is held at −1.
        Assert.Equal(finger.X + piece.offsetDraging.X, p.X, 3);
        Assert.Equal(finger.Y + piece.offsetDraging.Y, p.Y, 3);
        Assert.Equal(-1f, p.Z);
        // Holding a piece does not start gravity; the state changes on release.
        Assert.Equal(GameMode.States.Preparation, f.State);
    }

    [Fact]
    public void A_drop_on_a_free_cell_snaps_falls_and_is_put_into_the_map()
    {
        using var f = new PlayFixture();
        var piece = f.Piece(0);
        f.Drag(piece, f.Cell(6, 1));
        Assert.Equal(GameMode.States.Gravity, f.State);
        Assert.Equal(f.Cell(6, 1), piece.Transform.Position); // snapped to the cell it was released in
        Assert.Same(piece.drop, f.Area.Inventory.GetComponent<AudioSource>()!.Clip);
        Assert.False(PuzzlePieceDrag.lockTouch);
        Assert.True(f.RunUntilPreparation());
        f.Host.Step();
        Assert.Equal(Estatut.WaitingPuzzleSpace, piece.statu);
        Assert.Equal(f.Cell(6, 4), piece.Transform.Position);
        // The map holds the model's cell, not the draggable object, which is why the comparison
        // goes through meAsPuzzle.
        Assert.Same(piece.meAsPuzzle!.childs[0], f.Area.Map.GetBlockAt(6, 4));
        Assert.All(piece.GetComponentsInChildren<Renderer>(), r => Assert.Equal("Default", r.SortingLayerName));
    }

    [Theory]
    [InlineData(0, 4)] // start cell
    [InlineData(7, 4)] // end cell
    [InlineData(3, 4)] // a fixed block
    public void A_drop_on_the_start_end_or_an_occupied_cell_is_refused(int x, int y)
    {
        using var f = new PlayFixture();
        var piece = f.Piece(0);
        var rest = piece.positionInGarbage;
        var voice = f.Area.Character.GetComponent<AudioSource>()!;
        f.Drag(piece, f.Cell(x, y));
        Assert.Same(f.Area.Nop.nopnopSound, voice.Clip);
        Assert.Equal("Refusal", voice.Clip!.Name);
        Assert.True(voice.IsPlaying);
        Assert.Equal(Estatut.GoingToGabage, piece.statu);
        // It was never on the grid: the refusal is all it says, not the sound of a piece that did not hold.
        Assert.Same(piece.drop, piece.Transform.Parent!.GameObject.GetComponent<AudioSource>()!.Clip);
        // No piece lies on the grid: the gravity check began and ended within the release.
        Assert.Equal(1, f.Watcher.gravityStarts);
        Assert.Equal(1, f.Watcher.gravityEnds);
        Assert.Equal(GameMode.States.Preparation, f.State);
        Assert.True(f.Host.RunUntil(() => piece.statu == Estatut.WaitingInGarbage, 200));
        Assert.Equal(rest, piece.positionInGarbage);
        Assert.False(piece.meAsPuzzle!.isInMap);
    }

    /// <summary>
    /// A child flicks: the press, the moves and the release come within a few frames, before the piece has grown
    /// back to full size, or the finger lifts far from its last reported move. Either way the drop is judged where
    /// the finger lifted, as a slow drag is.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)] // pressed, then lifted over the grid on the next frame: the only move is the release
    [InlineData(2, 1f)] // two moves: 0.05 s from press to release
    [InlineData(6, 1f)] // about 0.12 s
    [InlineData(40, 0.5f)] // held long enough, but the last move reported is halfway
    public void A_flick_is_judged_where_the_finger_lifts(int moves, float lastMoveAt)
    {
        using var f = new PlayFixture();
        var piece = f.Piece(0);
        var grip = PlayFixture.Grip(piece);
        var from = f.Screen(grip);
        var to = f.Screen(f.Cell(6, 1) - (piece.Transform.Position - grip) with { Z = 0 });
        f.Host.BeginTouch(0, from);
        f.Host.Step();
        for (int i = 1; i <= moves; i++)
        {
            f.Host.MoveTouch(0, Vector2.Lerp(from, to, lastMoveAt * i / moves));
            f.Host.Step();
        }
        f.Host.EndTouch(0, to);
        f.Host.Step();
        f.Settle();

        Assert.True(piece.meAsPuzzle!.isInMap, "the flicked piece flew back");
        Assert.Equal((6, 4), (piece.meAsPuzzle._lastPositionX, piece.meAsPuzzle._lastPositionY));
        Assert.Same(piece.meAsPuzzle, f.Area.Map.GetBlockAt(6, 4)?.parent);
        Assert.Equal(Estatut.WaitingPuzzleSpace, piece.statu);
        Assert.Equal(piece.orginalScale, piece.Transform.LocalScale);
    }

    [Fact]
    public void A_quick_tap_on_a_placed_piece_sends_it_back_and_a_gravity_check_follows_its_arrival()
    {
        using var f = new PlayFixture();
        var piece = f.Piece(0);
        f.Drag(piece, f.Cell(6, 1));
        f.Settle();
        Assert.True(piece.meAsPuzzle!.isInMap);

        Assert.Equal(Estatut.WaitingPuzzleSpace, piece.statu);
        Assert.Equal(GameMode.States.Preparation, f.State);
        int before = f.Watcher.gravityStarts;
        f.Host.Tap(f.Screen(piece.Transform.Position)); // pressed on one frame, released on the next
        Assert.Equal(Estatut.GoingToGabage, piece.statu);
        Assert.False(piece.meAsPuzzle.isInMap);
        Assert.Null(f.Area.Map.GetBlockAt(6, 4));
        Assert.True(f.Host.RunUntil(() => piece.statu == Estatut.WaitingInGarbage, 200));
        Assert.True(Vector3.Distance(piece.Transform.LocalPosition, piece.positionInGarbage) < 0.1f);
        Assert.Equal(before + 1, f.Watcher.gravityStarts);
        Assert.True(f.RunUntilPreparation());
    }

    [Fact]
    public void A_quick_tap_on_the_bottom_block_of_a_stack_lets_the_block_on_it_fall_to_the_floor()
    {
        var level = LevelFixtures.Playground();
        level.inventory = new[] { LevelFixtures.Piece("Blockx1", quantity: 2) };
        using var f = new PlayFixture(level);
        var (bottom, top) = (f.Piece(0), f.Piece(1));
        f.Drag(bottom, f.Cell(6, 1));
        f.Settle();
        f.Drag(top, f.Cell(6, 1));
        f.Settle();
        Assert.Equal(f.Cell(6, 3), top.Transform.Position);

        f.Host.Tap(f.Screen(bottom.Transform.Position));
        Assert.True(f.Host.RunUntil(() => bottom.statu == Estatut.WaitingInGarbage, 200));
        f.Settle();
        Assert.Equal(Estatut.WaitingPuzzleSpace, top.statu);
        Assert.Equal(f.Cell(6, 4), top.Transform.Position);
        Assert.Same(top.meAsPuzzle!.childs[0], f.Area.Map.GetBlockAt(6, 4));
        Assert.Null(f.Area.Map.GetBlockAt(6, 3));
    }

    [Fact]
    public void Dropping_outside_grid_and_strip_goes_back_to_the_last_resting_place_then_checks_gravity()
    {
        using var f = new PlayFixture();
        var piece = f.Piece(1);
        var rest = piece.positionInGarbage;
        f.Drag(piece, new Vector3(60, 0, 0));
        Assert.Equal(Estatut.GoingToGabage, piece.statu);
        // The gravity flag carries the pending check through the flight: it is set on release, and
        // is cleared again by the time the piece has arrived and the check has run.
        Assert.True(piece.gravity);
        Assert.Equal(rest, piece.positionInGarbage);

        // Read after the release, so the expected increase of one can only come from the arrival.
        int before = f.Watcher.gravityStarts;
        Assert.True(f.Host.RunUntil(() => piece.statu == Estatut.WaitingInGarbage, 200));
        Assert.Equal(before + 1, f.Watcher.gravityStarts); // the check followed the arrival
        Assert.Equal(before + 1, f.Watcher.gravityEnds);
        Assert.False(piece.gravity);
        Assert.Equal(GameMode.States.Preparation, f.State);
    }

    [Fact]
    public void Dropping_over_the_strip_makes_the_dropped_x_the_new_resting_place()
    {
        using var f = new PlayFixture();
        var piece = f.Piece(4);
        var drop = new Vector3(-10, -40, 0);
        f.Drag(piece, drop);
        Assert.Equal(Estatut.GoingToGabage, piece.statu);
        // The resting place is in the container's space (the container keeps the row centred on the frame).
        Assert.Equal(-10f - f.Area.Inventory.Transform.Position.X, piece.positionInGarbage.X, 2);
        Assert.Equal(StripLocalY, piece.positionInGarbage.Y);
        f.Settle();
        Assert.Equal(-10f, piece.Transform.Position.X, 1);
    }

    [Fact]
    public void While_a_piece_flies_back_no_piece_can_be_taken_and_a_held_piece_silences_the_goal()
    {
        using var f = new PlayFixture();
        var wake = f.Area.Character.AddComponent<WakeRecorder>();
        var flying = f.Piece(0);
        var other = f.Piece(2);
        f.Drag(flying, new Vector3(60, 0, 0));
        Assert.True(PuzzlePieceDrag.lockGarbage);
        f.Host.Tap(f.Screen(other.Transform.Position));
        Assert.Equal(Estatut.WaitingInGarbage, other.statu);
        f.Settle();

        // Held piece: a second finger can take no other piece, and touching the goal squashes it
        // but does not wake the character.
        var goal = f.Level.Goal!;
        var rest = goal.Transform.LocalScale;
        f.Host.BeginTouch(0, f.Screen(other.Transform.Position));
        f.Host.Step();
        var third = f.Piece(3);
        f.Host.BeginTouch(2, f.Screen(PlayFixture.Grip(third)));
        f.Host.Step();
        Assert.Equal(Estatut.WaitingInGarbage, third.statu);
        f.Host.EndTouch(2, f.Screen(PlayFixture.Grip(third)));
        f.Host.Step();
        f.Host.BeginTouch(1, f.Screen(goal.Transform.Position));
        f.Host.Step();
        Assert.Equal(0, wake.wakes);
        Assert.Equal(rest + new Vector3(2, 2, 2), goal.Transform.LocalScale);
        f.Host.EndTouch(1, f.Screen(goal.Transform.Position));
        // Let go away from the grid (let go where it was pressed, it would be picked instead).
        f.Host.EndTouch(0, f.Screen(new Vector3(60, 0, 0)));
        f.Settle();

        f.Host.Tap(f.Screen(goal.Transform.Position));
        Assert.Equal(1, wake.wakes);
    }

    [Fact]
    public void An_inventory_with_more_cells_than_slots_keeps_the_extra_piece_on_the_last_slot()
    {
        var level = LevelFixtures.Playground();
        // Ten pieces (a level file holds no more than the strip's slots) of eleven cells.
        level.inventory = new[] { LevelFixtures.Piece("Blockx1", quantity: 9), LevelFixtures.Piece("Blockx2") };
        using var f = new PlayFixture(level);
        Assert.Contains("POSITION : 10 10", f.Host.Log.Debugs);
        Assert.Contains(f.Host.Log.Warnings, w => w.Contains("slot 10 is outside the strip"));
        Assert.True(f.Piece(9).positionInGarbage.X > f.Piece(8).positionInGarbage.X, "the last piece is not on the last slot");
    }

    [Fact]
    public void Mirrored_stair_pieces_are_singled_out_by_their_name_prefix()
    {
        var level = LevelFixtures.Playground();
        level.inventory = new[]
        {
            LevelFixtures.Piece("Blockx2_Escalier_Reverse"),            // count 1: one slot back, 0
            LevelFixtures.Piece("Blockx3_Escalier_Reverse"),            // count 4: two back, 2
            LevelFixtures.Piece("Blockx3_Escalier_Reverse", orientation: 1), // count 7, half-turned: as counted
        };
        using var f = new PlayFixture(level);
        var lines = f.Host.Log.Debugs.Where(l => l.StartsWith("POSITION : ", StringComparison.Ordinal) || l == "TESTTTT").ToArray();
        Assert.Equal(new[] { "POSITION : 0 10", "POSITION : 2 10", "POSITION : 7 10" }, lines);
        AssertStripLooksRight(f);
    }

    [Theory]
    // template, anchor column of the drop, cells expected in the map after the check
    [InlineData("Blockx1", 5, new[] { 5, 4 })]
    [InlineData("Blockx1_Escalier", 5, new[] { 5, 4 })]
    [InlineData("Blockx2", 6, new[] { 6, 4, 5, 4 })]
    [InlineData("Blockx2_Escalier", 5, new[] { 5, 4, 6, 4 })]
    [InlineData("Blockx3", 6, new[] { 6, 4, 5, 4, 4, 4 })]
    [InlineData("Blockx3_Escalier", 5, new[] { 5, 4, 6, 4, 6, 3 })]
    [InlineData("Blockx2_Escalier_Reverse", 5, new[] { 5, 4, 6, 4 })]
    [InlineData("Blockx3_Escalier_Reverse", 5, new[] { 5, 4, 6, 4, 5, 3 })]
    public void Every_template_goes_from_the_strip_to_the_grid_and_back(string template, int column, int[] cells)
    {
        var level = LevelFixtures.Playground();
        level.blocks = Array.Empty<SimplePiece>();
        level.inventory = new[] { LevelFixtures.Piece(template) };
        using var f = new PlayFixture(level);
        var piece = f.Piece(0);
        // The opening bracket matters: without it, Blockx2 would also accept a Blockx2_Escalier
        // piece.
        Assert.StartsWith(template + "(", piece.Name);

        f.Drag(piece, f.Cell(column, 1));
        Assert.Equal(GameMode.States.Gravity, f.State);
        f.Settle();
        Assert.Equal(Estatut.WaitingPuzzleSpace, piece.statu);
        var model = piece.meAsPuzzle!;
        // The expected cells are a flat list of column and line pairs in the order of the model's
        // childs, so child i is at entries 2i and 2i + 1. For Blockx3_Escalier, child 2 uses
        // entries 4 and 5, which is cell (6, 3).
        for (int i = 0; i < model.childs.Count; i++)
            Assert.Same(model.childs[i], f.Area.Map.GetBlockAt(cells[2 * i], cells[2 * i + 1]));
        Assert.Equal(f.Cell(column, 4), piece.Transform.Position);

        // Back to the strip, below the grid.
        f.Drag(piece, new Vector3(0, -40, 0));
        f.Settle();
        Assert.Equal(Estatut.WaitingInGarbage, piece.statu);
        Assert.False(model.isInMap);
        // Checks each former cell, since a piece that released only its anchor would leave
        // invisible obstacles behind.
        for (int i = 0; i < model.childs.Count; i++)
            Assert.Null(f.Area.Map.GetBlockAt(cells[2 * i], cells[2 * i + 1]));
    }

    [Theory]
    // A clone's name: template, then "(" and the clone's suffix.
    [InlineData("Blockx1(Clone)", false, 0, 0, false)]
    [InlineData("Blockx2(Clone)", true, 0, 0, false)]
    [InlineData("Blockx2_Escalier(Clone)", false, -1, 0, false)]
    [InlineData("Blockx2_Escalier(Clone)", true, -1, 0, false)]
    [InlineData("Blockx2_Escalier_Reverse(Clone)", false, -1, 0, false)]
    [InlineData("Blockx3_Escalier(Clone)", false, -2, 0, false)]
    [InlineData("Blockx3_Escalier(Clone)", true, -1, -1, true)]
    [InlineData("Blockx3_Escalier_Reverse(Clone)", false, -2, 0, false)]
    [InlineData("Blockx3_Escalier_Reverse(Clone)", true, 0, 0, false)]
    // Only the exact template or a "_" family counts: a longer name sharing the prefix is no stair piece.
    [InlineData("Blockx3_EscalierBig(Clone)", false, 0, 0, false)]
    [InlineData("Blockx2_Escaliers(Clone)", false, 0, 0, false)]
    public void Stair_slot_corrections_follow_the_template_name_and_the_half_turn(string name, bool halfTurned, int slot, int following, bool marked)
    {
        // The rule depends on the name and the half turn alone, so it needs no fixture. The slot
        // value moves the piece itself, the following value moves the count for the pieces after
        // it, and both are zero when no correction applies.
        Assert.Equal((slot, following, marked), PuzzlePieceDrag.StairSlotCorrection(name, halfTurned));
    }

    [Fact]
    public void While_the_character_walks_a_piece_in_the_strip_cannot_be_picked_up()
    {
        using var f = new PlayFixture();
        var piece = f.Piece(0);
        var size = piece.Transform.LocalScale;
        f.Host.Tap(f.Screen(f.Level.Goal!.Transform.Position));
        Assert.Equal(GameMode.States.Resolve, f.State);
        Assert.False(piece.Enabled);
        f.Host.BeginTouch(0, f.Screen(PlayFixture.Grip(piece)));
        for (int i = 0; i < 5; i++) f.Host.Step();
        Assert.Equal(Estatut.WaitingInGarbage, piece.statu);
        Assert.Equal(size, piece.Transform.LocalScale);
        f.Host.EndTouch(0, f.Screen(PlayFixture.Grip(piece)));
        f.Host.Step();
        Assert.False(PuzzlePieceDrag.lockTouch);
    }

    [Fact]
    public void The_flight_lock_lasts_until_the_last_flying_piece_lands_or_is_destroyed()
    {
        using var f = new PlayFixture();
        var first = f.Piece(0);
        var second = f.Piece(2);
        f.Drag(first, f.Cell(1, 1));
        f.Settle();
        f.Drag(second, f.Cell(6, 1));
        f.Settle();
        Assert.False(PuzzlePieceDrag.lockGarbage);

        // Both fly back, the second a little later and from farther: the first one's landing lifts nothing.
        first.statu = Estatut.GoingToGabage;
        for (int i = 0; i < 5; i++) f.Host.Step();
        second.statu = Estatut.GoingToGabage;
        Assert.True(f.Host.RunUntil(() => first.statu == Estatut.WaitingInGarbage, 400));
        Assert.Equal(Estatut.GoingToGabage, second.statu);
        Assert.True(PuzzlePieceDrag.lockGarbage, "the lock lifted while a piece was still flying");
        Assert.True(f.Host.RunUntil(() => second.statu == Estatut.WaitingInGarbage, 400));
        Assert.False(PuzzlePieceDrag.lockGarbage);

        // A piece destroyed in flight (its level is being left) holds no lock.
        f.Drag(first, new Vector3(60, 0, 0));
        Assert.True(PuzzlePieceDrag.lockGarbage);
        Blockwalk.Engine.EngineObject.Destroy(first.GameObject);
        f.Host.Step();
        Assert.False(PuzzlePieceDrag.lockGarbage);
    }

    [Theory]
    [InlineData(3)] // lying: the grip is beside the anchor
    [InlineData(0)] // standing: the grip is above or below it
    public void A_piece_taken_by_a_cell_away_from_its_anchor_stays_where_the_finger_holds_it(int orientation)
    {
        var level = LevelFixtures.Playground();
        level.inventory = new[] { LevelFixtures.Piece("Blockx3", orientation) };
        using var f = new PlayFixture(level);
        var piece = f.Piece(0);
        var outline = piece.GetComponent<Collider2D>()!;
        var grip = piece.Transform.Children.Select(c => c.Position)
            .OrderByDescending(c => Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(piece.Transform.Position.X, piece.Transform.Position.Y)))
            .First(c => outline.OverlapPoint(new Vector2(c.X, c.Y)));
        var anchor = piece.Transform.Position;
        var hold = new Vector2(anchor.X - grip.X, anchor.Y - grip.Y);
        Assert.True(hold.Length() > 1f, "the grip is on the anchor");
        Assert.True(orientation == 3 ? Math.Abs(hold.X) > 1f : Math.Abs(hold.Y) > 1f, $"the grip is at {hold} from the anchor");

        f.Host.BeginTouch(0, f.Screen(grip));
        Assert.True(f.Host.RunUntil(() => piece.statu == Estatut.Draging, 30));
        var finger = new Vector2(5, 10);
        f.Host.MoveTouch(0, f.Screen(finger));
        f.Host.Step();
        var p = piece.Transform.Position;
        // The finger keeps its place on the piece (screen pixels round it a little).
        Assert.True(Vector2.Distance(finger + hold, new Vector2(p.X, p.Y)) < 0.2f, $"the anchor is at {p}, not {finger + hold}");
        f.Host.EndTouch(0, f.Screen(finger));
        f.Host.Step();
    }

    [Fact]
    public void Turned_pieces_rest_with_their_lowest_cell_on_the_strip_line_at_their_own_turn()
    {
        var level = LevelFixtures.Playground();
        level.inventory = new[]
        {
            LevelFixtures.Piece("Blockx1"),
            LevelFixtures.Piece("Blockx2", orientation: 0),
            LevelFixtures.Piece("Blockx2", orientation: 2),
            LevelFixtures.Piece("Blockx3_Escalier", orientation: 1),
        };
        using var f = new PlayFixture(level);
        float line = f.Piece(0).Transform.Position.Y;
        foreach (var piece in f.Pieces)
        {
            float lowest = piece.Transform.Children.Min(c => c.Position.Y);
            // A flight ends within a tenth of a unit of its resting place.
            Assert.True(Math.Abs(lowest - line) < 0.2f, $"{piece.Name}: lowest cell at {lowest}, the strip's line at {line}");
            // Each rests turned as the level turned it, straight.
            Assert.Equal(piece.originalAngle.Z, piece.Transform.LocalEulerAngles.Z, 3);
        }
        Assert.Contains(f.Pieces, p => p.stripLift > 0);
        AssertStripLooksRight(f);

        // Dropped elsewhere along the strip, a turned piece rests there at the height it was laid out at.
        var turned = f.Pieces.First(p => p.stripLift > 0);
        float restY = turned.positionInGarbage.Y;
        f.Drag(turned, new Vector3(turned.Transform.Position.X - 3, -40, 0));
        Assert.Equal(restY, turned.positionInGarbage.Y, 3);
    }

    [Fact]
    public void A_held_or_flying_piece_is_drawn_on_the_ground_layer_and_a_piece_on_the_grid_on_the_default_one()
    {
        using var f = new PlayFixture();
        var piece = f.Piece(2); // two blocks: over a gap it fails gravity
        string[] Layers() => piece.GetComponentsInChildren<Renderer>(includeInactive: true).Select(r => r.SortingLayerName + " " + r.SortingOrder).Distinct().ToArray();
        Assert.Equal(new[] { "Ground 10" }, Layers());

        f.Drag(piece, f.Cell(6, 1));
        Assert.Equal(new[] { "Default 10" }, Layers()); // held on the grid
        f.Settle();
        f.Host.BeginTouch(0, f.Screen(PlayFixture.Grip(piece)));
        f.Host.Step();
        Assert.Equal(new[] { "Ground 10" }, Layers());
        f.Host.EndTouch(0, f.Screen(PlayFixture.Grip(piece)));
        f.Host.Step();
        f.Settle();

        // Released over a gap: it lies on the grid while gravity fails it, then flies back on the ground layer.
        Assert.Equal(PuzzlePiecePropertyMain.PiecePlacement.GravityFailed, piece.meAsPuzzle!.CheckPosition(2, 1));
        f.Drag(piece, f.Cell(2, 1));
        Assert.Equal(Estatut.ReleaseInPuzzleSpace, piece.statu);
        Assert.Equal(new[] { "Default 10" }, Layers());
        Assert.True(f.Host.RunUntil(() => piece.statu == Estatut.GoingToGabage, 200));
        Assert.Equal(new[] { "Ground 10" }, Layers());
    }
}
