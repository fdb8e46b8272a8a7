/*
 * Builds the main scene in a headless host, moves through it by taps, and checks what the screen
 * rectangles and the interface's hit test report. Both tests start from Menu, which saves a
 * profile with the first world finished, builds the scene and taps play so that the world menu is
 * up. One then steps through the worlds with the next button and compares each picture with the
 * view; the other samples the screen on a grid to learn which objects would take a press, at rest
 * and during the camera's glide after a story. The shown world is read from the static
 * Swipe.currentWorld, an index into the manager's instantiateWorld.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>The world menu shows one world at a time: its picture fills the view, and only its buttons take presses.</summary>
public sealed class WorldMenuViewTests
{
    private static Vector2 Centre(Component c) => c.GetComponent<UIRect>()!.ScreenRect.Center;

    /// <summary>A profile whose first world is done, the others as the worlds list first locks them.</summary>
    private static void SaveDoneMeadow()
    {
        ProfileFiles.EnsureFolder();
        // The worlds and their first locks come from the manifest, so the profile's worlds and
        // levels line up by position with those the scene builds.
        var worlds = WorldsManifest.Load().Worlds.Select(w => (w.Name, (IReadOnlyList<bool>)w.Levels.Select(l => l.DefaultLocked).ToArray())).ToArray();
        var profile = ProfileData.CreateNew("Ivy", new Color(1, 0, 1, 1), true, worlds);
        // Only the first difficulty's first world is opened and marked done; the rest keeps the
        // manifest's locks.
        foreach (var level in profile.difficultyData![0].worldData![0].infosLevels!) (level.isDone, level.isLocked) = (true, false);
        Assert.True(ProfileFiles.Create(profile));
    }

    private static (HeadlessHost, MainScene) Menu(int width = 1920, int height = 1080)
    {
        // The order matters: the host is entered before the profile is written, and the profile is
        // on disk before the scene is built and its first frames run. The caller owns the returned
        // host and has to dispose it.
        var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height }).Enter();
        SaveDoneMeadow();
        var scene = MainScene.Build();
        host.RunFrames(3);
        host.Tap(Centre(scene.ProfileScreen.Parts.Play));
        host.RunFrames(3);
        return (host, scene);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: a
    /// neighbour starting at x 1920 beside a view ending at 1920 counts as out of sight.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Theory]
    // The picture is always letterboxed to 16 : 9; its pixel sizes round that a little either way.
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1001, 563)]
    [InlineData(641, 360)]
    public void Each_world_fills_the_view_with_its_whole_picture_and_no_neighbour_shows(int width, int height)
    {
        var (host, scene) = Menu(width, height);
        using var _ = host;
        var menu = scene.WorldMenu.Parts;
        var worlds = menu.Manager.instantiateWorld;
        var view = new Rect(0, 0, width, height);
        for (int shown = 0; shown < worlds.Count; shown++)
        {
            Assert.Equal(shown, Swipe.currentWorld);
            var backdrop = worlds[shown].GetComponent<UIImage>()!;
            var rect = backdrop.UIRect.ScreenRect;
            // Half a pixel of slack on each side absorbs the letterbox rounding: at a width of
            // 1001 the picture must reach at least x 1000.5.
            Assert.True(rect.xMin <= 0.5f && rect.yMin <= 0.5f && rect.xMax >= width - 0.5f && rect.yMax >= height - 0.5f,
                $"world {shown}'s picture covers {rect} of the {width}x{height} view");
            // All of the picture, its sun or moon whole, not stretched.
            var sprite = backdrop.Sprite!;
            Assert.Equal((sprite.Texture.Width, sprite.Texture.Height), ((int)sprite.Rect.width, (int)sprite.Rect.height));
            for (int other = 0; other < worlds.Count; other++)
                if (other != shown)
                    Assert.False(Overlaps(worlds[other].GetComponent<UIImage>()!.UIRect.ScreenRect, view), $"world {other} shows beside world {shown}");
            if (shown + 1 < worlds.Count)
            {
                host.Tap(Centre(menu.NextWorld));
                host.RunFrames(2);
            }
        }
    }

    [Fact]
    public void A_press_anywhere_reaches_only_the_shown_worlds_buttons_also_while_the_menu_glides_after_a_story()
    {
        var (host, scene) = Menu();
        using var _ = host;
        var menu = scene.WorldMenu.Parts;
        var worlds = menu.Manager.instantiateWorld;
        var ui = UIEventSystem.Current;

        // Where a press would land, over the whole screen: the world menu's own buttons or the shown world's.
        IEnumerable<GameObject> Reached()
        {
            // At 1920x1080 this tries 80 columns by 45 rows, 3600 points, so a target under 24
            // pixels in either direction can slip between them. The iterator is lazy: each
            // enumeration samples the screen anew as it is at that moment.
            for (int x = 8; x < Screen.Width; x += 24)
                for (int y = 8; y < Screen.Height; y += 24)
                    if (ui.TopTargetAt(new Vector2(x, y)) is Component c) yield return c.GameObject;
        }
        bool InWorld(GameObject o, int w) => o.Transform.IsChildOf(worlds[w].Transform);
        // The current world is read on each call, so the same check follows the menu when the
        // glide changes which world counts as shown.
        bool InAnotherWorld(GameObject o) => Enumerable.Range(0, worlds.Count).Any(w => w != Swipe.currentWorld && InWorld(o, w));

        var reached = Reached().ToList();
        // Without a hit in the first world, the next check could pass on a screen where nothing
        // takes presses.
        Assert.Contains(reached, o => InWorld(o, 0));
        Assert.DoesNotContain(reached, InAnotherWorld);

        // The meadow's story, then the glide: halfway, both worlds are in view, and the meadow's buttons are not pressed.
        menu.Manager.PlayStory();
        // Pages are turned until the story's back button shows; the limit of 20 turns keeps a
        // story that never ends from hanging the test.
        for (int i = 0; i < 20 && !menu.StoryBack.GameObject.ActiveInHierarchy; i++) menu.Manager.ChangeStory();
        host.Tap(Centre(menu.StoryBack));
        Assert.True(host.RunUntil(() => menu.Glide.GameObject.ActiveSelf, 600), "the glide never started");
        float from = Camera.Main!.Transform.Position.X, to = menu.Swipe.WorldCameraPosition(1).X;
        Assert.True(host.RunUntil(() => Camera.Main.Transform.Position.X > (from + to) / 2, 300), "the glide never got halfway");
        // The index has already moved to the second world while the camera is still on its way, so
        // the meadow now counts as another world although its buttons are in view.
        Assert.Equal(1, Swipe.currentWorld);
        var meadowLevels = worlds[0].Transform.GetChild(1);
        var inView = Enumerable.Range(0, meadowLevels.ChildCount).Select(i => meadowLevels.GetChild(i).GameObject.GetComponent<UIButton>()!)
            .Where(b => new Rect(0, 0, Screen.Width, Screen.Height).Contains(Centre(b))).ToList();
        // Assert.All passes on an empty list, so this makes sure that some meadow button is there
        // to be tested.
        Assert.NotEmpty(inView);
        Assert.All(inView, b => Assert.Null(ui.TopTargetAt(Centre(b))));
        Assert.DoesNotContain(Reached(), InAnotherWorld);
        bool launched = false;
        menu.Manager.worldInfos[0].levelManager!.LevelShown += () => launched = true;
        // The press lands on a meadow button in plain view; the 120 frames after it give a wrongly
        // started level time to show itself.
        host.Tap(Centre(inView[0]));
        host.RunFrames(120);
        Assert.False(launched);
        Assert.True(menu.ButtonsMenu.ActiveSelf);
    }
}
