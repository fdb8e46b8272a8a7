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

        // A press on the refused level does nothing; on the other, the shown world's level manager plays it.
        Tap(shown[1].Button);
        host.RunFrames(5);
        Assert.True(workshop.Screen.ActiveInHierarchy);
        var manager = menu.Manager.worldInfos[0].levelManager!;
        bool levelShown = false;
        manager.LevelShown += () => levelShown = true;
        Tap(shown[0].Button);
        Assert.True(host.RunUntil(() => levelShown, 600), "the level was never shown");
        Assert.False(workshop.Screen.ActiveInHierarchy);
        var area = scene.LevelStage.Area;
        Assert.Equal(level.ToXml(), manager.level!.ToXml());

        Assert.True(host.RunUntil(() => area.Mode.currentState == GameMode.States.Preparation && !PuzzlePieceDrag.lockGarbage
                                        && manager.inventory!.All(p => p.GetComponent<PuzzlePieceDrag>()!.statu == PuzzlePieceDrag.Estatut.WaitingInGarbage), 900),
            "the pieces never settled in the strip");
        SolutionPlayer.PlacePieces(host, area, manager.inventory!, level, solution, "bridge");
        SolutionPlayer.TouchGoalAndWin(host, area, manager.ObjectToReach!, level, "bridge");

        // After the win the workshop is back, in front of the world menu, and no world's progress changed.
        Assert.True(host.RunUntil(() => workshop.Screen.ActiveInHierarchy && menu.MenuShown.ActiveSelf, 900), "the workshop never came back");
        host.RunFrames(30);
        Assert.False(menu.Screen.ActiveSelf);
        Assert.Null(manager.level);
        Assert.Equal(profileBefore, File.ReadAllBytes(ProfileFiles.PathOf("Mia")));
        Assert.False(menu.Manager.GetLevelInfo(0, 0)!.isDone);

        Tap(workshop.Back);
        host.Step();
        Assert.False(workshop.Screen.ActiveSelf);
        Assert.True(menu.Screen.ActiveSelf);
        Assert.Single(host.Log.Errors);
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
