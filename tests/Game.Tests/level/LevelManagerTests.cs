using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Input;
using Blockwalk.Game.Level;
using Blockwalk.Game.Lines;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Tests.Levels;
using Blockwalk.Game.Tests.Scenes;
using static Blockwalk.Game.Core.PuzzlePieceProperty.BlockType;
using Placement = Blockwalk.Game.Core.PuzzlePiecePropertyMain.PiecePlacement;

namespace Blockwalk.Game.Tests.level;

/// <summary>A level built from its file by the level manager, in its world's art, behind the transition.</summary>
public class LevelManagerTests
{
    /// <summary>
    /// The block indexes used below follow the order of the names in the first check, so a change
    /// to the fixture's block order changes what each index means.
    /// </summary>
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
        // The map must hold the very component on the block object, not a second record of the
        // cell.
        Assert.Same(f.Level.Blocks[1].GetComponent<PuzzlePieceProperty>(), f.Area.Map.GetBlockAt(1, 4));
        string? Tile(int i) => f.Level.Blocks[i].GetComponent<SpriteRenderer>()!.Sprite?.Name;
        Assert.Equal("Meadow_blockSt", Tile(0));           // open above; on its left the ground goes on
        Assert.Equal(0f, f.Level.Blocks[0].Transform.LocalEulerAngles.Z);
        Assert.Equal("Meadow_blockSide", Tile(1));        // the start cell above closes it: open right only
        Assert.Equal("Meadow_triangle2Edge", Tile(5)); // the stair: open left and above
        // Compared as a plain number: 90 degrees is the same turn but would fail here.
        Assert.Equal(-270f, f.Level.Blocks[5].Transform.LocalEulerAngles.Z, 3);
        // The start cell is itself an entry of the map, listed last among the blocks, and is known
        // by its type.
        Assert.Equal(Start, f.Area.Map.GetBlockAt(1, 3)!.blockType);

        // Quantity 0 makes nothing, 3 makes three copies of the template named without ".prefab".
        Assert.Equal(3, f.Level.Pieces.Count);
        Assert.All(f.Level.Pieces, p => Assert.StartsWith("Blockx1", p.Name, StringComparison.Ordinal));
        Assert.All(f.Level.Pieces, p => Assert.Same(f.Area.Inventory.Transform, p.Transform.Parent));

        // The ground pieces meet the start cell's bottom-left and the end cell's bottom-right corners.
        Vector3 Corner(GameObject g, Vector2 point) => g.Transform.Position + new Vector3(point * lm.scaleRatio, 0);
        var leftRef = lm.ml!.GetComponent<PrefabPositionReference>()!;
        var rightRef = lm.mr!.GetComponent<PrefabPositionReference>()!;
        // A block stands below the start cell: the left piece goes under it by its cliff edge, so no edge shows between them.
        AssertNear(grid.CoordinateToWorldPosition(new Vector2(-0.5f, 3.5f)) + new Vector3(WorldArt.GroundEdge, 0, -5), Corner(lm.ml, leftRef.topRight));
        AssertNear(grid.CoordinateToWorldPosition(new Vector2(7.5f, 2.5f)) - new Vector3(WorldArt.GroundEdge, 0, 5), Corner(lm.mr, rightRef.topLeft));
        AssertNear(new Vector3(10, 10, 10), lm.ml.Transform.LocalScale);
        Assert.Same(grid.Transform.Parent, lm.bg!.Transform.Parent);

