/*
 * Checks how the world menu is built from a profile and written back to it: button places and
 * names, progress going from file to buttons and back, and broken files, missing entries or
 * indexes out of range. A test gets a MenuFixture from Menu, writes a profile file, calls
 * CreateWorlds, then looks at the game objects or reads the file again. That order matters,
 * because CreateWorlds takes its state from what is already on disk. Swipe keeps the current world
 * in a static field, so it is reset before a test starts.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Worlds;

public sealed class WorldManagerTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    /// <summary>
    /// The host field is initialised before this body runs, so the statics are reset with a host
    /// already entered. Without the reset, a world reached in one test would be the starting world
    /// of the next.
    /// </summary>
    public WorldManagerTests() => Swipe.ResetStatics();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each tuple gives a world's name, its number of levels and its number of story pages. No
    /// profile is written here, so that a test can first change worldInfos or the profile itself.
    /// </summary>
    private MenuFixture Menu(params (string, int, int)[] worlds)
    {
        var menu = new MenuFixture(worlds);
        host.Step();
        return menu;
    }

    [Fact]
    public void A_world_of_five_levels_places_its_buttons_from_left_to_right()
    {
        var menu = Menu(("Meadow", 5, 2), ("Beach", 3, 2));
        menu.WriteProfile();
        menu.Manager.CreateWorlds();

        // The buttons stand 1.6 apart starting at -4.1, so the fifth is at -4.1 + 4 * 1.6 = 2.3.
        // The values are rounded to four decimals because float steps do not land exactly on them.
        var xs = Enumerable.Range(0, 5).Select(j => menu.Level(0, j).Transform.LocalPosition.X).ToArray();
        Assert.Equal(new[] { -4.1f, -2.5f, -0.9f, 0.7f, 2.3f }, xs.Select(x => MathF.Round(x, 4)));
        Assert.All(Enumerable.Range(0, 5), j => Assert.Equal(1.2f, menu.Level(0, j).Transform.LocalPosition.Y));

        // The world objects sit side by side, named and tagged for the buttons that look for them.
        Assert.Equal(new[] { "Meadow", "Beach" }, menu.Manager.instantiateWorld.Select(w => w.Name));
        Assert.Equal(1.8f, menu.World(1).Transform.LocalPosition.X);
        Assert.Equal("BD Beach", menu.World(1).Transform.GetChild(0).Name);
        Assert.Equal("LevelsBeach", menu.World(1).Transform.GetChild(1).Name);
        Assert.Equal(WorldManager.LevelsTag, menu.World(1).Transform.GetChild(1).GameObject.Tag);
        Assert.Equal(WorldManager.StoryTag, menu.Story(1).Tag);
        Assert.False(menu.Story(1).ActiveSelf);
        Assert.Same(menu.Container.Transform, menu.World(0).Transform.Parent);

        // The end-of-world button lights up when pressed and greys out while it cannot be, its padlock sized to it.
        var end = menu.World(1).Transform.GetChild(2);
        var endButton = end.GameObject.GetComponent<UIButton>()!;
        Assert.Equal(("on", "on", "off", "on"),
            (endButton.HighlightedSprite?.Texture.Name, endButton.PressedSprite?.Texture.Name, endButton.DisabledSprite?.Texture.Name,
             end.GameObject.GetComponent<UIImage>()!.Sprite?.Texture.Name));
        Assert.Equal(new Vector3(0.35f, 0.35f, WorldManager.WorldDepth), end.GetChild(0).LocalScale);
    }

    [Theory]
    [InlineData(true, true, "Meadow_1_Easy")]
    [InlineData(false, true, "Meadow_1_Hard")]
    [InlineData(true, false, "Meadow_1")]
    [InlineData(false, false, "Meadow_1")]
    public void A_level_with_two_difficulties_is_named_after_the_profiles_choice(bool isEasy, bool multi, string expected)
    {
        var menu = Menu(("Meadow", 2, 2));
        // The flag has to be set before CreateWorlds, which gives the buttons their names. Without
        // it the name has no difficulty suffix, yet the manager still takes its difficulty from
        // the profile: the last row gives "Meadow_1" and difficulty 1.
        menu.Manager.worldInfos[0].levelsInfos[0].multiDifficulty = multi;
        menu.WriteProfile(isEasy: isEasy);
        menu.Manager.CreateWorlds();

        Assert.Equal(expected, menu.Level(0, 0).Name);
        Assert.Equal(isEasy ? 0 : 1, menu.Manager.difficulty);
    }

    [Fact]
    public void The_buttons_show_the_progress_of_the_profiles_difficulty()
    {
        var menu = Menu(("Meadow", 3, 2));
        // Index 0 of difficultyData is easy and index 1 is hard. Level 2 is done in the easy data
        // and untouched in the hard data, so a menu that read the wrong set would show it done.
        menu.WriteProfile(isEasy: false, change: p =>
        {
            // The easy progress must not leak into a hard profile's menu.
            p.difficultyData![0].worldData![0].infosLevels![2].isDone = true;
            var hard = p.difficultyData[1].worldData![0].infosLevels!;
            hard[0].isDone = true;
            hard[1].isLocked = false;
        });
        menu.Manager.CreateWorlds();
        host.Step();

        // The pairs are (isLocked, isDone). Level 0 starts unlocked and was set done, level 1 was
        // unlocked by hand, and level 2 keeps the lock a new profile gives it.
        Assert.Equal(new[] { (false, true), (false, false), (true, false) },
            Enumerable.Range(0, 3).Select(j => (menu.Level(0, j).isLocked, menu.Level(0, j).isDone)));
        Assert.Equal(menu.On, menu.Level(0, 0).GetComponent<UIImage>()!.Sprite);
        Assert.False(menu.Level(0, 2).GetComponent<UIButton>()!.Interactable);
    }

    [Theory]
    // done before (levels 0..2), won level → result, done after, locked after
    [InlineData("---", 0, false, "x--", "o-L")] // level 1 unlocked, level 2 still locked
    [InlineData("xx-", 2, true, "xxx", "oLL")] // the last level unlocks nothing
    [InlineData("-x-", 2, false, "-xx", "oLL")]
    [InlineData("x--", 0, false, "x--", "o-L")] // a done level won again stays done and unlocks the next again
    public void Winning_a_level_marks_it_done_unlocks_the_next_and_reaches_the_file(string before, int won, bool result, string doneAfter, string lockedAfter)
    {
        var menu = Menu(("Meadow", 3, 2), ("Beach", 2, 2));
        menu.WriteProfile(change: p =>
        {
            var levels = p.difficultyData![0].worldData![0].infosLevels!;
            // Just the done marks are set, so levels 1 and 2 keep their starting lock even where
            // they are done. That is why the row "xx-" ends as "oLL": winning the last level has
            // no next one to unlock.
            for (int j = 0; j < 3; j++) levels[j].isDone = before[j] == 'x';
            // Beach's progress and the hard progress stay as they are.
            p.difficultyData[0].worldData![1].infosLevels![1].isDone = true;
            p.difficultyData[1].worldData![0].infosLevels![2].isLocked = false;
        });
        menu.Manager.CreateWorlds();
        host.Step();

        // The result is true when the win leaves the whole world done. Winning level 2 after "-x-"
        // gives "-xx" and false, since level 0 is still open.
        Assert.Equal(result, menu.Manager.UnlockLevel(0, won));

        // Save is not called in this test, so finding the win in the file shows that UnlockLevel
        // wrote it there itself.
        var stored = menu.ReadProfile();
        var meadow = stored.difficultyData![0].worldData![0].infosLevels!;
        Assert.Equal(doneAfter, string.Concat(meadow.Select(l => l.isDone ? 'x' : '-')));
        // Level 0 starts unlocked; 'o' marks it so the strings read left to right.
        Assert.Equal(lockedAfter, string.Concat(meadow.Select((l, j) => j == 0 && !l.isLocked ? 'o' : l.isLocked ? 'L' : '-')));
        Assert.True(stored.difficultyData[0].worldData![1].infosLevels![1].isDone);
        Assert.False(stored.difficultyData[1].worldData![0].infosLevels![2].isLocked);
        Assert.False(stored.difficultyData[1].worldData![0].infosLevels![0].isDone);
    }

    [Fact]
    public void Saving_writes_a_button_shown_locked_as_locked_and_leaves_worlds_without_an_entry_alone()
    {
        var menu = Menu(("Meadow", 2, 2), ("Secret", 2, 2));
        menu.WriteProfile(change: p =>
        {
            // Secret loses its entry in the easy data, the set this menu shows. Level 1 of Meadow
            // is stored as unlocked, so a lock found in the file later can have come from the
            // button alone.
            p.difficultyData![0].worldData!.RemoveAt(1);
            p.difficultyData[0].worldData![0].infosLevels![1].isLocked = false;
        });
        menu.Manager.CreateWorlds();
        host.Step();
        // A world the profile does not know shows all its levels open.
        Assert.False(menu.Level(1, 1).isLocked);

        // The lock is changed on the button after the menu was built, and Save has to carry it
        // into the file.
        menu.Level(0, 1).isLocked = true;
        menu.Manager.Save();

        var stored = menu.ReadProfile().difficultyData![0].worldData!;
        Assert.True(stored[0].infosLevels![1].isLocked);
        // One entry is left, so Save did not add one for Secret although its buttons are on the
        // menu.
        Assert.Single(stored);
    }

    [Fact]
    public void An_unreadable_profile_builds_no_world_and_saves_nothing()
    {
        var menu = Menu(("Meadow", 2, 2));
        ProfileFiles.EnsureFolder();
        // The XML breaks off with both elements open, so it cannot be parsed. The same text is
        // compared after Save, which shows that a profile that failed to load is not overwritten.
        File.WriteAllText(ProfileFiles.PathOf("Broken"), "<ProfileData><name>");
        menu.ShowProfile("Broken");

        menu.Manager.CreateWorlds();
        Assert.Empty(menu.Manager.instantiateWorld);
        Assert.Contains(host.Log.Errors, e => e.Contains("Broken"));

        menu.Manager.Save();
        Assert.Equal("<ProfileData><name>", File.ReadAllText(ProfileFiles.PathOf("Broken")));
    }

    [Fact]
    public void Destroying_the_worlds_removes_them_and_the_menu_reopens_on_the_world_last_shown()
    {
        var menu = Menu(("Meadow", 2, 2), ("Beach", 2, 2), ("Night", 2, 2));
        menu.WriteProfile();
        menu.Manager.CreateWorlds();
        host.Step();
        // Two swipes with a frame after each lead from world 0 to world 2, the last of the three.
        menu.Swipe.SwipeLeft();
        host.Step();
        menu.Swipe.SwipeLeft();
        host.Step();
        Assert.Equal(2, Swipe.currentWorld);

        // What a world's level manager built (its pieces and goal) goes with the worlds.
        var levelManager = menu.Manager.worldInfos[1].levelManager!;
        var piece = new GameObject("Blockx1(Clone)");
        var goal = new GameObject("Objectif");
        levelManager.inventory = new List<GameObject> { piece };
        levelManager.ObjectToReach = goal;

        menu.Manager.DestroyWorlds();
        host.Step();
        Assert.DoesNotContain(menu.Container.Transform.Children, c => c.GameObject.Tag == WorldManager.WorldTag);
        Assert.True(piece.IsDestroyed && goal.IsDestroyed);

        menu.Manager.CreateWorlds();
        host.Step();
        // The index outlives DestroyWorlds because it is static, and the rebuilt menu has to put
        // the camera back on that world.
        Assert.Equal(2, Swipe.currentWorld);
        Assert.Equal(menu.World(2).Transform.Position.X, MenuFixture.CameraPosition.X);
    }

    [Theory]
    // a world and a level that are not there: no button, no level count, and a win there changes nothing
    [InlineData(-1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 3)]
    public void A_world_or_level_out_of_range_has_no_button_and_a_win_there_changes_nothing(int world, int level)
    {
        var menu = Menu(("Meadow", 3, 2), ("Beach", 2, 2));
        menu.WriteProfile();
        menu.Manager.CreateWorlds();
        host.Step();
        var before = File.ReadAllText(ProfileFiles.PathOf("Ana"));

        Assert.Null(menu.Manager.GetLevelInfo(world, level));
        // The rows with level 0 are those with world -1 or 2, where the count is 0. The other two
        // rows use world 0, which has three levels whatever level is asked for.
        if (level == 0) Assert.Equal(0, menu.Manager.GetNbOfLevelPerWorld(world));
        if (world is 0 or 1) Assert.Equal(new[] { 3, 2 }[world], menu.Manager.GetNbOfLevelPerWorld(world));
        // The win is tried for a missing world and for level -1. The row (0, 3) goes past this
        // block and checks the missing button, the count and the story.
        if (world != 0 || level < 0)
        {
            menu.Manager.UnlockLevel(world, level);
            Assert.Equal(before, File.ReadAllText(ProfileFiles.PathOf("Ana")));
            Assert.All(new[] { (0, 0), (0, 1), (0, 2), (1, 0), (1, 1) }, c => Assert.False(menu.Level(c.Item1, c.Item2).isDone));
        }

        // A story asked for on a world that is not there shows nothing and keeps the menu.
        Swipe.currentWorld = world < 0 ? -1 : 2;
        menu.Manager.PlayStory();
        Assert.True(menu.ButtonsMenu.ActiveSelf);
        Assert.False(menu.Story(0).ActiveSelf || menu.Story(1).ActiveSelf);
    }
}
