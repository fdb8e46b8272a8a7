using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Tests.Levels;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>The workshop from the world menu: a profile's own levels shown, one played through the real level manager and won.</summary>
public sealed class WorkshopRoadTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    private void Tap(Component c) => host.Tap(c.GetComponent<UIRect>()!.ScreenRect.Center);

    private static readonly string[] Gap = { "........", "........", "........", "S......E", "BBB.BBBB" };

    [Fact]
    public void A_profiles_level_is_shown_played_won_by_the_solvers_first_solution_and_left_for_the_workshop_with_no_progress_written()
    {
        ProfileFiles.EnsureFolder();
        var worlds = WorldsManifest.Load().Worlds.Select(w => (w.Name, (IReadOnlyList<bool>)w.Levels.Select(l => l.DefaultLocked).ToArray())).ToArray();
        Assert.True(ProfileFiles.Create(ProfileData.CreateNew("Mia", new Color(0, 1, 0, 1), true, worlds)));
        var level = LevelToolTests.Level(Gap, ("Blockx1", 3, 1), ("Blockx2", 3, 1));
        Assert.True(PlayerLevels.Save("Mia", "bridge", level));
        // A file copied in by hand that the checker refuses: shown with its sign, never played.
        File.WriteAllText(PlayerLevels.PathOf("Mia", "broken"), "<LevelData><positionCharacter>");
        var solution = SolutionPlayer.FirstSolution(level, "bridge");
        host.Enter();
        var profileBefore = File.ReadAllBytes(ProfileFiles.PathOf("Mia"));

        var scene = MainScene.Build();
        host.RunFrames(3);
        var menu = scene.WorldMenu.Parts;
        var workshop = scene.Workshop;
        Tap(scene.ProfileScreen.Parts.Play);
        host.Step();
        Assert.True(menu.Screen.ActiveSelf);

        Tap(workshop.Open);
        host.Step();
        Assert.True(workshop.Screen.ActiveSelf);
        Assert.False(menu.Screen.ActiveSelf);
        var shown = workshop.Workshop.Shown;
        Assert.Equal(new[] { "bridge", "broken" }, shown.Select(s => s.Level.Name));
        Assert.True(shown[0].Button.Interactable);
        Assert.False(shown[1].Button.Interactable);
        Assert.Single(host.Log.Errors, e => e.Contains("broken.xml' is refused", StringComparison.Ordinal));

        // A press on the refused level does nothing; the other opens in the editor, whose try plays it through
        // the shown world's level manager.
        Tap(shown[1].Button);
        host.RunFrames(5);
        Assert.True(workshop.Screen.ActiveInHierarchy);
        Tap(shown[0].Button);
        host.Step();
        var editor = workshop.Editor;
        Assert.True(editor.Screen.ActiveSelf);
        Assert.False(workshop.Screen.ActiveSelf);
        Assert.Equal(level.ToXml(), editor.Editor.Level.ToLevelData().ToXml());
        var manager = menu.Manager.worldInfos[0].levelManager!;
        bool levelShown = false;
        manager.LevelShown += () => levelShown = true;
        Tap(editor.Try);
        Assert.True(host.RunUntil(() => levelShown, 600), "the level was never shown");
        Assert.False(editor.Screen.ActiveInHierarchy);
        var area = scene.LevelStage.Area;
        Assert.Equal(level.ToXml(), manager.level!.ToXml());

        Assert.True(host.RunUntil(() => area.Mode.currentState == GameMode.States.Preparation && !PuzzlePieceDrag.lockGarbage
                                        && manager.inventory!.All(p => p.GetComponent<PuzzlePieceDrag>()!.statu == PuzzlePieceDrag.Estatut.WaitingInGarbage), 900),
            "the pieces never settled in the strip");
        SolutionPlayer.PlacePieces(host, area, manager.inventory!, level, solution, "bridge");
        SolutionPlayer.TouchGoalAndWin(host, area, manager.ObjectToReach!, level, "bridge");

        // After the win the editor is back, in front of the world menu, and no world's progress changed.
        Assert.True(host.RunUntil(() => editor.Screen.ActiveInHierarchy && menu.MenuShown.ActiveSelf && !editor.Editor.Trying, 900), "the editor never came back");
        host.RunFrames(30);
        Assert.False(menu.Screen.ActiveSelf && menu.ButtonsMenu.ActiveSelf);
        Assert.Null(manager.level);
        Assert.Equal(profileBefore, File.ReadAllBytes(ProfileFiles.PathOf("Mia")));
        Assert.False(menu.Manager.GetLevelInfo(0, 0)!.isDone);

        Tap(editor.Back);
        host.Step();
        Assert.True(workshop.Screen.ActiveSelf);
        Tap(workshop.Back);
        host.Step();
        Assert.False(workshop.Screen.ActiveSelf);
        Assert.True(menu.Screen.ActiveSelf);
        // The workshop read its folder twice (opened, and again coming back from the editor): one line each time.
        Assert.All(host.Log.Errors, e => Assert.Contains("broken.xml' is refused", e));
        Assert.Equal(2, host.Log.Errors.Count());
    }

    private static Vector2 Centre(UIRect r) => r.ScreenRect.Center;

    /// <summary>
    /// A new level made by touch alone: ground dragged off the grid and back, a stair tapped on and off, the start
    /// moved, pieces dragged and tapped into the strip, turned, taken out, the strip filled to its limit; saved,
    /// it is listed in the workshop and reopens the same.
    /// </summary>
    [Fact]
    public void A_level_is_made_by_touch_saved_and_reopened_the_same()
    {
        ProfileFiles.EnsureFolder();
        var worlds = WorldsManifest.Load().Worlds.Select(w => (w.Name, (IReadOnlyList<bool>)w.Levels.Select(l => l.DefaultLocked).ToArray())).ToArray();
        Assert.True(ProfileFiles.Create(ProfileData.CreateNew("Mia", new Color(0, 1, 0, 1), true, worlds)));
        var scene = MainScene.Build();
        host.RunFrames(3);
        var workshop = scene.Workshop;
        Tap(scene.ProfileScreen.Parts.Play);
        host.Step();
        Tap(workshop.Open);
        host.Step();
        Assert.Empty(workshop.Workshop.Shown);
        Tap(workshop.New);
        host.Step();
        var editor = workshop.Editor.Editor;
        Assert.True(workshop.Editor.Screen.ActiveSelf);
        var level = editor.Level;
        Assert.Equal(((0, 3), (7, 3)), (level.Start!.Value, level.Goal!.Value));
        Assert.Equal(8, level.Cells.Count);

        UIRect Palette(EditorKind kind, string? template = null) => editor.Palette.First(p => p.Item.Kind == kind && p.Item.Template == template).Rect;
        // Dragged off the grid, the ground of (3, 4) goes; dragged from the palette onto a cell, ground comes.
        host.Drag(editor.CellCentre(3, 4), Centre(workshop.Editor.Back.GetComponent<UIRect>()!) + new Vector2(0, -120));
        Assert.Null(level.At(3, 4));
        host.Drag(Centre(Palette(EditorKind.Ground)), editor.CellCentre(5, 2));
        Assert.Equal(EditorKind.Ground, level.At(5, 2)!.Kind);
        // Chosen by a tap, a climbing stair goes where the next tap lands; a tap on it again takes it away.
        Tap(Palette(EditorKind.Climb));
        host.Tap(editor.CellCentre(2, 3));
        host.Step();
        Assert.Equal(EditorKind.Climb, level.At(2, 3)!.Kind);
        host.Tap(editor.CellCentre(2, 3));
        host.Step();
        Assert.Null(level.At(2, 3));
        // Ground never covers the start; the start moves by a drag.
        host.Tap(editor.CellCentre(0, 3));
        host.Step();
        Assert.Equal(EditorKind.Start, level.At(0, 3)!.Kind);
        host.Drag(editor.CellCentre(0, 3), editor.CellCentre(1, 3));
        Assert.Equal((1, 3), level.Start);
        Assert.Null(level.At(0, 3));

        // Pieces: dragged onto the strip or the grid, or tapped in once chosen; a tap on one in the strip takes it out.
        host.Drag(Centre(Palette(EditorKind.Piece, "Blockx1")), Centre(workshop.Editor.Editor.strip!));
        host.Drag(Centre(Palette(EditorKind.Piece, "Blockx1")), editor.CellCentre(4, 1));
        Assert.Equal(2, level.Pieces.Count);
        Tap(editor.StripImages[1].UIRect);
        host.Step();
        Assert.Single(level.Pieces);
        // A second tap on a chosen piece turns it to the next way the checker takes it.
        Tap(Palette(EditorKind.Piece, "Blockx2"));
        Tap(Palette(EditorKind.Piece, "Blockx2"));
        Assert.Equal(EditedLevel.Orientations("Blockx2")[1], editor.Selected!.Orientation);
        host.Tap(editor.CellCentre(6, 0));
        host.Step();
        Assert.Equal(2, level.Pieces.Count);
        Assert.Equal(EditedLevel.Orientations("Blockx2")[1], level.Pieces[1].Orientation);
        // The strip takes no more than the checker lets it lay out.
        Tap(Palette(EditorKind.Piece, "Blockx3"));
        for (int i = 0; i < 6; i++)
        {
            host.Tap(editor.CellCentre(6, 0));
            host.Step();
        }
        // The third world's look, kept in the file.
        Tap(workshop.Editor.Looks[2]);
        var lookName = scene.WorldMenu.Parts.Manager.worldInfos[2].worldName;
        Assert.Equal(lookName, level.World);
        // Its button glows; the others do not.
        Assert.Equal(new[] { false, false, true, false }, workshop.Editor.Looks.Select(b => b.GetComponent<UIImage>()!.Color != Color.White));
        var data = level.ToLevelData();
        Assert.Equal(lookName, data.world);
        Assert.Empty(LevelChecker.CheckText(data.ToXml(), "made").Problems);
        Assert.True(level.Pieces.Count < 8, "the strip took more than it can lay out");

        // The hole at (3, 4) is filled by the one block: the badge's tick makes the saved level finished.
        Tap(workshop.Editor.Save);
        Assert.True(host.RunUntil(() => workshop.Screen.ActiveSelf, 3000), "the level was not saved");
        Assert.Equal(Solver.BadgeVerdict.Winnable, editor.Badge!.Verdict);
        var saved = Assert.Single(workshop.Workshop.Shown);
        Assert.Equal("level-01", saved.Level.Name);
        data.finished = true;
        Assert.Equal(data.ToXml(), saved.Level.Level!.ToXml());
        Tap(saved.Button);
        host.Step();
        // Reopened, the level is judged again: the editor's copy is not taken as finished on the file's word.
        data.finished = false;
        Assert.Equal(data.ToXml(), editor.Level.ToLevelData().ToXml());
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_levels_picture_shows_its_ground_start_goal_and_strip()
    {
        var level = LevelToolTests.Level(Gap, ("Blockx3", 3, 1));
        var picture = LevelPicture.Draw(level, null).Texture!;
        Color At(int column, int line) => picture.GetPixel(LevelPicture.Margin + column * LevelPicture.Cell + LevelPicture.Cell / 2,
            LevelPicture.Height - LevelPicture.Margin - line * LevelPicture.Cell - LevelPicture.Cell / 2);
        var sky = At(0, 0);
        Assert.NotEqual(sky, At(0, 4));          // ground
        Assert.Equal(sky, At(3, 4));             // the gap
        Assert.NotEqual(sky, At(0, 3));          // the bear
        Assert.NotEqual(sky, At(7, 3));          // the goal
        Assert.NotEqual(At(0, 4), At(0, 3));
        // Three squares in the strip for the three cells of the one piece.
        int y = LevelPicture.Margin / 2 + 9;
        int squares = 0; // dark runs across the middle of the strip
        bool inside = false;
        for (int x = 0; x < LevelPicture.Width; x++)
        {
            bool dark = picture.GetPixel(x, y).r < 0.3f;
            if (dark && !inside) squares++;
            inside = dark;
        }
        // The frame's two sides, and two outlined sides per square.
        Assert.Equal(2 + 2 * 3, squares);
    }
}
