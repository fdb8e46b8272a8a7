/*
 * Exercises the finished world menu frame by frame: the look of its buttons, the pages of a story,
 * swiping between worlds, and the overlay and glide that follow a story. Most tests start from
 * Built, act through the manager, the Swipe component or a button, let the host run for some
 * frames or seconds, and then read the active flags, sprites and camera position. Timed checks are
 * placed shortly before and after the moment a change is due, so they depend on the host's fixed
 * frame time. The camera and Swipe.currentWorld are shared by the pieces under test.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Worlds;

/// <summary>The level and end-of-world buttons, the story, moving between worlds and the two overlays.</summary>
public sealed class WorldMenuTests : IDisposable
{
    /// <summary>
    /// With 0.02 seconds a frame, one second of RunSeconds is about 50 frames, fine enough for the
    /// timed checks that lie 0.2 seconds apart.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost(frameTime: 0.02f).Enter();

    public WorldMenuTests() => Swipe.ResetStatics();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Writes the fixture's default profile and builds the worlds from it. A test that needs other
    /// progress repeats these steps itself, because the profile has to be changed before
    /// CreateWorlds reads it.
    /// </summary>
    private MenuFixture Built(params (string, int, int)[] worlds)
    {
        var menu = new MenuFixture(worlds);
        host.Step();
        menu.WriteProfile();
        menu.Manager.CreateWorlds();
        host.Step();
        return menu;
    }

    [Theory]
    [InlineData(true, true, false, "off", false, true)] // locked wins over done
    [InlineData(true, false, true, "off", false, true)]
    [InlineData(false, true, false, "on", true, false)]
    [InlineData(false, false, true, "on", true, false)]
    [InlineData(false, false, false, "off", true, false)]
    public void A_level_button_shows_its_lock_and_done_states(bool locked, bool done, bool shining, string picture, bool pressable, bool padlock)
    {
        var menu = Built(("Meadow", 2, 2));
        var level = menu.Level(0, 1);
        // No frame runs between these three assignments and the checks, so setting a value has to
        // update the picture, the button and the padlock at once. The lock is set last and has to
        // win over a done or shining level, as the first two rows show.
        level.isDone = done;
        level.isShining = shining;
        level.isLocked = locked;

        Assert.Equal(picture, level.GetComponent<UIImage>()!.Sprite!.Texture.Name);
        Assert.Equal(pressable, level.GetComponent<UIButton>()!.Interactable);
        Assert.Equal(padlock, level.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_end_of_world_button_follows_its_levels_with_one_log_line_per_change()
    {
        var menu = new MenuFixture(("Meadow", 3, 2));
        host.Step();
        menu.WriteProfile(change: p =>
        {
            var levels = p.difficultyData![0].worldData![0].infosLevels!;
            // Two of the three levels are done, so the end button starts locked and the one win
            // below is enough to open it.
            levels[0].isDone = levels[1].isDone = true;
        });
        menu.Manager.CreateWorlds();
        host.RunFrames(5);
        var end = menu.World(0).Transform.GetChild(2).GameObject;

        // Five frames have passed and the line is there once, so the state is logged when it
        // changes and not in each frame.
        Assert.Equal(1, host.Log.Infos.Count(l => l == "_bt is now lock Meadow"));
        Assert.False(end.GetComponent<UIButton>()!.Interactable);
        Assert.Equal(UITransition.SpriteSwap, end.GetComponent<UIButton>()!.Transition);
        Assert.True(end.Transform.GetChild(0).GameObject.ActiveSelf);

        menu.Manager.UnlockLevel(0, 2);
        host.RunFrames(5);
        Assert.Equal(1, host.Log.Infos.Count(l => l == "_bt is now unlock Meadow"));
        // The count of lock lines is still 1 after the world was completed, so the button went
        // from locked to unlocked without falling back in between.
        Assert.Equal(1, host.Log.Infos.Count(l => l == "_bt is now lock Meadow"));
        Assert.True(end.GetComponent<UIButton>()!.Interactable);
        Assert.False(end.Transform.GetChild(0).GameObject.ActiveSelf);

        // Pressing it plays the world's story.
        end.GetComponent<UIButton>()!.Click();
        Assert.True(menu.Manager.playStory);
        Assert.True(menu.Story(0).ActiveSelf);
    }

    [Fact]
    public void A_story_pages_on_and_brings_its_end_controls_and_frame_with_the_second_to_last_child()
    {
        // Three pages make four story children, the last being the closing one. The end controls
        // come with index 4 - 2 = 2, which takes two calls of ChangeStory from page 0.
        var menu = Built(("Meadow", 2, 3), ("Beach", 2, 3));
        var story = menu.Story(0);
        menu.Manager.PlayStory();

        Assert.Equal(new Vector3(0.2f, 19, -180), MenuFixture.CameraPosition);
        Assert.False(menu.ButtonsMenu.ActiveSelf);
        Assert.True(menu.ButtonsStory.ActiveSelf);
        Assert.Equal(new[] { true, false, false, false }, story.Transform.Children.Select(c => c.GameObject.ActiveSelf));
        // The first three children of a world are its picture, its levels and its end button. They
        // are hidden while the story object is shown.
        Assert.All(menu.World(0).Transform.Children.Take(3), c => Assert.False(c.GameObject.ActiveSelf));

        menu.Manager.ChangeStory();
        Assert.Equal(new[] { false, true, false, false }, story.Transform.Children.Select(c => c.GameObject.ActiveSelf));
        Assert.False(menu.Frame.ActiveSelf);
        menu.Manager.ChangeStory();
        // Three pages and a closing child: page 2 is the second-to-last child.
        Assert.True(menu.Frame.ActiveSelf);
        Assert.False(menu.ButtonsStory.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(menu.ButtonsStory.Transform.GetChild(1).GameObject.ActiveSelf);

        // Playing again while it shows starts at page 0.
        menu.Manager.PlayStory();
        Assert.Equal(0, menu.Manager.indexStory);
        Assert.Equal(new[] { true, false, false, false }, story.Transform.Children.Select(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Back_lets_the_frame_run_down_to_zero_then_the_menu_returns_and_glides_to_the_next_world()
    {
        var menu = Built(("Meadow", 2, 2), ("Beach", 2, 2));
        var frame = menu.Frame.GetComponent<UpdateTransition>()!;
        // With this value the frame rises 0.2 per second, which gives the 0.6 checked after three
        // seconds. It is set before the story starts, so the whole rise runs at that speed.
        frame.t = 2f;
        menu.Manager.PlayStory();
        menu.Manager.ChangeStory(); // page 1 of 2 pages + closing: the frame comes
        host.RunSeconds(3f);
        Assert.Equal(0.6f, frame.CurrentTime, 4);
        Assert.True(menu.Manager.playStory);

        menu.Manager.BTNBack();
        // Falling 0.2 per second from 0.6, it reaches 0 after three seconds.
        host.RunSeconds(2.9f);
        Assert.True(menu.Manager.playStory);
        host.RunSeconds(0.2f);
        Assert.False(menu.Manager.playStory);
        Assert.False(menu.Frame.ActiveSelf);
        Assert.True(menu.ButtonsMenu.ActiveSelf);
        Assert.False(menu.Story(0).ActiveSelf);
        Assert.All(menu.World(0).Transform.Children.Take(3), c => Assert.True(c.GameObject.ActiveSelf));
        // This test ends with the overlay being switched on. What the overlay does next, and the
        // glide after it, is followed in the test of the transition after a story.
        Assert.True(menu.TransitionOut.ActiveSelf);
    }

    [Fact]
    public void Replay_starts_the_story_again_at_page_zero()
    {
        var menu = Built(("Meadow", 2, 2));
        menu.Manager.PlayStory();
        // Two pages and the closing child make page 1 the second-to-last, so the frame and the end
        // controls are already out when replay is pressed. Replay has to take both back and still
        // keep playStory true.
        menu.Manager.ChangeStory();
        host.RunSeconds(0.5f);
        menu.Manager.BTNReplay();
        host.RunSeconds(0.5f);

        Assert.True(menu.Manager.playStory);
        Assert.False(menu.Frame.ActiveSelf);
        Assert.Equal(0, menu.Manager.indexStory);
        Assert.True(menu.Story(0).Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(menu.ButtonsStory.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_world_without_a_story_hides_its_menu_and_leaves_the_menu_buttons_as_they_were()
    {
        // A page count of -1 gives a world without a story, while the other tests use 2 or 3
        // pages.
        var menu = Built(("Meadow", 2, -1));
        menu.Manager.PlayStory();

        Assert.All(menu.World(0).Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.True(menu.ButtonsMenu.ActiveSelf);
        Assert.True(menu.ButtonBack.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(3, 0, false, true)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 2, true, false)]
    public void The_previous_and_next_buttons_show_only_where_there_is_a_world(int worlds, int current, bool prev, bool next)
    {
        var menu = Built(Enumerable.Range(0, worlds).Select(i => ("W" + i, 2, 2)).ToArray());
        // SwipeLeft goes to the next world, so the loop makes as many swipes as the index wanted,
        // with a frame after each.
        for (int i = 0; i < current; i++)
        {
            menu.Swipe.SwipeLeft();
            host.Step();
        }
        Assert.Equal(current, Swipe.currentWorld);
        Assert.Equal(prev, menu.Swipe.BTN_PrevWorld!.ActiveSelf);
        Assert.Equal(next, menu.Swipe.BTN_NextWorld!.ActiveSelf);
        Assert.Equal(menu.World(current).Transform.Position.X, MenuFixture.CameraPosition.X);
    }

    [Fact]
    public void Going_past_either_end_keeps_the_world_and_puts_the_camera_at_the_edge()
    {
        var menu = Built(("A", 2, 2), ("B", 2, 2), ("C", 2, 2));
        // The camera is checked without a frame in between, so a swipe that finds no further world
        // has to place it at once.
        menu.Swipe.SwipeRight();
        Assert.Equal(0, Swipe.currentWorld);
        Assert.Equal(new Vector3(0.2f, 19, -180), MenuFixture.CameraPosition);

        menu.Swipe.SwipeLeft();
        host.Step();
        menu.Swipe.SwipeLeft();
        host.Step();
        // World 2 is the last of three, so this third swipe has nowhere to go. The worlds are 8.3
        // apart and the first view is at 0.2, so the camera stays at 2 * 8.3 + 0.2 = 16.8.
        menu.Swipe.SwipeLeft();
        Assert.Equal(2, Swipe.currentWorld);
        Assert.Equal(2 * 8.3f + 0.2f, MenuFixture.CameraPosition.X, 4);
    }

    [Fact]
    public void The_transition_after_a_story_rises_to_one_then_glides_the_camera_to_the_next_world()
    {
        var menu = Built(("A", 2, 2), ("B", 2, 2));
        var glideObject = new GameObject("Glide");
        // The glide object is switched off before its component is added, so nothing moves until
        // the overlay activates it at its end.
        glideObject.SetActive(false);
        var glide = glideObject.AddComponent<SwipeNewWorld>();
        glide.swipe = menu.Swipe.GameObject;
        var overlay = menu.TransitionOut.AddComponent<UpdateTransitionOut>();
        overlay.tMAX = 0.2f;
        overlay.tMIN = 1f;
        overlay.t = 0.8f;
        overlay.SwipeNewWorld = glideObject;

        menu.TransitionOut.SetActive(true);
        // With the settings above, the overlay ends between 0.7 and 0.9 seconds after it was
        // switched on. The first check finds it still there and world 0 current, the second finds
        // it gone.
        host.RunSeconds(0.7f);
        Assert.True(menu.TransitionOut.ActiveSelf);
        Assert.Equal(0, Swipe.currentWorld);
        host.RunSeconds(0.2f);
        Assert.False(menu.TransitionOut.ActiveSelf);
        Assert.True(glideObject.ActiveSelf);
        // The current world changes as the glide begins, well before the camera has arrived there.
        Assert.Equal(1, Swipe.currentWorld);

        host.RunSeconds(3f);
        Assert.Equal(Swipe.CameraAt(menu.World(1).Transform.Position.X), MenuFixture.CameraPosition);
        // There, it lets go: a camera moved on (into a level) stays where it was put.
        Assert.False(glideObject.ActiveSelf);
        Camera.Main!.Transform.Position = new Vector3(0, -11, -190);
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(0, -11, -190), MenuFixture.CameraPosition);
    }

    [Fact]
    public void A_glide_cut_short_leaves_the_camera_on_the_next_world()
    {
        var menu = Built(("A", 2, 2), ("B", 2, 2));
        var glideObject = new GameObject("Glide");
        var glide = glideObject.AddComponent<SwipeNewWorld>();
        glide.swipe = menu.Swipe.GameObject;
        int arrived = 0;
        glide.Arrived = () => arrived++;
        glide.NextWorld();
        host.RunSeconds(0.2f);
        // After 0.2 seconds the camera is still on its way. Without this check the test would also
        // pass if the glide had already finished by itself.
        Assert.NotEqual(Swipe.CameraAt(menu.World(1).Transform.Position.X), MenuFixture.CameraPosition);

        // A level button pressed on the way hides the menu, and the glide with it.
        glideObject.SetActive(false);
        // No frame runs after the object is switched off, so that step itself has to put the
        // camera on the target and call Arrived.
        Assert.Equal(Swipe.CameraAt(menu.World(1).Transform.Position.X), MenuFixture.CameraPosition);
        Assert.Equal(1, arrived);
        // Switching the object on again must not take up the old glide: the camera stays where it
        // was put and Arrived is not called a second time.
        glideObject.SetActive(true);
        Camera.Main!.Transform.Position = new Vector3(0, -11, -190);
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(0, -11, -190), MenuFixture.CameraPosition);
        Assert.Equal(1, arrived);
    }

    [Theory]
    [InlineData("x--", "Resources/Levels/Forest_2.xml")] // the first level not done, locked as it is
    [InlineData("---", "Resources/Levels/Forest_1.xml")]
    [InlineData("xxx", null)] // every level done: the story
    public void The_world_picture_starts_the_first_level_not_done_or_the_story(string done, string? started)
    {
        var menu = new MenuFixture(("Forest", 3, 2));
        host.Step();
        menu.WriteProfile(change: p =>
        {
            var levels = p.difficultyData![0].worldData![0].infosLevels!;
            // The locks are left as a new profile has them. For "x--" the first level not done is
            // index 1, which is locked, and it is started all the same as Forest_2, since the
            // names count from 1.
            for (int j = 0; j < 3; j++) levels[j].isDone = done[j] == 'x';
        });
        menu.Manager.CreateWorlds();
        host.Step();
        var picture = menu.World(0).Transform.GetChild(0).GameObject;
        var effect = picture.AddComponent<ButtonEffect>();
        effect.LevelsMenu = menu.World(0).Transform.GetChild(1).GameObject;
        var manager = menu.Manager.worldInfos[0].levelManager!;

        effect.ApplyEffect();

        Assert.Equal(started is null, menu.Manager.playStory);
        Assert.Equal(started is null, effect.allLevelsChecked);
        if (started is not null) Assert.Equal(started, manager.levelPath);
    }
}
