using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Tests.Scenes;
using static Blockwalk.Game.Core.PuzzlePieceProperty.BlockType;
using Estatut = Blockwalk.Game.Core.PuzzlePieceDrag.Estatut;

namespace Blockwalk.Game.Tests.Core;

public class GravityCheckTests
{
    private const float Frame = 1f / 60f;

    /// <summary>One fixed block at (5, 4) unless told otherwise; pieces: a block, three blocks, a block.</summary>
    private static LevelData Level(params SimplePiece[] blocks)
    {
        var lvl = LevelFixtures.Playground();
        lvl.blocks = blocks.Length > 0 ? blocks : new[] { new SimplePiece { position = new Vector2(5, 4), type = Block } };
        // f.Piece(i) follows this order: 0 and 2 are the single blocks, 1 is the piece of three.
        lvl.inventory = new[] { LevelFixtures.Piece("Blockx1"), LevelFixtures.Piece("Blockx3"), LevelFixtures.Piece("Blockx1") };
        return lvl;
    }

    /// <summary>Drops a piece, runs the check to its end and says how long it lasted in game time.</summary>
    private static float DropAndJudge(PlayFixture f, PuzzlePieceDrag piece, Vector3 at)
    {
        f.Drag(piece, at);
        Assert.Equal(GameMode.States.Gravity, f.State);
        // Read straight after the drop, because the watcher overwrites it when another check
        // starts.
        float started = f.Watcher.startedAt;
        Assert.True(f.RunUntilPreparation(), "the gravity check never ended");
        float lasted = f.Watcher.endedAt - started;
        // The limit is 1.5 s plus one frame of 1/60 s, about 1.517 s, with 1e-4 for float
        // rounding.
        Assert.True(lasted <= 1.5f + Frame + 1e-4f, $"the check lasted {lasted} s");
        return lasted;
    }

    [Fact]
    public void A_supported_drop_holds_and_is_back_in_the_map_at_its_cell()
    {
        using var f = new PlayFixture(Level());
        var piece = f.Piece(0);
        DropAndJudge(f, piece, f.Cell(5, 0));
        Assert.Equal(Estatut.ReleaseInPuzzleSpace, piece.statu);
        // The fixed block fills (5, 4), so a piece released at (5, 0) comes to rest one row above
        // it, at (5, 3). The map already holds it when the check ends.
        Assert.Same(piece.meAsPuzzle!.childs[0], f.Area.Map.GetBlockAt(5, 3));
        // The move to WaitingPuzzleSpace and the exact cell position are only expected after one
        // more step.
        f.Host.Step();
        Assert.Equal(Estatut.WaitingPuzzleSpace, piece.statu);
        Assert.Equal(f.Cell(5, 3), piece.Transform.Position);
        Assert.Equal(0f, piece.Transform.LocalEulerAngles.Z % 360f, 3);
    }

    // A slow machine draws a frame in a tenth of a second: the frame of the drop itself is longer than the time a
    // piece must stay still, and the piece had not had a physics step to fall yet.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void A_block_dropped_in_the_air_falls_to_the_floor_however_long_the_frames(float frameTime)
    {
        using var f = new PlayFixture(Level(), frameTime);
        var piece = f.Piece(0);
        // DropAndJudge is not used here because its time limit allows for a frame of 1/60 s only.
        f.Drag(piece, f.Cell(2, 1));
        Assert.Equal(GameMode.States.Gravity, f.State);
        Assert.True(f.RunUntilPreparation(), "the gravity check never ended");
        Assert.Equal(Estatut.ReleaseInPuzzleSpace, piece.statu);
        Assert.Null(f.Area.Map.GetBlockAt(2, 1));
        // Column 2 has no fixed block, so the piece falls from row 1 to row 4, the lowest one.
        Assert.Same(piece.meAsPuzzle!.childs[0], f.Area.Map.GetBlockAt(2, 4));
    }

