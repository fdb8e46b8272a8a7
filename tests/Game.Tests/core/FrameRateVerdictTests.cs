using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Tests.Scenes;
using static Blockwalk.Game.Core.PuzzlePieceProperty.BlockType;
using Estatut = Blockwalk.Game.Core.PuzzlePieceDrag.Estatut;

namespace Blockwalk.Game.Tests.Core;

/// <summary>
/// The gravity check's verdict on one drop, run at 30, 60 and 120 frames a second: physics steps at its own
/// rate whatever the frames, and so must the verdict, piece for piece and cell for cell.
/// </summary>
public class FrameRateVerdictTests
{
    private static readonly float[] Rates = { 30f, 60f, 120f };

    // One fixed block at (5, 4) on the floor; the piece let go at the top of the grid.
    private static (Estatut Status, Vector2 Cell, bool InMap) Drop(string piece, int column, float fps)
    {
        var level = LevelFixtures.Playground();
        level.blocks = new[] { new SimplePiece { position = new Vector2(5, 4), type = Block } };
        level.inventory = new[] { LevelFixtures.Piece(piece) };
        using var f = new PlayFixture(level, 1f / fps);
        var p = f.Piece(0);
        f.Drag(p, f.Cell(column, 0));
        Assert.True(f.RunUntilPreparation(f.Frames(3f)), "the gravity check never ended");
        bool inMap = p.meAsPuzzle!.isInMap;
        var pos = p.Transform.Position;
        return (p.statu, f.Area.Grid.WorldPositionToCoordinate(new Vector2(pos.X, pos.Y)), inMap);
    }

    /// <summary>Holds a piece in the air, turning at a steady rate the stillness rule counts as still.</summary>
    private sealed class SteadyTurn : Component
    {
        public float degreesPerSecond = 1f;

        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody2D>()!;
            body.GravityScale = 0;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = degreesPerSecond;
        }
    }

    // How long the check of a piece let go in the air and turning slowly lasts.
    private static float SlowTurnJudgedAfter(float fps)
    {
        var level = LevelFixtures.Playground();
        level.inventory = new[] { LevelFixtures.Piece("Blockx1") };
        using var f = new PlayFixture(level, 1f / fps);
        var p = f.Piece(0);
        f.Drag(p, f.Cell(6, 1));
        p.GameObject.AddComponent<SteadyTurn>().degreesPerSecond = 0.6f;
        float started = f.Watcher.startedAt;
        Assert.True(f.RunUntilPreparation(f.Frames(3f)), "the gravity check never ended");
        return f.Watcher.endedAt - started;
    }

    // Frames drawn between two physics steps show no motion: counted, they made a piece look still sooner at a
    // high frame rate, and each frame's share of the threshold made one step's turn look like motion there.
    [Fact]
    public void A_piece_turning_slower_than_the_stillness_threshold_is_judged_as_soon_at_every_frame_rate()
    {
        var lasted = Rates.Select(SlowTurnJudgedAfter).ToList();
        Assert.True(lasted.Max() - lasted.Min() < 1f / 30f + 1e-4f,
            "judged after " + string.Join(", ", Rates.Zip(lasted, (r, t) => $"{t:0.000} s at {r} fps")));
        Assert.True(lasted.Max() < 0.5f, "a piece that is still by the rule waited for the check's time limit: " + lasted.Max());
    }

    [Theory]
    // Two cells, one on the block's top and one over the air beside it: half its weight past the edge.
    [InlineData("Blockx2", 5)]
    [InlineData("Blockx2", 4)]
    // Three cells balanced on their middle one, and a plain block on the block.
    [InlineData("Blockx3", 5)]
    [InlineData("Blockx1", 5)]
    public void A_drop_gets_the_same_verdict_at_every_frame_rate(string piece, int column)
    {
        var verdicts = Rates.Select(fps => Drop(piece, column, fps)).ToList();
        for (int i = 1; i < verdicts.Count; i++)
            Assert.True(verdicts[i] == verdicts[0],
                $"{piece} at column {column}: " + string.Join(", ", Rates.Zip(verdicts, (r, v) => $"{r} fps {v}")));
    }
}
