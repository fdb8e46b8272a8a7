/*
 * Wires up by hand the objects that WorldManager and Swipe refer to, and describes the worlds from
 * short tuples of name, level count and story pages. The constructor only creates and connects; it
 * runs no frames and writes no profile. WriteProfile seeds a profile from the same world list,
 * saves it and puts its name on the profile button. World and Story read the manager's
 * instantiateWorld, so they need the manager to have built its worlds first.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Worlds;

/// <summary>
/// A small world menu of worlds made up for a test: a world container whose first child holds the world manager
/// with the play scene's own world and level templates, the profile button, the swipe with its two buttons, the
/// menu and story controls, and a profile file in the host's data folder.
/// </summary>
public sealed class MenuFixture
{
    public readonly GameObject Container;
    public readonly WorldManager Manager;
    public readonly Swipe Swipe;
    public readonly GameObject ProfileButton;
    public readonly GameObject ButtonsMenu, ButtonBack, ButtonsStory, Frame, TransitionOut;
    /// <summary>
    /// The same two sprites serve all levels of a fixture, so a test can tell a level's icon state
    /// by comparing with On or Off.
    /// </summary>
    public readonly Sprite On = Sprite.Create(new Texture2D(4, 4) { Name = "on" }, 100);
    public readonly Sprite Off = Sprite.Create(new Texture2D(4, 4) { Name = "off" }, 100);

    public MenuFixture(params (string name, int levels, int storyPages)[] worlds)
    {
        // The tag is what lets Camera.Main find this camera, and CameraPosition depends on that.
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();

        ProfileButton = new GameObject("Profile button");
        ProfileButton.AddComponent<UIImage>();
        ProfileButton.AddComponent<UIButton>();
        // The text has to stay on the button's first child, because ShowProfile writes to child 0.
        new GameObject("Name", ProfileButton.Transform).AddComponent<UIText>();

        ButtonsMenu = new GameObject("ButtonsMenu");
        ButtonBack = new GameObject("ButtonBack");
        ButtonsStory = new GameObject("ButtonsStory");
        _ = new GameObject("Next page", ButtonsStory.Transform);
        _ = new GameObject("End controls", ButtonsStory.Transform);
        Frame = new GameObject("Frame");
        Frame.SetActive(false);
        TransitionOut = new GameObject("TransitionOut");
        TransitionOut.SetActive(false);

        Container = new GameObject("Worlds");
        var managerObject = new GameObject("WorldManager", Container.Transform);
        Manager = managerObject.AddComponent<WorldManager>();
        var frame = Frame.AddComponent<UpdateTransition>();
        frame.WorldManager = managerObject;

        var swipeObject = new GameObject("Swipe");
        Swipe = swipeObject.AddComponent<Swipe>();
        Swipe.WorldManager = Manager;
        Swipe.BTN_PrevWorld = new GameObject("Prev");
        Swipe.BTN_NextWorld = new GameObject("Next");
        Swipe.transitionSwipe = TransitionOut;

        // The real scene's templates are used, so the built worlds have the same child layout as
        // in play.
        Manager.worldPrefab = Blockwalk.Game.Scenes.WorldMenu.WorldTemplate();
        Manager.levelPrefab = Blockwalk.Game.Scenes.WorldMenu.LevelTemplate();
        Manager.swipe = swipeObject;
        Manager.Button = ProfileButton;
        Manager.ButtonsMenu = ButtonsMenu;
        Manager.ButtonBack = ButtonBack;
        Manager.ButtonsStory = ButtonsStory;
        Manager.cadreHistoire = Frame;
        Manager.transitionSwipe = TransitionOut;
        // ("Meadow", 3, 2) gives Meadow_1 open, Meadow_2 and Meadow_3 locked, and a story of two
        // pages and a closing. A negative page count gives no story at all, while 0 gives one with
        // just the closing.
        Manager.worldInfos = worlds.Select(w => new WorldManager.WorldInfos
        {
            worldName = w.name,
            story = w.storyPages < 0 ? null : StoryTemplate(w.storyPages),
            levelsInfos = Enumerable.Range(0, w.levels).Select(j => new WorldManager.LevelsInfos
            {
                levelName = w.name + "_" + (j + 1), iconOn = On, iconOff = Off, defaultLocked = j > 0,
            }).ToArray(),
        }).ToArray();
    }

    /// <summary>Writes a new profile seeded from the fixture's worlds and shows it on the profile button.</summary>
    public ProfileData WriteProfile(string name = "Ana", bool isEasy = true, Action<ProfileData>? change = null)
    {
        // Worlds and levels are taken from worldInfos in order, so a position in the profile means
        // the same world and level in the menu.
        var profile = ProfileData.CreateNew(name, new Color(1, 0, 0, 1), isEasy,
            Manager.worldInfos.Select(w => (w.worldName, (IReadOnlyList<bool>)w.levelsInfos.Select(l => l.defaultLocked).ToArray())).ToArray());
        // The change runs after the seeding and before the save, so what it edits is in the file
        // as well as in the returned object.
        change?.Invoke(profile);
        ProfileFiles.EnsureFolder();
        profile.Save(ProfileFiles.PathOf(name));
        ShowProfile(name);
        return profile;
    }

    /// <summary>
    /// Changes the button's text alone; no profile file is written or looked for.
    /// </summary>
    public void ShowProfile(string name) => ProfileButton.Transform.GetChild(0).GameObject.GetComponent<UIText>()!.Text = name;

    /// <summary>
    /// Loads the file afresh, so it shows what has been saved since, unlike the object WriteProfile
    /// returned.
    /// </summary>
    public ProfileData ReadProfile(string name = "Ana") => ProfileData.Load(ProfileFiles.PathOf(name))!;

    public GameObject World(int i) => Manager.instantiateWorld[i];

    public LevelInfo Level(int world, int level) => Manager.GetLevelInfo(world, level)!;

    /// <summary>
    /// Takes the world's last child, so it is meaningful only for a world given a page count of 0
    /// or more, and only while nothing is added after its story.
    /// </summary>
    public GameObject Story(int world) => World(world).Transform.GetChild(World(world).Transform.ChildCount - 1).GameObject;

    private static GameObject StoryTemplate(int pages)
    {
        var story = GameObject.CreateDetached("Story template");
        // Pages come first and the closing last: two pages make three children, with Closing at
        // index 2.
        for (int i = 0; i < pages; i++) GameObject.CreateDetached("Page " + i, story.Transform);
        GameObject.CreateDetached("Closing", story.Transform);
        return story;
    }

    public static Vector3 CameraPosition => Camera.Main!.Transform.Position;
}