        // The goal stands on the end cell, touched through its message.
        var goal = f.Level.Goal!;
        Assert.Equal("Objectif", goal.Name);
        Assert.Equal(f.Cell(7, 2), goal.Transform.Position);
        Assert.Equal(new Vector3(10, 10, 10), goal.Transform.LocalScale);
        Assert.Equal("Apple", goal.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // The grid has to know the goal, because the floor's decorations are kept from standing in
        // front of the object held here.
        Assert.Same(goal, grid.objectif);

        // The floor under the grid with its decorations, in the world's colours.
        Assert.NotEmpty(f.Area.Decor.Floor.onFloorObjects);
        Assert.Equal(lm.FloorColor, f.Area.Decor.Floor.InFloorGameObject!.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(GameMode.States.Preparation, f.State);
        // Exactly one message: a level announced twice would also be counted as ready twice by
        // whatever listens to it.
        Assert.Equal(1, f.Host.Log.Debugs.Count(l => l == "CallBack, LevelIsReady"));
        Assert.Empty(f.Host.Log.Errors);
        Assert.Empty(f.Host.Log.Warnings);
    }

    [Theory]
    // A level whose ground pieces go under blocks (they then stop shortest) and one whose pieces stand free.
    [InlineData("Fixture_Build")]
    [InlineData("Meadow_2")]
    public void The_ground_and_the_floor_top_reach_both_sides_of_the_view(string level)
    {
        using var f = new PlayFixture(level);
        var lm = f.Level.Manager;
        var view = f.Area.Camera.ViewRect;

        // Just under a ground piece's top, at the view's very side, its art (or what carries it on) is drawn.
        static bool Ground(GameObject piece, float x)
        {
            // One unit under the top edge, so the sample point lies inside the art and not on its
            // border.
            float y = piece.GetComponent<SpriteRenderer>()!.Bounds.Max.Y - 1f;
            // Children count as well, since a ground piece may reach the view's side only by the
            // mirrored copy attached to it.
            return piece.GetComponentsInChildren<SpriteRenderer>().Any(r => r.HasContent && r.Bounds.Min.X <= x && r.Bounds.Max.X >= x
                                                                          && r.Bounds.Min.Y <= y && r.Bounds.Max.Y >= y);
        }
        Assert.True(Ground(lm.ml!, view.x), $"the left ground stops inside the view ({view.x})");
        Assert.True(Ground(lm.mr!, view.x + view.width), $"the right ground stops inside the view ({view.x + view.width})");

        // The strip is a single mesh, so comparing its two ends with the view's is enough.
        var strip = f.Area.Decor.Floor.OnFloorGameObject!.GetComponent<MeshRenderer>()!.Bounds;
        Assert.True(strip.Min.X <= view.x && strip.Max.X >= view.x + view.width, $"the floor-top strip {strip.Min.X}…{strip.Max.X} leaves part of {view.x}…{view.x + view.width}");
    }

    [Fact]
    public void The_ground_pieces_cover_the_grid_lines_and_hide_their_cliffs_behind_the_floor_and_the_blocks()
    {
        // Before, the ground pieces lay behind the grid: the grid's outer line showed through the ground beside it.
        using var f = new PlayFixture("Fixture_Build");
        var lm = f.Level.Manager;
        var queue = new RenderQueue();
        // Built by hand from the scene as it stands; the position in the queue is the drawing
        // order, and what comes later covers what came before.
        queue.Build(f.Host.Scene);
        var drawn = Enumerable.Range(0, queue.Count).Select(i => queue[i]).ToList();
        // A renderer missing from the queue throws. Its index of −1 would otherwise pass as "drawn
        // first" and make several of the comparisons below succeed.
        int Rank(Renderer r) => drawn.IndexOf(r) is var i and >= 0 ? i : throw new InvalidOperationException(r.GameObject.Name + " is not drawn");

        var lines = f.Area.Grid.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("vertical", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lines);
        int lastLine = lines.Max(Rank);
        var grounds = new[] { lm.ml!, lm.mr! }.SelectMany(g => g.GetComponentsInChildren<SpriteRenderer>()).ToList();
        Assert.Equal(4, grounds.Count); // each piece and its mirrored continuation
        // Both ends are needed: the first ground piece must come after the last grid line, and the
        // last ground piece before the floor, the frame and the blocks.
        int firstGround = grounds.Min(Rank), lastGround = grounds.Max(Rank);
        Assert.True(lastLine < firstGround, "a grid line is drawn over the ground beside the grid");
        Assert.True(Rank(lm.bg!.GetComponent<SpriteRenderer>()!) < lastLine, "the background is drawn over the grid");
        Assert.True(lastGround < Rank(f.Area.Decor.Floor.InFloorGameObject!.GetComponent<MeshRenderer>()!), "a ground piece's cliff shows over the floor");
        Assert.True(lastGround < Rank(f.Area.Decor.Floor.CadreInventory!.GetComponent<MeshRenderer>()!), "a ground piece shows over the strip's frame");
        // Blocks without content are left out because Rank throws for anything that is not drawn.
        Assert.True(lastGround < f.Level.Blocks.Select(b => b.GetComponent<SpriteRenderer>()!).Where(r => r.HasContent).Min(Rank), "a ground piece is drawn over a fixed block");
    }

    /// <summary>
    /// Allows a thousandth of a unit, as the expected corners are sums and products of floats that
    /// need not match exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Entering_from_the_menu_zooms_once_the_next_level_keeps_the_zoom_and_leaving_zooms_back_out()
    {
        using var f = new PlayFixture("Meadow_1");
        var lm = f.Level.Manager;
        var cam = f.Area.Camera;
        // The transition's overlay is the camera's first child. It has to grow by the same factor
        // as the view, ten, to go on covering it.
        var overlay = cam.Transform.GetChild(0);
        Assert.Equal(LevelStage.MenuCameraSize * 10f, cam.OrthographicSize, 4);
        Assert.Equal(new Vector3(10, 10, 10), overlay.LocalScale);
        // Kept before the second level starts, to show that launching it does not overwrite the
        // place the camera returns to on leaving.
        var menuPosition = lm.orginalPosition;
        var firstPieces = f.Level.Pieces.ToList();

        // The next level of the world follows without the menu: no second zoom, the menu's camera place kept.
        LevelStage.PointAt(lm, "Meadow_2", 1, "Goals/Strawberry");
        bool shown = false;
        // Subscribed before the launch so that the event cannot be missed. The manager must
        // already point at the new level by then.
        lm.LevelShown += () => shown = true;
        lm.LaunchNewLevel(false);
        Assert.True(f.Host.RunUntil(() => shown, 300));
        Assert.Equal(LevelStage.MenuCameraSize * 10f, cam.OrthographicSize, 4);
        Assert.Equal(new Vector3(10, 10, 10), overlay.LocalScale);
        Assert.Equal(menuPosition, lm.orginalPosition);
        Assert.All(firstPieces, p => Assert.True(p.IsDestroyed));
        // Each unit of quantity is one piece, so the count is the sum over the entries and not the
        // number of entries.
        Assert.Equal(ShippedLevels.Read("Meadow_2").inventory!.Sum(e => e.quantity), f.Level.Pieces.Count);
        Assert.Equal("Strawberry", f.Level.Goal!.GetComponent<SpriteRenderer>()!.Sprite!.Name);

        lm.GoBackToMenu();
        // The hidden overlay marks the end of leaving; the camera's size and place are read only
        // after that.
        Assert.True(f.Host.RunUntil(() => !overlay.GameObject.ActiveSelf, 300));
        Assert.Equal(LevelStage.MenuCameraSize, cam.OrthographicSize, 4);
        Assert.Equal(new Vector3(1, 1, 1), overlay.LocalScale);
        Assert.Equal(menuPosition, cam.Transform.Position);
        // One for each of the two levels; going back to the menu must not add a third.
        Assert.Equal(2, f.Host.Log.Debugs.Count(l => l == "CallBack, LevelIsReady"));
        Assert.Empty(f.Host.Log.Errors);
    }

    /// <summary>
    /// The column of the first gap in the ground the character walks on, in a shipped level whose start and end
    /// stand on one line (its content belongs to the level designers, so the tests read it).
    /// </summary>
    internal static int GapColumn(string level)
    {
        var lvl = ShippedLevels.Read(level);
        Vector2 start = lvl.positionCharacter, end = lvl.positionEnd;
        // Lines count downwards, so the ground under the character's feet is one line more than
        // the start's.
        int line = (int)start.Y + 1;
        // The columns of the start and the end are not searched: with a start in column 0 and an
        // end in column 7, columns 1 to 6 are looked at and the first without a block is returned.
        for (int c = (int)start.X + 1; c < (int)end.X; c++)
            if (!lvl.blocks!.Any(b => (int)b.position.x == c && (int)b.position.y == line)) return c;
        throw new InvalidOperationException(level + " has no gap to fill");
    }

    [Fact]
    public void The_first_meadow_level_takes_its_one_block_in_its_gap()
    {
        using var f = new PlayFixture("Meadow_1");
        int gap = GapColumn("Meadow_1");
        var piece = f.Piece(0);
        f.Drag(piece, f.Cell(gap, 1));
        f.Settle();
        var main = piece.GetComponent<PuzzlePiecePropertyMain>()!;
        Assert.True(main.isInMap, "the block went back: " + string.Join(" / ", f.Host.Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text)));
        Assert.Equal((gap, 4), (main._lastPositionX, main._lastPositionY));
    }

