using Blockwalk.Engine;
using Blockwalk.Engine.Tests.Core;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>
/// A shipped level played through its level manager, with the announcer of the play scene: the frames of preparation
/// and of a walk (the goal's squash, the bear's steps, sounds and poses, the failure sequence, the walk's developer
/// lines) allocate no managed memory. Only the frames where something starts may: the touch that builds the path and
/// the frame the walk's end is handled (the victory, or the failure sequence and the music's pause, begin).
/// </summary>
public class SteadyPlayAllocationTests
{
    /// <summary>A walk with every step: a slide off a stair, walks, a climb, to the goal on a higher line.</summary>
    private static LevelData SlideAndClimb()
    {
        SimplePiece Cell(int x, int y, PuzzlePieceProperty.BlockType type = PuzzlePieceProperty.BlockType.Block, int orientation = 0) =>
            new() { position = new SerializableVector2(x, y), type = type, orientation = orientation };
        var blocks = new List<SimplePiece> { Cell(0, 3), Cell(1, 3, PuzzlePieceProperty.BlockType.Stairs, 0), Cell(4, 3, PuzzlePieceProperty.BlockType.Stairs, 3) };
        for (int x = 0; x < 8; x++) blocks.Add(Cell(x, 4));
        for (int x = 5; x < 8; x++) blocks.Add(Cell(x, 3));
        return new LevelData
        {
            positionCharacter = new SerializableVector2(0, 2),
            positionEnd = new SerializableVector2(7, 2),
            nbColumns = 8,
            nbLines = 5,
            blocks = blocks.ToArray(),
            inventory = new[] { LevelFixtures.Piece("Blockx1") },
        };
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    public void Steady_frames_of_preparation_and_of_a_walk_allocate_nothing(bool developerLines, bool blockInTheGap, bool slideAndClimb)
    {
        using var play = slideAndClimb ? new PlayFixture(SlideAndClimb()) : new PlayFixture("Meadow_1");
        var host = play.Host;
        LevelAnnouncer.Build(play.Area);
        host.Log.DeveloperLines = developerLines;
        if (blockInTheGap)
        {
            // The level's one block into its gap: the path then leads to the goal.
            play.Drag(play.Piece(0), play.Cell(3, 4));
            play.Settle();
            Assert.True(play.Piece(0).GetComponent<PuzzlePiecePropertyMain>()!.isInMap, "the block did not hold in the gap");
        }

        // Preparation, long enough for idle poses with their voices.
        host.RunFrames(60);
        long before = ThreadAllocations.Start();
        host.RunFrames(720);
        long preparation = ThreadAllocations.Since(before);
        Assert.Equal(GameMode.States.Preparation, play.State);

        // A failed walk goes back to preparation: one first, so that what a first failure makes once (the fade's
        // first showing) is made, then the one measured.
        bool fails = !blockInTheGap && !slideAndClimb;
        if (fails) Walk(play, new long[1200]);
        var frames = new long[1200];
        var (walked, ended) = Walk(play, frames);

        Assert.Equal(blockInTheGap || slideAndClimb ? GameMode.States.FinishAnimation : GameMode.States.Preparation, play.State);
        if (slideAndClimb) Assert.Equal(new[] { "Walk", "Slide", "Walk", "Walk", "Walk_Up", "Walk", "Walk", "Walk" }, play.Area.Walker.Path.actions);
        Assert.True(ended >= 0 && walked > 150, $"a walk of {walked} frames, ended at {ended}");
        var allocating = frames.Take(walked).Select((bytes, i) => (bytes, i)).Where(f => f.bytes != 0 && f.i != ended).ToList();
        Assert.True(preparation == 0, $"{preparation} bytes over 720 frames of preparation");
        Assert.True(allocating.Count == 0,
            $"{allocating.Count} of {walked} walk frames allocated (the end at {ended}): " + string.Join(", ", allocating.Take(12).Select(f => $"frame {f.i}: {f.bytes}")));
        var walkLines = host.Log.Debugs.Count(l => l.StartsWith("Level walk: point ", StringComparison.Ordinal));
        Assert.Equal(developerLines ? (fails ? 2 : 1) * (play.Area.Walker.Path.lPath.Count + 1) : 0, walkLines);
    }

    /// <summary>
    /// Touches the goal and walks until the game leaves the walk; the bytes of each frame after the touch, and the
    /// frame in which the walk's end was handled.
    /// </summary>
    private static (int Walked, int Ended) Walk(PlayFixture play, long[] frames)
    {
        var host = play.Host;
        // The touch on the goal builds the path and starts the squash; its release, a frame later, is steady again.
        var goal = play.Screen(play.Level.Goal!.Transform.Position);
        host.BeginTouch(0, goal);
        host.Step();
        Assert.Equal(GameMode.States.Resolve, play.State);
        host.EndTouch(0, goal);
        var path = play.Area.Walker.Path;
        int walked = 0, ended = -1;
        while (walked < frames.Length)
        {
            bool wasEnded = path.endLock;
            // After a frame that allocated (the touch's, the end's), the next is read from an empty buffer again.
            long b = walked == 0 || frames[walked - 1] != 0 ? ThreadAllocations.Start() : GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            frames[walked] = ThreadAllocations.Since(b);
            if (!wasEnded && path.endLock) ended = walked;
            walked++;
            // A won walk leaves at once: its end is its last frame.
            if (play.State != GameMode.States.Resolve)
            {
                if (ended < 0) ended = walked - 1;
                break;
            }
        }
        return (walked, ended);
    }
    [Fact]
    public void Steady_frames_of_the_profile_screen_allocate_nothing()
    {
        // The first screen a child sees, standing while nothing is touched: its selector refreshes every frame.
        using var host = new HeadlessHost().Enter();
        MainScene.BuildInStages().Loader!.FinishNow();
        host.RunFrames(120);
        var bytes = new List<long>(240);
        long before = ThreadAllocations.Start();
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            long now = GC.GetAllocatedBytesForCurrentThread();
            bytes.Add(now - before);
            before = now;
        }
        Assert.True(bytes.All(b => b == 0), $"{bytes.Count(b => b > 0)} of {bytes.Count} frames allocate, at most {bytes.Max()} bytes");
    }
}
