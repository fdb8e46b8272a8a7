/*
 * These tests drive a headless host through the end of the first world: its story, the way out,
 * and the glide to the second world. Each saves a profile with the first world done, then builds
 * the main scene and taps Play. One test plays the same level in two separate hosts, with and
 * without the story before it, and compares the two framings. The others follow repeated taps at
 * one place and compare the rectangles of the story's buttons. Current world and main camera are
 * static, so the helpers read them without being handed them.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>The road through a world's end: its story, the glide to the next world, and that world's levels.</summary>
public sealed class StoryRoadTests
{
    private static Vector2 Centre(Component c) => c.GetComponent<UIRect>()!.ScreenRect.Center;

    /// <summary>What a level shows where: the camera, the grid's corners and the strip, in the picture's pixels.</summary>
    private sealed record Framing(Vector3 Camera, float Size, Vector2 FirstCell, Vector2 LastCell, Vector2 Strip, Vector2 StripFrame, bool MenuShown);

    /// <summary>
    /// Projected points are rounded to whole pixels so that tiny float differences do not count.
    /// The camera's position and size are kept as they are, so those must match exactly. Cells (0,
    /// 0) and (7, 4) are opposite corners of the grid.
    /// </summary>
    private static Framing Frame(MainScene scene)
    {
        var cam = Camera.Main!;
        Vector2 Screen(Vector3 w)
        {
            var s = cam.WorldToScreenPoint(w);
            return new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
        }
        var area = scene.LevelStage.Area;
        return new Framing(cam.Transform.Position, cam.OrthographicSize,
            Screen(area.Grid.CoordinateToWorldPosition(Vector2.Zero)), Screen(area.Grid.CoordinateToWorldPosition(new Vector2(7, 4))),
            Screen(area.Inventory.Transform.Position), Screen(area.Decor.Floor.CadreInventory!.Transform.Position),
            scene.WorldMenu.Parts.MenuShown.ActiveSelf);
    }

    /// <summary>A profile whose first world is done, the others as the worlds list first locks them.</summary>
    private static void SaveDoneMeadow()
    {
        ProfileFiles.EnsureFolder();
        var worlds = WorldsManifest.Load().Worlds.Select(w => (w.Name, (IReadOnlyList<bool>)w.Levels.Select(l => l.DefaultLocked).ToArray())).ToArray();
        var profile = ProfileData.CreateNew("Ivy", new Color(1, 0, 1, 1), true, worlds);
        // Only the first world under the first difficulty is changed; every other level keeps the
        // lock given by the manifest.
        foreach (var level in profile.difficultyData![0].worldData![0].infosLevels!) (level.isDone, level.isLocked) = (true, false);
        Assert.True(ProfileFiles.Create(profile));
    }

    /// <summary>
    /// The menu must already be on world 1, whichever way it got there. The framing is read only
    /// once the level can be played.
    /// </summary>
    private static Framing PlayFirstLevelOfBeach(HeadlessHost host, MainScene scene)
    {
        var menu = scene.WorldMenu.Parts;
        Assert.Equal(1, Swipe.currentWorld);
        var manager = menu.Manager.worldInfos[1].levelManager!;
        bool shown = false;
        // Subscribed before the tap, so the event cannot be missed even if it is raised during it.
        manager.LevelShown += () => shown = true;
        host.Tap(Centre(menu.Manager.GetLevelInfo(1, 0)!));
        // The order matters: the inventory is read only after the level has been shown and
        // preparation has begun.
        Assert.True(host.RunUntil(() => shown && scene.Core.Mode.currentState == GameMode.States.Preparation
                                        && manager.inventory!.All(p => p.GetComponent<PuzzlePieceDrag>()!.statu == PuzzlePieceDrag.Estatut.WaitingInGarbage), 1200),
            "Beach_1 never became playable");
        // Extra frames let any movement that outlasts the condition end before measuring.
        host.RunFrames(60);
        return Frame(scene);
    }

    /// <summary>
    /// Only "back key" is compared in the test; any other string added here would take the button's
    /// branch.
    /// </summary>
    public static TheoryData<string> WaysOut => new() { "back button", "back key" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void After_a_story_the_next_worlds_first_level_is_framed_as_when_opened_from_the_menu(string wayOut)
    {
        Framing straight, afterStory;
        using (var host = new HeadlessHost().Enter())
        {
            SaveDoneMeadow();
            var scene = MainScene.Build();
            host.RunFrames(3);
            host.Tap(Centre(scene.ProfileScreen.Parts.Play));
            host.Step();
            host.Tap(Centre(scene.WorldMenu.Parts.NextWorld));
            host.RunFrames(3);
            straight = PlayFirstLevelOfBeach(host, scene);
        }
        using (var host = new HeadlessHost().Enter())
        {
            SaveDoneMeadow();
            var scene = MainScene.Build();
            host.RunFrames(3);
            var menu = scene.WorldMenu.Parts;
            host.Tap(Centre(scene.ProfileScreen.Parts.Play));
            host.Step();
            host.RunFrames(3);
            // The meadow's book, its pages, then the way out.
            host.Tap(Centre(menu.Manager.instantiateWorld[0].Transform.GetChild(2).GameObject.GetComponent<UIButton>()!));
            Assert.True(menu.Manager.playStory);
            // The loop stops when the way out appears. If 20 taps do not bring it, the assertion
            // below fails instead of the test hanging.
            for (int i = 0; i < 20 && !menu.StoryBack.GameObject.ActiveInHierarchy; i++)
            {
                host.RunFrames(30);
                host.Tap(Centre(menu.NextPage));
            }
            host.RunFrames(150);
            Assert.True(menu.StoryBack.GameObject.ActiveInHierarchy);
            if (wayOut == "back key") host.PressBack();
            else host.Tap(Centre(menu.StoryBack));
            Assert.True(host.RunUntil(() => !menu.Manager.playStory, 600), "the story never ended");
            // The world's index alone does not prove arrival, so the camera must also be within
            // 0.01 of that world's position.
            Assert.True(host.RunUntil(() => Swipe.currentWorld == 1
                                            && Vector3.Distance(Camera.Main!.Transform.Position, menu.Swipe.WorldCameraPosition(1)) < 0.01f, 600),
                "the menu never glided to the beach");
            host.RunFrames(30);
            afterStory = PlayFirstLevelOfBeach(host, scene);
        }
        // Record equality compares all seven values at once.
        Assert.Equal(straight, afterStory);
    }

    [Fact]
    public void Tapping_on_where_next_page_is_goes_through_the_story_and_out_never_round_it_again()
    {
        using var host = new HeadlessHost().Enter();
        SaveDoneMeadow();
        var scene = MainScene.Build();
        host.RunFrames(3);
        var menu = scene.WorldMenu.Parts;
        host.Tap(Centre(scene.ProfileScreen.Parts.Play));
        host.RunFrames(3);
        host.Tap(Centre(menu.Manager.instantiateWorld[0].Transform.GetChild(2).GameObject.GetComponent<UIButton>()!));
        Assert.True(menu.Manager.playStory);
        // Read once, while the button is shown, so that later taps land on the same point whatever
        // is there by then.
        var next = menu.NextPage.GetComponent<UIRect>()!.ScreenRect;

        // A child taps on at the same place, a little faster than the pages turn, and goes on tapping.
        int pagesSeen = 0, lastPage = 0;
        for (int tap = 0; tap < 12 && menu.Manager.playStory; tap++)
        {
            host.Tap(next.Center);
            host.RunFrames(20);
            // The index may stay the same between taps, but may fall only once the story is over:
            // 2 then 0 fails while it still plays.
            Assert.True(menu.Manager.indexStory >= lastPage || !menu.Manager.playStory, "the story started again at tap " + tap);
            lastPage = menu.Manager.indexStory;
            // The highest index is kept because the last one read may come from after the story's
            // end.
            pagesSeen = Math.Max(pagesSeen, lastPage);
        }
        Assert.True(host.RunUntil(() => !menu.Manager.playStory, 600), "the story never ended");
        // The expected index comes from the scene: if the world's last child has 6 children, 4
        // must be reached.
        Assert.Equal(menu.Manager.instantiateWorld[0].Transform.GetChild(menu.Manager.instantiateWorld[0].Transform.ChildCount - 1).ChildCount - 2, pagesSeen);
        Assert.True(host.RunUntil(() => Swipe.currentWorld == 1 && !menu.Glide.GameObject.ActiveSelf, 600), "the menu never went on to the next world");
        Assert.True(menu.ButtonsMenu.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "UI/Button_NextWorld")]
    [InlineData(3, "UI/Button_LeaveLevel")] // the last world: the menu stays on it
    public void The_way_on_at_a_storys_end_is_where_next_page_was_as_large_and_replay_is_far_from_it(int world, string picture)
    {
        using var host = new HeadlessHost().Enter();
        SaveDoneMeadow();
        var scene = MainScene.Build();
        host.RunFrames(3);
        var menu = scene.WorldMenu.Parts;
        host.Tap(Centre(scene.ProfileScreen.Parts.Play));
        host.RunFrames(3);
        // Zero swipes stay on the first world; three reach index 3. The story is then started and
        // turned by direct calls, not taps.
        for (int i = 0; i < world; i++) menu.Swipe.SwipeLeft();
        menu.Manager.PlayStory();
        // Taken before the pages turn, since the button is hidden by the end.
        var next = menu.NextPage.GetComponent<UIRect>()!.ScreenRect;
        for (int i = 0; i < 20 && !menu.StoryBack.GameObject.ActiveInHierarchy; i++) menu.Manager.ChangeStory();
        host.Step();

        var on = menu.StoryBack.GetComponent<UIRect>()!.ScreenRect;
        var replay = menu.Replay.GetComponent<UIRect>()!.ScreenRect;
        Assert.False(menu.NextPage.GameObject.ActiveInHierarchy);
        // Exact equality is what lets a child tapping on at one point leave the story.
        Assert.Equal((next.Center, next.Size), (on.Center, on.Size));
        Assert.Equal(on.Size, replay.Size);
        // On a screen 1000 wide, the centres must be more than 500 apart.
        Assert.True(Vector2.Distance(on.Center, replay.Center) > 0.5f * Screen.Width, "replay is next to the way on");
        Assert.Same(Resources.Load<Sprite>(picture), menu.StoryBack.GetComponent<UIImage>()!.Sprite);
    }
}