    [Fact]
    public void In_the_play_scene_a_level_opened_directly_hides_the_menus_and_can_be_played()
    {
        using var host = new HeadlessHost().Enter();
        var scene = MainScene.Build().OpenLevel("Meadow_1");
        // Waits for the log line that reports the opened level rather than for a fixed number of
        // frames, since loading may take more or fewer.
        Assert.True(host.RunUntil(() => host.Log.Debugs.Any(l => LevelOpenedLine.TryParse(l, out var opened) && opened.Level == "Meadow_1"), 600));
        Assert.False(scene.ProfileScreen.Parts.MainMenu.ActiveSelf);
        Assert.True(scene.LevelStage.Root.ActiveSelf);
        Assert.Equal(GameMode.States.Preparation, scene.Core.Mode.currentState);
        // The manager is looked for among the scene's root objects; First throws if none carries
        // one, which fails the test at once.
        var lm = scene.LevelStage.Root.Scene!.Roots.Select(r => r.GetComponent<LevelManager>()).First(m => m is not null)!;
        var piece = lm.inventory![0].GetComponent<PuzzlePieceDrag>()!;
        // A piece that is not subscribed to presses could never be picked up, so this tells a
        // wiring fault from a dragging one.
        Assert.Contains(piece, TouchEventManager.instance!.OnPress);
        var cam = scene.Camera;
        var at = cam.WorldToScreenPoint(piece.Transform.Position);
        host.BeginTouch(0, new Vector2(at.X, at.Y));
        // The finger rests until the piece is held. Moving it earlier would test the pick-up and
        // the drag at once.
        Assert.True(host.RunUntil(() => piece.statu == PuzzlePieceDrag.Estatut.Draging, 30), "the piece was not picked up");
        var from = new Vector2(at.X, at.Y);
        int gap = GapColumn("Meadow_1");
        var target = cam.WorldToScreenPoint(scene.LevelStage.Area.Grid.CoordinateToWorldPosition(new Vector2(gap, 1)));
        var to = new Vector2(target.X, target.Y);
        // Ten moves with a frame after each, every one a tenth of the way, so the drag is seen as
        // a path and not as one jump.
        for (int i = 1; i <= 10; i++)
        {
            host.MoveTouch(0, Vector2.Lerp(from, to, i / 10f));
            host.Step();
        }
        host.EndTouch(0, to);
        var main = piece.GetComponent<PuzzlePiecePropertyMain>()!;
        // Both conditions are needed: the piece is in the map and the game is back in preparation,
        // so its fall is over when the cell is read.
        Assert.True(host.RunUntil(() => main.isInMap && scene.Core.Mode.currentState == GameMode.States.Preparation, 300), "the block did not stay in the gap");
        Assert.Equal((gap, 4), (main._lastPositionX, main._lastPositionY));
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData("Nowhere_9")]
    [InlineData("Fixture_Broken")]
    public void A_missing_or_unreadable_level_is_named_in_one_error_builds_nothing_and_uncovers_the_screen(string name)
    {
        using var host = new HeadlessHost().Enter();
        var area = PlayArea.Build();
        // The overlay is built before the launcher, so that there is a cover to be taken away
        // again when the level fails.
        TransitionOverlay.Build(area.Camera);
        var launcher = LevelLauncher.Create(area, name);
        host.RunFrames(120);
        var lm = launcher.manager!;
        // No list and an empty list both mean that nothing was built.
        Assert.Empty(lm.blocks ?? new List<GameObject>());
        Assert.Empty(lm.inventory ?? new List<GameObject>());
        Assert.Null(lm.ObjectToReach);
        Assert.False(area.Camera.Transform.GetChild(0).GameObject.ActiveSelf);
        // Still the menu's size: a level that fails must not leave the camera zoomed in.
        Assert.Equal(LevelStage.MenuCameraSize, area.Camera.OrthographicSize, 4);
        // Looks for the error that gives the cause, which names the level but is not the general
        // "cannot be opened" line. With the count of two below, there is exactly one of each.
        Assert.Contains(host.Log.Errors, e => e.Contains(name, StringComparison.Ordinal) && !e.StartsWith("Level '" + name + "' cannot be opened", StringComparison.Ordinal));
        Assert.Contains("Level '" + name + "' cannot be opened", host.Log.Errors);
        Assert.Equal(2, host.Log.Errors.Count());
        Assert.DoesNotContain("CallBack, LevelIsReady", host.Log.Debugs);
    }

