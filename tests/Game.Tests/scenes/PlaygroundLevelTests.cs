using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;
using static Blockwalk.Game.Core.PuzzlePieceProperty.BlockType;
using Placement = Blockwalk.Game.Core.PuzzlePiecePropertyMain.PiecePlacement;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>The play area's stand-in level loader: what it puts into the map and which sounds it wires.</summary>
public class PlaygroundLevelTests
{
    /// <summary>The default level with a start cell and an end cell listed among its fixed cells, as level files may list them.</summary>
    private static LevelData WithStartAndEndCells()
    {
        var lvl = PlaygroundLevel.Default();
        lvl.blocks = lvl.blocks!.Concat(new[]
        {
            new SimplePiece { position = new Vector2(1, 4), type = Start },
            new SimplePiece { position = new Vector2(6, 4), type = End },
        }).ToArray();
        return lvl;
    }

    [Fact]
    public void Start_and_end_cells_of_the_level_are_in_the_map_and_nothing_rests_on_them()
    {
        using var f = new PlayFixture(WithStartAndEndCells());
        Assert.Equal(new Vector2(1, 41f / 10f), f.Area.Map.FindFirstOf(Start));
        Assert.Equal(new Vector2(6, 46f / 10f), f.Area.Map.FindFirstOf(End));
        Assert.All(f.Level.Blocks, b => Assert.Null(b.GetComponent<PuzzlePieceDrag>()));

        var block = f.Piece(0).GetComponent<PuzzlePiecePropertyMain>()!; // one block cell
        Assert.Equal(Placement.GravityFailed, block.CheckPosition(1, 0)); // lands on the start cell
        Assert.Equal(Placement.GravityFailed, block.CheckPosition(6, 0)); // lands on the end cell
        Assert.Equal(Placement.Droped, block.CheckPosition(5, 0));        // lands on the bottom line
        Assert.Equal(Placement.BadPlacement, block.CheckPosition(1, 4));
    }

    [Fact]
    public void Pieces_refusal_and_goal_play_the_shipped_sounds()
    {
        using var f = new PlayFixture();
        var piece = f.Piece(0);
        var goal = f.Level.Goal!.GetComponent<Objectif>()!;
        var clips = new (AudioClip? Clip, string File)[]
        {
            (piece.drag, "PickUp.wav"), (piece.drop, "Drop.wav"),
            (f.Area.Nop.nopnopSound, "Refusal.wav"), (goal.objectifSound, "GoalTouched.wav"),
        };
        foreach (var (clip, file) in clips)
        {
            Assert.NotNull(clip);
            Assert.Equal(file, Path.GetFileName(clip!.FilePath));
            Assert.True(clip.Length > 0);
        }
        Assert.Empty(f.Host.Log.Errors);
    }
}
