/*
 * Drives the play scene on a headless host with taps, typing and the back key, and checks what is
 * shown, logged and written to the profile file. The usual path saves a profile, builds MainScene,
 * runs a few frames, taps play to enter the world menu, then taps a level button and waits for the
 * level to become playable. Screens are found through the Parts objects of the scene, and tap
 * points come from Centre for interface parts and from ScreenOf for things in the world. Frames
 * pass only when a test asks the host for them, so waits are written as RunUntil with a limit and
 * a message. The tests share the host field, except the winning test, which opens two hosts of its
 * own on one data folder.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>The play scene from its first screen: a new profile, the world menu, a level started from its button.</summary>
public sealed class MenuRoadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, theory rows included, so each
    /// case gets its own host, and Dispose closes it afterwards even when an assertion failed.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The point is read from the component's screen rectangle at the moment of the call, so take
    /// it when the part is laid out where it will be tapped. A component without a UIRect throws
    /// here.
    /// </summary>
    private static Vector2 Centre(Component c) => c.GetComponent<UIRect>()!.ScreenRect.Center;

    /// <summary>
    /// Goes to the host field. A test that enters another host must call that host's own Tap with
    /// Centre, as the winning test does.
    /// </summary>
    private void Tap(Component c) => host.Tap(Centre(c));

    /// <summary>Saves a profile, Mia on easy, whose levels are locked as the worlds list first locks them.</summary>
    private static void SaveMia()
    {
        // Comes before Create, which writes its file into this folder.
        ProfileFiles.EnsureFolder();
        // The locks come from the worlds' list itself, level by level in its order, so the profile
        // follows the list when levels are added. In the scene it gives a first meadow level that
        // can be tapped.
        var worlds = WorldsManifest.Load().Worlds.Select(w => (w.Name, (IReadOnlyList<bool>)w.Levels.Select(l => l.DefaultLocked).ToArray())).ToArray();
        // A refused save stops the test here rather than later, as a world menu that never opens.
        Assert.True(ProfileFiles.Create(ProfileData.CreateNew("Mia", new Color(0, 1, 0, 1), true, worlds)));
    }

    /// <summary>
    /// The whole road without SaveMia: the profile is made through the editor, as a player would
    /// make it.
    /// </summary>
    [Fact]
    public void A_new_profile_plays_the_first_meadow_level_from_its_button_and_comes_back_to_the_menu()
    {
        var scene = MainScene.Build();
        host.RunFrames(3);
        var profiles = scene.ProfileScreen.Parts;
        var menu = scene.WorldMenu.Parts;

        // No profile yet: play opens the editor; a name typed and saved makes the profile.
        Tap(profiles.Play);
        Assert.True(profiles.EditorWindow.ActiveSelf);
        Tap(profiles.NameField);
        host.Type("Lou");
        host.Step();
        Tap(profiles.Save);
        host.Step();
        Assert.True(File.Exists(ProfileFiles.PathOf("Lou")));

        Tap(profiles.Play);
        host.Step();
        Assert.False(profiles.MainMenu.ActiveSelf);
        Assert.True(menu.Screen.ActiveSelf);
        // One entry per world. Later tests ask for the same 4 after coming back, so re-entering
        // the menu must not add worlds a second time.
        Assert.Equal(4, menu.Manager.instantiateWorld.Count);
        // The expected place is computed from the first world's own x by the function the swipe
        // uses, so the check holds if the worlds are laid out elsewhere.
        Assert.Equal(Swipe.CameraAt(menu.Manager.instantiateWorld[0].Transform.Position.X), Camera.Main!.Transform.Position);
        var first = menu.Manager.GetLevelInfo(0, 0)!;
        Assert.False(first.isLocked);
        Assert.True(menu.Manager.GetLevelInfo(0, 1)!.isLocked);

        // The level button starts its level on the stage.
        var shown = false;
        var manager = menu.Manager.worldInfos[0].levelManager!;
        // Subscribed before the button is tapped, so the event cannot be missed however early it
        // is raised.
        manager.LevelShown += () => shown = true;
        Tap(first);
        Assert.False(menu.ButtonsMenu.ActiveSelf);
        Assert.True(host.RunUntil(() => shown, 600), "the level was never shown");
        Assert.Equal("Resources/Levels/Meadow_1.xml", manager.levelPath);
        Assert.True(scene.LevelStage.Root.ActiveSelf);
        Assert.False(menu.MenuShown.ActiveSelf);
        // The level's view is ten times as high as the menu's, compared to three decimals; leaving
        // must bring the menu's size back, which is checked further down.
        Assert.Equal(10 * WorldMenu.CameraSize, Camera.Main.OrthographicSize, 3);

        // Leaving the level brings the menu back.
        manager.GoBackToMenu();
        Assert.True(host.RunUntil(() => menu.ButtonsMenu.ActiveSelf && menu.MenuShown.ActiveSelf, 600), "the menu never came back");
        Assert.Equal(WorldMenu.CameraSize, Camera.Main.OrthographicSize, 3);
        // Only errors with some text count; an empty entry in the log does not fail the test.
        Assert.DoesNotContain(host.Log.Errors, e => e.Length > 0);
    }

    /// <summary>
    /// Checks the order of a staged build: the profile screen is there after one frame, while the
    /// world menu is still null and the loader is not done.
    /// </summary>
    [Fact]
    public void The_game_shows_its_profile_screen_first_and_builds_the_rest_over_the_next_frames()
    {
        var scene = MainScene.BuildInStages();
        host.Step();
        Assert.NotNull(scene.ProfileScreen.Parts.Play);
        Assert.Null(scene.WorldMenu);
        Assert.False(scene.Loader!.Done);

        // With no profile yet, play opens the editor at once: it needs nothing of what is still to come.
        Tap(scene.ProfileScreen.Parts.Play);
        Assert.True(scene.ProfileScreen.Parts.EditorWindow.ActiveSelf);
        Assert.False(scene.Loader.Done);

        Assert.True(host.RunUntil(() => scene.Loader!.Done, 400), "the play scene never finished loading");
        Assert.NotNull(scene.WorldMenu!.Parts.Manager);
        // The play button exists before the world menu does, so its WorldManager has to be filled
        // in by a later stage. Comparing by reference shows that it got the scene's own manager
        // and not another.
        Assert.Same(scene.WorldMenu.Parts.Manager.GameObject, scene.ProfileScreen.Parts.Play.WorldManager);
        Assert.Contains(SceneLoader.LoadedLine, host.Log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Covers the press that comes too early: a profile exists, so play needs the world menu at
    /// once, and the remaining stages must be finished inside that press.
    /// </summary>
    [Fact]
    public void Play_pressed_before_the_rest_is_built_finishes_it_and_enters_the_world_menu()
    {
        SaveMia();
        var scene = MainScene.BuildInStages();
        host.RunFrames(2);
        // The precondition of the test: were loading already over after two frames, the tap below
        // would prove nothing about an early press.
        Assert.False(scene.Loader!.Done);

        Tap(scene.ProfileScreen.Parts.Play);
        // Asked straight after the tap with no frames run in between, so a press that merely
        // waited for the loader would fail.
        Assert.True(scene.Loader.Done);
        Assert.True(scene.WorldMenu.Parts.Screen.ActiveSelf);
        Assert.Equal(4, scene.WorldMenu.Parts.Manager.instantiateWorld.Count);
    }

    /// <summary>
    /// Both ways out must end in the same place, so the two rows share all their checks except the
    /// count of logged escape presses.
    /// </summary>
    [Theory]
    [InlineData("back key")]
    [InlineData("leave button")]
    public void In_a_level_the_back_key_and_the_leave_button_go_back_to_the_world_menu_once(string way)
    {
        SaveMia();
        var scene = MainScene.Build();
        host.RunFrames(3);
        var menu = scene.WorldMenu.Parts;
        var leave = scene.LevelStage.Leave;
        Tap(scene.ProfileScreen.Parts.Play);
        host.Step();
        var manager = menu.Manager.worldInfos[0].levelManager!;
        bool shown = false;
        // The wait below asks for this flag as well as the Preparation state: the event tells that
        // the level was shown, the state that it can be played.
        manager.LevelShown += () => shown = true;
        Tap(menu.Manager.GetLevelInfo(0, 0)!);
        // Hidden while the level is built, there once it can be played.
        Assert.False(leave.GameObject.ActiveInHierarchy);
        Assert.True(host.RunUntil(() => shown && scene.Core.Mode.currentState == Blockwalk.Game.Core.GameMode.States.Preparation, 900), "level 1 never became playable");
        Assert.True(leave.GameObject.ActiveInHierarchy);
        Assert.True(leave.Interactable);

        // Counted before the press, so that only the difference matters. With 2 such entries so
        // far, the back key must give 3 and the leave button must leave it at 2.
        int escapes = host.Log.Infos.Count(l => l == "Click by escape");
        if (way == "back key") host.PressBack();
        else Tap(leave);
        Assert.True(host.RunUntil(() => menu.ButtonsMenu.ActiveSelf && menu.MenuShown.ActiveSelf, 600), "the menu never came back");
        // Ten more frames give a second handling of the same press time to show itself, either as
        // another log entry or as a menu closed behind the level.
        host.RunFrames(10);

        // One press, one step back: the world menu, not the profile screen behind it.
        Assert.Equal(escapes + (way == "back key" ? 1 : 0), host.Log.Infos.Count(l => l == "Click by escape"));
        Assert.True(menu.Screen.ActiveSelf);
        Assert.False(scene.ProfileScreen.Parts.MainMenu.ActiveSelf);
        Assert.False(scene.LevelStage.Root.ActiveSelf);
        Assert.Equal(WorldMenu.CameraSize, Camera.Main!.OrthographicSize, 3);
        Assert.Equal(4, menu.Manager.instantiateWorld.Count);

        // The next press is the world menu's: back to the profile screen.
        host.PressBack();
        host.RunFrames(3);
        Assert.True(scene.ProfileScreen.Parts.MainMenu.ActiveSelf);
        Assert.False(menu.Screen.ActiveSelf);
        Assert.DoesNotContain(host.Log.Errors, e => e.Length > 0);
    }

    /// <summary>
    /// The three rows leave from the first page, after one page turn, and from the end. The number
    /// is an upper limit on the turns, since the loop stops once the story's own back button is
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(99)] // paged to the end, with its own back button shown
    public void The_back_key_leaves_a_story_from_any_page_for_the_world_menu(int pages)
    {
        SaveMia();
        var scene = MainScene.Build();
        host.RunFrames(3);
        var menu = scene.WorldMenu.Parts;
        Tap(scene.ProfileScreen.Parts.Play);
        host.Step();
        menu.Manager.PlayStory();
        host.RunFrames(5);
        // With 0 the loop does not run; with 99 it runs until StoryBack appears, whatever the
        // number of pages below that.
        for (int i = 0; i < pages && !menu.StoryBack.GameObject.ActiveInHierarchy; i++)
        {
            menu.Manager.ChangeStory();
            host.RunFrames(5);
        }
        Assert.True(menu.ButtonsStory.ActiveSelf);
        // Proves that each row is where it means to be: StoryBack must be shown for 99 and hidden
        // for 0 and 1. A story short enough to end after one turn would fail the row for 1.
        Assert.Equal(pages == 99, menu.StoryBack.GameObject.ActiveInHierarchy);

        int escapes = host.Log.Infos.Count(l => l == "Click by escape");
        host.PressBack();
        Assert.True(host.RunUntil(() => !menu.Manager.playStory, 600), "the story never ended");
        host.RunFrames(3);
        // Exactly one entry more: the press is answered once, even on the last page where the
        // story's own back button is shown too.
        Assert.Equal(escapes + 1, host.Log.Infos.Count(l => l == "Click by escape"));
        Assert.True(menu.Screen.ActiveSelf);
        Assert.True(menu.ButtonsMenu.ActiveSelf);
        Assert.False(menu.ButtonsStory.ActiveSelf);
        Assert.False(scene.ProfileScreen.Parts.MainMenu.ActiveSelf);
    }

    /// <summary>Every component of a kind in the scene, whoever made it.</summary>
    private List<T> AllInScene<T>() where T : Component
    {
        // Walks down from the scene's roots without looking at whether an object is active, so
        // hidden leftovers are found too. It takes one component of the kind per object, so two on
        // the same object would count once.
        var found = new List<T>();
        void Walk(Transform t)
        {
            if (t.GameObject.GetComponent<T>() is { } c) found.Add(c);
            foreach (var child in t.Children) Walk(child);
        }
        foreach (var root in host.Scene.Roots) Walk(root.Transform);
        return found;
    }

    [Fact]
    public void A_level_opened_on_its_own_comes_home_to_the_profile_screen_when_left()
    {
        // The program's --level: no profile chose the level and no world menu was built behind it.
        SaveMia();
        // OpenLevel gives the scene back, so the level is opened without passing through the
        // profile screen or the world menu. The wait then asks for the leave button as well, since
        // the back press below needs a level that can be left.
        var scene = MainScene.Build().OpenLevel("Mountain_1");
        Assert.True(host.RunUntil(() => scene.Core.Mode.currentState == Blockwalk.Game.Core.GameMode.States.Preparation
                                        && scene.LevelStage.Leave.GameObject.ActiveInHierarchy, 900), "the level never became playable");
        Assert.False(scene.ProfileScreen.Parts.MainMenu.ActiveSelf);
        // What a won level writes goes nowhere, and says so without an error.
        scene.WorldMenu.Parts.Manager.Save();
        Assert.Contains("Progress not saved: no profile chose this level", host.Log.Infos);
        Assert.Empty(host.Log.Errors);

        host.PressBack();
        Assert.True(host.RunUntil(() => scene.ProfileScreen.Parts.MainMenu.ActiveSelf, 600), "the profile screen never came");
        // Sixty frames after the profile screen appears, so that a world menu or stage switched on
        // late by the leaving level would be caught by the two checks below.
        host.RunFrames(60);
        Assert.False(scene.WorldMenu.Parts.Screen.ActiveSelf);
        Assert.False(scene.LevelStage.Root.ActiveSelf);
        // And it is the game's own home: play enters the world menu of the profile shown.
        Tap(scene.ProfileScreen.Parts.Play);
        host.Step();
        var menu = scene.WorldMenu.Parts;
        Assert.True(menu.Screen.ActiveSelf);
        Assert.Equal(4, menu.Manager.instantiateWorld.Count);

        // The next level is that level alone: nothing of the mountain's stays behind.
        var meadow = menu.Manager.worldInfos[0].levelManager!;
        bool shown = false;
        meadow.LevelShown += () => shown = true;
        Tap(menu.Manager.GetLevelInfo(0, 0)!);
        Assert.True(host.RunUntil(() => shown && scene.Core.Mode.currentState == Blockwalk.Game.Core.GameMode.States.Preparation, 900), "Meadow_1 never became playable");
        host.RunFrames(30);
        // Compared as sets, because the order of the walk through the scene means nothing. If the
        // meadow level has 1 piece and the mountain level left 2 behind, the scene's set holds 3
        // and the check fails.
        Assert.Equal(meadow.inventory!.Select(p => p.GetComponent<Blockwalk.Game.Core.PuzzlePieceDrag>()!).ToHashSet(), AllInScene<Blockwalk.Game.Core.PuzzlePieceDrag>().ToHashSet());
        // Of level managers only the world menu's are left, one per world.
        Assert.Equal(menu.Manager.worldInfos.Length, AllInScene<Blockwalk.Game.Level.LevelManager>().Count);
    }

    /// <summary>
    /// A missing level does not throw out of OpenLevel: it ends as a quit request, an exit code of
    /// 1 and one readable error, all within two frames.
    /// </summary>
    [Fact]
    public void A_level_opened_on_its_own_that_is_not_there_ends_the_run_with_code_1_at_once()
    {
        MainScene.Build().OpenLevel("Meadow_9");
        host.RunFrames(2);
        Assert.True(host.Runtime.QuitRequested);
        Assert.Equal(1, host.Runtime.ExitCode);
        Assert.Contains(host.Log.Errors, e => e == "Level 'Meadow_9' cannot be opened");
    }

    [Fact]
    public void The_first_and_the_last_world_go_on_mirrored_past_their_outer_edges()
    {
        SaveMia();
        var scene = MainScene.Build();
        host.RunFrames(3);
        Tap(scene.ProfileScreen.Parts.Play);
        host.Step();
        var menu = scene.WorldMenu.Parts;
        var shown = menu.Manager.instantiateWorld;
        // Half the drawn width of one world: the backdrop's width times the container's scale,
        // halved. The worlds' positions are their centres, so adding or taking away this half
        // gives their outer edges.
        float half = WorldMenu.WorldBackdrop.X * WorldMenu.ContainerScale / 2;
        // Looks at the direct children of MenuShown only; OfType drops the nulls of children that
        // have no sprite renderer.
        var ends = menu.MenuShown.Transform.Children.Select(c => c.GameObject.GetComponent<SpriteRenderer>()).OfType<SpriteRenderer>().ToList();

        Assert.Equal(2, ends.Count);
        var (before, after) = (ends.Single(e => e.Name == "BeyondFirstWorld"), ends.Single(e => e.Name == "BeyondLastWorld"));
        // The picture's inner edge must meet the world's outer edge, with neither a gap nor an
        // overlap. With a first world centred at 0 and a half of 10, the picture before it spans
        // -30 to -10: its right edge is -10 and its width 20.
        Assert.Equal(shown[0].Transform.Position.X - half, before.Bounds.Max.X, 2);
        Assert.Equal(shown[^1].Transform.Position.X + half, after.Bounds.Min.X, 2);
        foreach (var end in ends)
        {
            // The same picture as its neighbour's, turned left to right, so that what meets at the
            // seam is the same edge on both sides.
            Assert.True(end.FlipX);
            Assert.Equal(2 * half, end.Bounds.Size.X, 2);
            Assert.Equal(WorldMenu.WorldBackdrop.Y * WorldMenu.ContainerScale, end.Bounds.Size.Y, 2);
            Assert.Equal(shown[0].Transform.Position.Y, end.Bounds.Center.Y, 2);
            // Behind the worlds' canvas, and gone with the menu while a level plays.
            Assert.Equal(SortingLayers.VeryBackGround, end.SortingLayerName);
            Assert.True(end.GameObject.ActiveInHierarchy);
        }
        Assert.Same(menu.Manager.worldInfos[0].menuBackdrop, before.Sprite);
        Assert.Same(menu.Manager.worldInfos[^1].menuBackdrop, after.Sprite);
        // The ends are children of MenuShown, so switching that one object off must hide them;
        // hence the check on the hierarchy and not on their own flag.
        menu.MenuShown.SetActive(false);
        Assert.All(ends, e => Assert.False(e.GameObject.ActiveInHierarchy));
    }

    /// <summary>
    /// Projects through the camera that is main at the call and drops the depth. The result is good
    /// only for the present view, so it is taken once the level's camera is in place.
    /// </summary>
    private static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    [InlineData(false)]
    // The back key and the leave button pressed while the bear holds the goal up: the win still counts.
    [InlineData(true)]
    public void Winning_the_first_level_unlocks_the_second_on_the_menu_and_in_the_file_and_a_new_run_shows_the_same(bool leaveDuringVictory)
    {
        // A folder with a name of its own, shared by the two hosts below and by nothing else, so
        // the second run knows the first only through what was written to disk.
        var data = Path.Combine(Path.GetTempPath(), "blockwalk-road-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new HeadlessHost(new RuntimeOptions { PersistentDataPath = data }).Enter())
            {
                var scene = MainScene.Build();
                run.RunFrames(3);
                var profiles = scene.ProfileScreen.Parts;
                var menu = scene.WorldMenu.Parts;
                run.Tap(Centre(profiles.Play));
                // Typed without tapping the name field first, unlike in the first test: the editor
                // must take the typing as soon as play has opened it.
                run.Type("Lou");
                run.Step();
                run.Tap(Centre(profiles.Save));
                run.Step();
                run.Tap(Centre(profiles.Play));
                run.Step();

                var manager = menu.Manager.worldInfos[0].levelManager!;
                // A count and not a flag: 1 is the first level, 2 the next one started by the win.
                // After leaving during the victory it must still be 1.
                int shown = 0;
                manager.LevelShown += () => shown++;
                run.Tap(Centre(menu.Manager.GetLevelInfo(0, 0)!));
                Assert.True(run.RunUntil(() => shown == 1 && scene.Core.Mode.currentState == Blockwalk.Game.Core.GameMode.States.Preparation, 900), "level 1 never became playable");

                // The one block of the first meadow level fills the gap of the floor; then the goal is touched.
                var piece = manager.inventory![0].GetComponent<Blockwalk.Game.Core.PuzzlePieceDrag>()!;
                run.RunUntil(() => piece.statu == Blockwalk.Game.Core.PuzzlePieceDrag.Estatut.WaitingInGarbage, 300);
                var from = ScreenOf(PlayFixture.Grip(piece));
                // The finger holds the piece at its grip, not at its position, so the target is
                // shifted by the same offset. With the cell at (30, 40), the piece at (5, 5) and
                // the grip at (6, 7), the offset is (-1, -2) and the finger goes to (31, 42). The
                // Z = 0 applies to the offset alone, so the cell keeps its depth.
                var to = ScreenOf(scene.LevelStage.Area.Grid.CoordinateToWorldPosition(new Vector2(3, 4)) - (piece.Transform.Position - PlayFixture.Grip(piece)) with { Z = 0 });
                run.BeginTouch(0, from);
                run.Step();
                // The drag must have begun before the finger moves, so the touch is held still
                // until the piece says so.
                Assert.True(run.RunUntil(() => piece.statu == Blockwalk.Game.Core.PuzzlePieceDrag.Estatut.Draging, 30), "the piece was not picked up");
                // Eight moves, one frame each: the first goes an eighth of the way, the last lands
                // on the target itself, where the touch is then lifted.
                for (int i = 1; i <= 8; i++)
                {
                    run.MoveTouch(0, Vector2.Lerp(from, to, i / 8f));
                    run.Step();
                }
                run.EndTouch(0, to);
                // Both are needed before the goal is tapped: the piece has settled in the grid,
                // and the game is back in the state where a level is played.
                Assert.True(run.RunUntil(() => scene.Core.Mode.currentState == Blockwalk.Game.Core.GameMode.States.Preparation && piece.statu == Blockwalk.Game.Core.PuzzlePieceDrag.Estatut.WaitingPuzzleSpace, 600), "the block did not hold");
                run.Tap(ScreenOf(manager.ObjectToReach!.Transform.Position));
                if (leaveDuringVictory)
                {
                    Assert.True(run.RunUntil(() => scene.Core.Mode.currentState == Blockwalk.Game.Core.GameMode.States.FinishAnimation, 900), "the walk never reached the goal");
                    // Well into the victory, then both ways out are pressed one after the other,
                    // so a second request on top of the first is covered too.
                    run.RunFrames(30);
                    run.PressBack();
                    run.Step();
                    run.Tap(Centre(scene.LevelStage.Leave));
                    // Taken, and shown taken: the bear holds the goal up until the win is recorded, then goes.
                    Assert.Equal(Blockwalk.Game.Core.GameMode.States.FinishAnimation, scene.Core.Mode.currentState);
                    Assert.False(scene.LevelStage.Leave.Interactable);
                    Assert.True(run.RunUntil(() => menu.ButtonsMenu.ActiveSelf && menu.MenuShown.ActiveSelf, 900), "the menu never came back");
                    Assert.Equal(1, shown);
                    Assert.Equal("Resources/Levels/Meadow_1.xml", manager.levelPath);
                }
                else
                {
                    // Won: the next level starts.
                    Assert.True(run.RunUntil(() => shown == 2, 1800), "level 2 never started");
                    Assert.Equal("Resources/Levels/Meadow_2.xml", manager.levelPath);
                }
                // The file already says so.
                var stored = ProfileData.Load(ProfileFiles.PathOf("Lou"))!.difficultyData![0].worldData![0].infosLevels!;
                // The pairs read (locked, done): the first level is open and won, the second open
                // and not yet won. The file is read while this run is still going, so the save
                // cannot be waiting for the game to close.
                Assert.Equal((false, true), (stored[0].isLocked, stored[0].isDone));
                Assert.Equal((false, false), (stored[1].isLocked, stored[1].isDone));

                // A plain win goes on to level 2, which has to be left first; in the other case
                // the menu is already back.
                if (!leaveDuringVictory)
                {
                    manager.GoBackToMenu();
                    Assert.True(run.RunUntil(() => menu.ButtonsMenu.ActiveSelf && menu.MenuShown.ActiveSelf, 600), "the menu never came back");
                }
                Assert.True(menu.Manager.GetLevelInfo(0, 0)!.isDone);
                Assert.False(menu.Manager.GetLevelInfo(0, 1)!.isLocked);
                // The win opens the next level and no further: the third stays locked.
                Assert.True(menu.Manager.GetLevelInfo(0, 2)!.isLocked);
            }

            using (var again = new HeadlessHost(new RuntimeOptions { PersistentDataPath = data }).Enter())
            {
                var scene = MainScene.Build();
                again.RunFrames(3);
                Assert.Equal("Lou", ProfileSlider.ShownName(scene.ProfileScreen.Parts.ProfileButton));
                again.Tap(Centre(scene.ProfileScreen.Parts.Play));
                again.Step();
                var worlds = scene.WorldMenu.Parts.Manager;
                Assert.Equal((false, true), (worlds.GetLevelInfo(0, 0)!.isLocked, worlds.GetLevelInfo(0, 0)!.isDone));
                Assert.Equal((false, false), (worlds.GetLevelInfo(0, 1)!.isLocked, worlds.GetLevelInfo(0, 1)!.isDone));
            }
        }
        finally
        {
            // Asked first because deleting a folder that was never made throws, and from a finally
            // block that would hide the failure that led here.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Steps until the level has given the menu back, checking each frame that the level is still drawn:
    /// the stage stays on until the curtain has covered the screen. The frames it took.
    /// </summary>
    private int LeaveDrawn(MainScene scene, Blockwalk.Game.Level.LevelManager manager, int maxFrames)
    {
        // Set by the event and read at the top of each turn of the loop. The handler is a named
        // function so that the finally block can take off the very one that was added, even when
        // an assertion throws.
        bool given = false;
        void Given() => given = true;
        manager.MenuGivenBack += Given;
        try
        {
            for (int i = 0; i < maxFrames; i++)
            {
                // Comes before the check on the stage, which is already off in the frame that
                // gives the menu back. The number returned is the steps taken: 0 means that the
                // menu came back before a single one.
                if (given) return i;
                Assert.True(scene.LevelStage.Root.ActiveSelf, "the level went before the curtain covered it, at frame " + i);
                host.Step();
            }
            Assert.Fail("the level was never left");
            // Not reached, since Assert.Fail throws.
            return maxFrames;
        }
        finally { manager.MenuGivenBack -= Given; }
    }

    /// <summary>
    /// The level is left while the end of a failed walk is still playing. The test first checks
    /// that leaving is quick, then that nothing of the interrupted walk acts later.
    /// </summary>
    [Theory]
    [InlineData("back key")]
    [InlineData("leave button")]
    public void A_press_while_the_bear_shrugs_after_a_failed_walk_leaves_at_once_and_nothing_of_the_walk_follows(string way)
    {
        SaveMia();
        var scene = MainScene.Build();
        host.RunFrames(3);
        var menu = scene.WorldMenu.Parts;
        Tap(scene.ProfileScreen.Parts.Play);
        host.Step();
        var manager = menu.Manager.worldInfos[0].levelManager!;
        bool shown = false;
        manager.LevelShown += () => shown = true;
        Tap(menu.Manager.GetLevelInfo(0, 0)!);
        var mode = scene.Core.Mode;
        Assert.True(host.RunUntil(() => shown && mode.currentState == Blockwalk.Game.Core.GameMode.States.Preparation, 900), "level 1 never became playable");
        var walker = scene.LevelStage.Area.Walker;
        var path = walker.Root.GetComponent<Blockwalk.Game.Core.ResolvePath>()!;
        host.RunFrames(60);

        // The floor's gap is not filled: the walk fails, and the bear shrugs.
        host.Tap(ScreenOf(manager.ObjectToReach!.Transform.Position));
        Assert.True(host.RunUntil(() => path.IsEndLock, 900), "the walk never ended");
        host.RunFrames(30);
        if (way == "back key") host.PressBack();
        else Tap(scene.LevelStage.Leave);
        host.Step();
        Assert.True(walker.Enter.isExiting, "the press was not taken");
        Assert.False(scene.LevelStage.Leave.Interactable);

        // At once: the curtain's covering half, not the shrug's three seconds.
        Assert.InRange(LeaveDrawn(scene, manager, 120), 1, 60);
        Assert.True(host.RunUntil(() => menu.ButtonsMenu.ActiveSelf && menu.MenuShown.ActiveSelf, 600), "the menu never came back");
        // Longer than the shrug's three seconds, so whatever the walk had still to do would have
        // happened by now; the state, the music and the fade are looked at only after that.
        host.RunSeconds(4f);
        Assert.Equal(Blockwalk.Game.Core.GameMode.States.Resolve, mode.currentState);
        Assert.False(walker.Music.IsPlaying);
        Assert.False(walker.Fade.ActiveSelf);
        Assert.True(menu.ButtonsMenu.ActiveSelf);
        Assert.False(scene.LevelStage.Root.ActiveSelf);

        // The next level is played as any: the leave button answers again.
        shown = false;
        // The flag is cleared first while the handler stays attached, so the wait below needs a
        // new LevelShown and cannot pass on the one from before.
        Tap(menu.Manager.GetLevelInfo(0, 0)!);
        Assert.True(host.RunUntil(() => shown && mode.currentState == Blockwalk.Game.Core.GameMode.States.Preparation, 900), "level 1 never became playable again");
        Assert.True(scene.LevelStage.Leave.Interactable);
        Assert.False(walker.Enter.isExiting);
        Assert.DoesNotContain(host.Log.Errors, e => e.Length > 0);
    }

    [Fact]
    public void Leaving_a_level_keeps_it_drawn_until_the_curtain_covers_it()
    {
        SaveMia();
        var scene = MainScene.Build();
        host.RunFrames(3);
        var menu = scene.WorldMenu.Parts;
        Tap(scene.ProfileScreen.Parts.Play);
        host.Step();
        var manager = menu.Manager.worldInfos[0].levelManager!;
        bool shown = false;
        manager.LevelShown += () => shown = true;
        Tap(menu.Manager.GetLevelInfo(0, 0)!);
        Assert.True(host.RunUntil(() => shown && scene.Core.Mode.currentState == Blockwalk.Game.Core.GameMode.States.Preparation, 900), "level 1 never became playable");
        // The curtain is reached as the camera's first child, so this depends on the order of the
        // camera's children.
        var curtain = Camera.Main!.Transform.GetChild(0).GameObject;

        Tap(scene.LevelStage.Leave);
        int frames = LeaveDrawn(scene, manager, 120);
        // At least one frame, so the level does not vanish on the press itself, and at most 60.
        // The limit of 120 given above leaves room for a slow leave, say 80 frames, to be reported
        // here with its number.
        Assert.InRange(frames, 1, 60);
        // Given back under the curtain, which then uncovers the menu.
        Assert.True(curtain.ActiveSelf);
        // No frame has run since LeaveDrawn returned, so these checks see the very moment of the
        // handover: stage off, menu on, curtain still covering both.
        Assert.False(scene.LevelStage.Root.ActiveSelf);
        Assert.True(menu.MenuShown.ActiveSelf);
    }

    /// <summary>
    /// Sets the finished world up by hand instead of playing it: a profile with no locks whose
    /// first world is marked done throughout.
    /// </summary>
    [Fact]
    public void Back_from_the_last_level_of_a_finished_world_the_story_plays()
    {
        var scene = MainScene.Build();
        ProfileFiles.EnsureFolder();
        var worlds = WorldsManifest.Load().Worlds.Select(w => (w.Name, (IReadOnlyList<bool>)w.Levels.Select(_ => false).ToArray())).ToArray();
        var profile = ProfileData.CreateNew("Ivy", new Color(1, 0, 1, 1), true, worlds);
        foreach (var level in profile.difficultyData![0].worldData![0].infosLevels!) level.isDone = true;
        Assert.True(ProfileFiles.Create(profile));
        host.RunFrames(3);
        Tap(scene.ProfileScreen.Parts.Play);
        host.Step();
        var menu = scene.WorldMenu.Parts;
        var manager = menu.Manager.worldInfos[0].levelManager!;
        // Level numbers start at 0, so the last of 8 levels would be number 7.
        int last = menu.Manager.GetNbOfLevelPerWorld(0) - 1;

        // As the character leaves after winning the last level with the world done.
        manager.idCurrentLvl = last;
        // This flag is the level manager's request for the story; the one checked afterwards is
        // the world menu's own, which tells whether the story is playing. It is checked without
        // running a frame, so the story must start inside the call.
        manager.playStory = true;
        manager.GoBackToMenuFade();
        Assert.True(menu.Manager.playStory);
        Assert.True(menu.ButtonsStory.ActiveSelf);

        // Not the last level: no story.
        menu.Manager.ExitStory();
        // The story was ended just before, so the menu's flag starts out false again. The request
        // is made as before and only the level number differs, which shows that the request alone
        // is not enough.
        manager.idCurrentLvl = last - 1;
        manager.playStory = true;
        manager.GoBackToMenuFade();
        Assert.False(menu.Manager.playStory);
    }
}