    [Fact]
    public void Start_and_end_cells_of_the_level_are_in_the_map_and_nothing_rests_on_them()
    {
        var lvl = LevelFixtures.Playground();
        // Added before the fixture builds the level, because the map is filled from this list.
        lvl.blocks = lvl.blocks!.Concat(new[]
        {
            new SimplePiece { position = new Vector2(1, 4), type = Start },
            new SimplePiece { position = new Vector2(6, 4), type = End },
        }).ToArray();
        using var f = new PlayFixture(lvl);
        // The y that comes back is not whole: cell (1, 4) gives 4.1 and cell (6, 4) gives 4.6, the
        // line plus a tenth of the column. Code that needs the line has to drop the fraction.
        Assert.Equal(new Vector2(1, 41f / 10f), f.Area.Map.FindFirstOf(Start));
        Assert.Equal(new Vector2(6, 46f / 10f), f.Area.Map.FindFirstOf(End));
        Assert.All(f.Level.Blocks, b => Assert.Null(b.GetComponent<PuzzlePieceDrag>()));

        var block = f.Piece(0).GetComponent<PuzzlePiecePropertyMain>()!; // one block cell
        // The same cell is refused in two ways: a piece let go at the top of the column fails by
        // gravity when it would come to rest there, while one put straight on the cell, as in the
        // last check, is a bad placement.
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
        // Two sounds belong to the piece and one to the refusal object; each is paired with the
        // file it must have been loaded from.
        var clips = new (AudioClip? Clip, string File)[]
        {
            (piece.drag, "PickUp.wav"), (piece.drop, "Drop.wav"), (f.Area.Nop.nopnopSound, "Refusal.wav"),
        };
        foreach (var (clip, file) in clips)
        {
            Assert.NotNull(clip);
            Assert.Equal(file, Path.GetFileName(clip!.FilePath));
            // A length above zero shows that the clip holds sound and not just a path.
            Assert.True(clip.Length > 0);
        }
        Assert.Empty(f.Host.Log.Errors);
    }
}
