using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Tests.Scenes;
using static Blockwalk.Game.Core.PuzzlePieceProperty.BlockType;
using Placement = Blockwalk.Game.Core.PuzzlePiecePropertyMain.PiecePlacement;

namespace Blockwalk.Game.Tests.level;

/// <summary>A level built from its file by the level manager, in its world's art, behind the transition.</summary>
public class LevelManagerTests
{
    [Fact]
    public void A_level_file_becomes_blocks_with_tiles_pieces_ground_pieces_a_goal_and_a_floor()
    {
        using var f = new PlayFixture("Fixture_Build");
        var lm = f.Level.Manager;
        var grid = f.Area.Grid;

        // Blocks in file order, named by their cell, scaled to a cell, in the map, in the world's tiles.
        Assert.Equal(new[] { "Block 0_4", "Block 1_4", "Block 6_4", "Block 7_4", "Block 7_3", "Block 6_3", "Block 1_3" }, f.Level.Blocks.Select(b => b.Name));
        Assert.All(f.Level.Blocks, b => Assert.Same(grid.Transform, b.Transform.Parent));
        Assert.Equal(new Vector3(11, 11, 1), f.Level.Blocks[0].Transform.LocalScale);
        Assert.Equal(f.Cell(1, 4), f.Level.Blocks[1].Transform.Position);
        Assert.Same(f.Level.Blocks[1].GetComponent<PuzzlePieceProperty>(), f.Area.Map.GetBlockAt(1, 4));
        string? Tile(int i) => f.Level.Blocks[i].GetComponent<SpriteRenderer>()!.Sprite?.Name;
        Assert.Equal("Meadow_blockAngle", Tile(0));        // open left and above
        Assert.Equal(90f, f.Level.Blocks[0].Transform.LocalEulerAngles.Z);
        Assert.Equal("Meadow_blockSide", Tile(1));        // the start cell above closes it: open right only
        Assert.Equal("Meadow_triangle2Edge", Tile(5)); // the stair: open left and above
        Assert.Equal(-270f, f.Level.Blocks[5].Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(Start, f.Area.Map.GetBlockAt(1, 3)!.blockType);

        // Quantity 0 makes nothing, 3 makes three copies of the template named without ".prefab".
        Assert.Equal(3, f.Level.Pieces.Count);
        Assert.All(f.Level.Pieces, p => Assert.StartsWith("Blockx1", p.Name, StringComparison.Ordinal));
        Assert.All(f.Level.Pieces, p => Assert.Same(f.Area.Inventory.Transform, p.Transform.Parent));

        // The ground pieces meet the start cell's bottom-left and the end cell's bottom-right corners.
        Vector3 Corner(GameObject g, Vector2 point) => g.Transform.Position + new Vector3(point * lm.scaleRatio, 0);
        var leftRef = lm.ml!.GetComponent<PrefabPositionReference>()!;
        var rightRef = lm.mr!.GetComponent<PrefabPositionReference>()!;
        AssertNear(grid.CoordinateToWorldPosition(new Vector2(-0.5f, 3.5f)) - new Vector3(0, 0, 5), Corner(lm.ml, leftRef.topRight));
        AssertNear(grid.CoordinateToWorldPosition(new Vector2(7.5f, 2.5f)) - new Vector3(0, 0, 5), Corner(lm.mr, rightRef.topLeft));
        AssertNear(new Vector3(10, 10, 10), lm.ml.Transform.LocalScale);
        Assert.Same(grid.Transform.Parent, lm.bg!.Transform.Parent);

        // The goal stands on the end cell, touched through its message.
        var goal = f.Level.Goal!;
        Assert.Equal("Objectif", goal.Name);
        Assert.Equal(f.Cell(7, 2), goal.Transform.Position);
        Assert.Equal(new Vector3(10, 10, 10), goal.Transform.LocalScale);
        Assert.Equal("Apple", goal.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Same(goal, grid.objectif);

        // The floor under the grid with its decorations, in the world's colours.
        Assert.NotEmpty(f.Area.Decor.Floor.onFloorObjects);
        Assert.Equal(lm.FloorColor, f.Area.Decor.Floor.InFloorGameObject!.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(GameMode.States.Preparation, f.State);
        Assert.Equal(1, f.Host.Log.Infos.Count(l => l == "CallBack, LevelIsReady"));
        Assert.Empty(f.Host.Log.Errors);
        Assert.Empty(f.Host.Log.Warnings);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Entering_from_the_menu_zooms_once_the_next_level_keeps_the_zoom_and_leaving_zooms_back_out()
    {
        using var f = new PlayFixture("Meadow_1");
        var lm = f.Level.Manager;
        var cam = f.Area.Camera;
        var overlay = cam.Transform.GetChild(0);
        Assert.Equal(LevelStage.MenuCameraSize * 10f, cam.OrthographicSize, 4);
        Assert.Equal(new Vector3(10, 10, 10), overlay.LocalScale);
        var menuPosition = lm.orginalPosition;
        var firstPieces = f.Level.Pieces.ToList();

        // The next level of the world follows without the menu: no second zoom, the menu's camera place kept.
        LevelStage.PointAt(lm, "Meadow_2", 1, "Goals/Strawberry");
        bool shown = false;
        lm.LevelShown += () => shown = true;
        lm.LaunchNewLevel(false);
        Assert.True(f.Host.RunUntil(() => shown, 300));
        Assert.Equal(LevelStage.MenuCameraSize * 10f, cam.OrthographicSize, 4);
        Assert.Equal(new Vector3(10, 10, 10), overlay.LocalScale);
        Assert.Equal(menuPosition, lm.orginalPosition);
        Assert.All(firstPieces, p => Assert.True(p.IsDestroyed));
        Assert.Equal(LevelData.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "Meadow_2.xml")), "Meadow_2")!
            .inventory!.Sum(e => e.quantity), f.Level.Pieces.Count);
        Assert.Equal("Strawberry", f.Level.Goal!.GetComponent<SpriteRenderer>()!.Sprite!.Name);

        lm.GoBackToMenu();
        Assert.True(f.Host.RunUntil(() => !overlay.GameObject.ActiveSelf, 300));
        Assert.Equal(LevelStage.MenuCameraSize, cam.OrthographicSize, 4);
        Assert.Equal(new Vector3(1, 1, 1), overlay.LocalScale);
        Assert.Equal(menuPosition, cam.Transform.Position);
        Assert.Equal(2, f.Host.Log.Infos.Count(l => l == "CallBack, LevelIsReady"));
        Assert.Empty(f.Host.Log.Errors);
    }

    [Theory]
    [InlineData("Nowhere_9")]
    [InlineData("Fixture_Broken")]
    public void A_missing_or_unreadable_level_is_named_in_one_error_builds_nothing_and_uncovers_the_screen(string name)
    {
        using var host = new HeadlessHost().Enter();
        var area = PlayArea.Build();
        TransitionOverlay.Build(area.Camera);
        var launcher = LevelLauncher.Create(area, name);
        host.RunFrames(120);
        var lm = launcher.manager!;
        Assert.Empty(lm.blocks ?? new List<GameObject>());
        Assert.Empty(lm.inventory ?? new List<GameObject>());
        Assert.Null(lm.ObjectToReach);
        Assert.False(area.Camera.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(LevelStage.MenuCameraSize, area.Camera.OrthographicSize, 4);
        Assert.Contains(host.Log.Errors, e => e.Contains(name, StringComparison.Ordinal) && !e.StartsWith("Level '" + name + "' cannot be opened", StringComparison.Ordinal));
        Assert.Contains("Level '" + name + "' cannot be opened", host.Log.Errors);
        Assert.Equal(2, host.Log.Errors.Count());
        Assert.DoesNotContain("CallBack, LevelIsReady", host.Log.Infos);
    }

    [Fact]
    public void Start_and_end_cells_of_the_level_are_in_the_map_and_nothing_rests_on_them()
    {
        var lvl = LevelFixtures.Playground();
        lvl.blocks = lvl.blocks!.Concat(new[]
        {
            new SimplePiece { position = new Vector2(1, 4), type = Start },
            new SimplePiece { position = new Vector2(6, 4), type = End },
        }).ToArray();
        using var f = new PlayFixture(lvl);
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
    public void Pieces_and_refusal_play_the_shipped_sounds()
    {
        using var f = new PlayFixture();
        var piece = f.Piece(0);
        var clips = new (AudioClip? Clip, string File)[]
        {
            (piece.drag, "PickUp.wav"), (piece.drop, "Drop.wav"), (f.Area.Nop.nopnopSound, "Refusal.wav"),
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