    [Fact]
    public void A_long_piece_hanging_over_a_gap_tips_and_flies_back()
    {
        using var f = new PlayFixture(Level());
        var piece = f.Piece(1); // three blocks anchored on the right: only the right one finds the block
        var model = piece.meAsPuzzle!;
        Assert.Equal(PuzzlePiecePropertyMain.PiecePlacement.GravityFailed, model.CheckPosition(5, 1));
        DropAndJudge(f, piece, f.Cell(5, 1));
        Assert.Equal(Estatut.GoingToGabage, piece.statu);
        Assert.False(model.isInMap);
        f.Settle();
        Assert.Equal(Estatut.WaitingInGarbage, piece.statu);
        // Tipped on the grid, it lies in the strip turned as it was before the drop.
        Assert.Equal(piece.originalAngle.Z, piece.Transform.LocalEulerAngles.Z, 3);
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 4; y++)
                Assert.Null(f.Area.Map.GetBlockAt(x, y));
    }

    [Fact]
    public void A_two_block_piece_with_half_its_weight_over_an_empty_column_tips_and_flies_back()
    {
        var lvl = Level();
        lvl.inventory = new[] { LevelFixtures.Piece("Blockx2") };
        using var f = new PlayFixture(lvl);
        var piece = f.Piece(0); // anchored on its right cell: (6, y) over nothing, (5, y) over the block
        Assert.Equal(PuzzlePiecePropertyMain.PiecePlacement.GravityFailed, piece.meAsPuzzle!.CheckPosition(6, 1));
        DropAndJudge(f, piece, f.Cell(6, 1));
        Assert.Equal(Estatut.GoingToGabage, piece.statu);
        // (6, 3) is the cell its anchor would fill had it come to rest on the block.
        Assert.Null(f.Area.Map.GetBlockAt(6, 3));
    }

    [Fact]
    public void A_block_dropped_on_a_slope_slides_out_of_its_column_and_flies_back()
    {
        // A stair high on the left: nothing on its right stops a block from sliding down.
        using var f = new PlayFixture(Level(new SimplePiece { position = new Vector2(3, 4), orientation = 0, type = Stairs }));
        var piece = f.Piece(0);
        Assert.Equal(PuzzlePiecePropertyMain.PiecePlacement.GravityFailed, piece.meAsPuzzle!.CheckPosition(3, 1));
        DropAndJudge(f, piece, f.Cell(3, 1));
        Assert.Equal(Estatut.GoingToGabage, piece.statu);
        Assert.False(piece.meAsPuzzle.isInMap);
    }

    [Fact]
    public void Two_stacked_pieces_are_judged_on_their_own_and_both_go_back_into_the_map()
    {
        using var f = new PlayFixture(Level());
        var lower = f.Piece(0);
        var upper = f.Piece(2);
        DropAndJudge(f, lower, f.Cell(5, 0));
        // Lets the lower piece finish settling before the next drag, so the upper one falls onto a
        // piece at rest.
        f.Settle();
        DropAndJudge(f, upper, f.Cell(5, 0));
        // Both took part in the second check; each was put back as it finished.
        Assert.Same(lower.meAsPuzzle!.childs[0], f.Area.Map.GetBlockAt(5, 3));
        Assert.Same(upper.meAsPuzzle!.childs[0], f.Area.Map.GetBlockAt(5, 2));
        Assert.Equal(0, ManageKinematic.nbInstances);
        f.Host.Step();
        Assert.Equal(f.Cell(5, 3), lower.Transform.Position);
        Assert.Equal(f.Cell(5, 2), upper.Transform.Position);
    }

    [Fact]
    public void With_no_piece_on_the_grid_the_check_ends_within_the_change_itself()
    {
        using var f = new PlayFixture(Level());
        Assert.Equal(3, ManageKinematic.nbPieces);
        // The state is changed directly, without a drag or a host step, so the return to
        // Preparation has to happen inside this call.
        f.Area.Mode.ChangeState(GameMode.States.Gravity);
        Assert.Equal(GameMode.States.Preparation, f.Area.Mode.currentState);
        Assert.Equal(1, f.Watcher.gravityEnds);
        Assert.Equal(0, ManageKinematic.nbInstances);
        // Every body went back to rest, kinematic.
        Assert.All(f.Level.Pieces, p => Assert.True(p.GetComponent<Rigidbody2D>()!.IsKinematic));
    }

    [Fact]
    public void A_stairs_piece_that_gravity_fails_still_holds_when_it_rests_straight_on_a_cell()
    {
        var lvl = Level();
        lvl.inventory = new[] { LevelFixtures.Piece("Blockx1_Escalier") };
        using var f = new PlayFixture(lvl);
        var piece = f.Piece(0);
        Assert.Equal(PuzzlePiecePropertyMain.PiecePlacement.GravityFailed, piece.meAsPuzzle!.CheckPosition(2, 1));
        // The verdict above is GravityFailed, yet the piece is kept: its status follows from how
        // the body comes to rest, not from CheckPosition.
        DropAndJudge(f, piece, f.Cell(2, 1) + new Vector3(3, 2, 0)); // released off the cell centre
        Assert.Equal(Estatut.ReleaseInPuzzleSpace, piece.statu);
        Assert.Same(piece.meAsPuzzle.childs[0], f.Area.Map.GetBlockAt(2, 4));
    }

    [Fact]
    public void The_same_drop_gives_the_same_outcome_every_run()
    {
        (Estatut, Vector3, float) Run()
        {
            using var f = new PlayFixture(Level());
            var piece = f.Piece(1);
            f.Drag(piece, f.Cell(5, 1));
            // Stored before each step, so the value left at the end is the pose just before the
            // step that took the mode out of Gravity.
            var pose = (Vector3.Zero, 0f);
            while (f.State == GameMode.States.Gravity)
            {
                pose = (piece.Transform.Position, piece.Transform.EulerAngles.Z);
                f.Host.Step();
            }
            return (piece.statu, pose.Item1, pose.Item2);
        }
        var first = Run();
        // Compares status, position and angle with no tolerance, so the four runs must agree to
        // the last bit.
        for (int i = 0; i < 3; i++) Assert.Equal(first, Run());
    }

    /// <summary>
    /// A piece let go on a block and knocked upward in that instant: its first touch of the block (found
    /// after the first step) takes the upward speed away, so it falls back onto the block within one cell
    /// instead of flying off the grid.
    /// </summary>
    [Fact]
    public void A_piece_moving_up_when_it_first_touches_is_stopped_and_holds()
    {
        using var f = new PlayFixture(Level());
        var piece = f.Piece(0);
        f.Drag(piece, f.Cell(5, 3));
        Assert.Equal(GameMode.States.Gravity, f.State);
        var body = piece.GetComponent<Rigidbody2D>()!;
        body.Velocity = new Vector2(0, 300);
        float highest = piece.Transform.Position.Y;
        for (int i = 0; i < f.Frames(3f) && f.State == GameMode.States.Gravity; i++)
        {
            f.Host.Step();
            highest = MathF.Max(highest, piece.Transform.Position.Y);
        }
        Assert.Equal(GameMode.States.Preparation, f.State);
        Assert.Equal(Estatut.ReleaseInPuzzleSpace, piece.statu);
        Assert.Same(piece.meAsPuzzle!.childs[0], f.Area.Map.GetBlockAt(5, 3));
        Assert.True(highest - f.Cell(5, 3).Y < f.Area.Grid.blockSizeY, $"the piece rose {highest - f.Cell(5, 3).Y} units");
    }

    public static TheoryData<string, float, float, int, bool, bool> Poses()
    {
        var data = new TheoryData<string, float, float, int, bool, bool>();
        var rows = new (string Why, float Dx, float Tilt, int Columns, bool Holds)[]
        {
            // where the piece is when it is judged: units right of its floor cell's centre, degrees turned,
            // columns right of the one it was let go over; whether it holds
            ("centred and upright", 0, 0, 0, true),
            ("leaning just under the limit", 0, 1.9f, 0, true),
            ("leaning just over the limit", 0, 2.1f, 0, false),
            ("off the centre just under the limit", 0.74f, 0, 0, true),
            ("off the centre just over the limit", 0.76f, 0, 0, false),
            ("centred and upright in the next column", 0, 0, 1, false),
        };
        // Judged so, or judged centred and upright and then knocked so before the check ends.
        foreach (var r in rows)
            foreach (bool knockedAfter in new[] { false, true })
                data.Add(r.Why, r.Dx, r.Tilt, r.Columns, knockedAfter, r.Holds);
        return data;
    }

    /// <summary>
    /// The judge at its limits, both where a piece finishes and where the check ends: the piece's pose is set
    /// by hand while it is under test, beside a piece resting on the grid that is judged last.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void A_piece_holds_in_its_own_column_only_upright_and_near_its_cell_centre(string why, float dx, float tilt, int columns, bool knockedAfter, bool holds)
    {
        using var f = new PlayFixture(Level());
        var piece = f.Piece(0);
        var other = f.Piece(2);
        DropAndJudge(f, other, f.Cell(1, 0));
        f.Settle();
        f.Drag(piece, f.Cell(3, 1));
        var check = piece.GetComponent<ManageKinematic>()!;
        var otherCheck = other.GetComponent<ManageKinematic>()!;
        Assert.True(check.Enabled && otherCheck.Enabled, "both pieces should be under test");

        void Pose(float x, float turn, int column)
        {
            piece.Transform.Position = f.Cell(column, 4) + new Vector3(x, 0, 0);
            piece.Transform.EulerAngles = new Vector3(0, 0, turn);
        }
        if (knockedAfter)
        {
            Pose(0, 0, 3);
            check.ItsFinish();
            Assert.Equal(Estatut.ReleaseInPuzzleSpace, piece.statu);
            Pose(dx, tilt, 3 + columns);
        }
        else
        {
            Pose(dx, tilt, 3 + columns);
            check.ItsFinish();
        }
        otherCheck.ItsFinish(); // the last piece judged ends the check
        Assert.Equal(GameMode.States.Preparation, f.State);
        Assert.True((holds ? Estatut.ReleaseInPuzzleSpace : Estatut.GoingToGabage) == piece.statu, $"{why}: {piece.statu}");
        Assert.Equal(holds, piece.meAsPuzzle!.isInMap);
        Assert.Equal(Estatut.ReleaseInPuzzleSpace, other.statu);
    }

    [Fact]
    public void A_piece_first_activated_with_a_count_left_over_resets_it()
    {
        using var f = new PlayFixture(Level(), beforeLevel: () => ManageKinematic.nbInstances = 4);
        Assert.Equal(0, ManageKinematic.nbInstances);
    }

    [Fact]
    public void A_piece_dropped_where_it_rests_is_judged_once_it_has_stood_still_a_twentieth_of_a_second()
    {
        using var f = new PlayFixture(Level());
        var piece = f.Piece(0);
        // On the block already: it has nowhere to fall, so neither sleep nor the time limit is waited for.
        float lasted = DropAndJudge(f, piece, f.Cell(5, 3));
        Assert.True(lasted < 0.3f, $"the check lasted {lasted} s");
        Assert.Equal(Estatut.ReleaseInPuzzleSpace, piece.statu);
    }

    [Theory]
    // how the held piece is moved after its verdict, before the check ends: cells right, cells down, degrees; still held
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(0.04f, 0f, 0f, true)]
    [InlineData(0f, -1f, 0f, false)]
    [InlineData(0f, 0f, 10f, false)]
    [InlineData(0f, 0f, -30f, false)]
    public void A_piece_moved_out_of_its_cell_or_turned_after_its_verdict_is_sent_back_when_the_check_ends(float dx, float dy, float turn, bool held)
    {
        using var f = new PlayFixture(Level());
        var resting = f.Piece(0);
        DropAndJudge(f, resting, f.Cell(5, 3));
        f.Settle();

        // Another drop starts a check in which the resting piece is judged again, long before the falling one lands.
        var falling = f.Piece(2);
        f.Drag(falling, f.Cell(1, 0));
        var kinematic = resting.GetComponent<ManageKinematic>()!;
        Assert.True(f.Host.RunUntil(() => !kinematic.Enabled, 30), "the resting piece was never judged");
        Assert.Equal(GameMode.States.Gravity, f.State);
        Assert.Equal(Estatut.ReleaseInPuzzleSpace, resting.statu);

        // Knocked by hand: held still where it was put until the check ends.
        resting.GetComponent<Rigidbody2D>()!.IsKinematic = true;
        float cell = f.Area.Grid.blockSizeX;
        resting.Transform.Position += new Vector3(dx * cell, -dy * cell, 0);
        resting.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        Assert.True(f.RunUntilPreparation(), "the gravity check never ended");

        Assert.Equal(held ? Estatut.ReleaseInPuzzleSpace : Estatut.GoingToGabage, resting.statu);
        Assert.Equal(held, resting.meAsPuzzle!.isInMap);
        Assert.Equal(held, f.Area.Map.GetBlockAt(5, 3) is not null);
    }
}
