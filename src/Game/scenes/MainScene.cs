using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The play scene (build index 1): every screen of the game in one scene, built region by region in the
/// order the game starts. Each region's builder returns a handle of the objects its components are
/// wired to; a region built later reads the handles of those before it from here, and links that run
/// the other way are made in <see cref="Wire"/> once every region stands.
/// </summary>
public sealed class MainScene
{
    private MainScene() { }

    public PlayCoreHandle Core { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public ProfileScreenHandle ProfileScreen { get; private set; } = null!;
    public WorldMenuHandle WorldMenu { get; private set; } = null!;
    public LevelStageHandle LevelStage { get; private set; } = null!;
    public StoryFrameHandle StoryFrame { get; private set; } = null!;
    public TransitionHandle Transition { get; private set; } = null!;
    public PromotionHandle Promotion { get; private set; } = null!;
    public WorkshopParts Workshop { get; private set; } = null!;

    /// <summary>Builds the whole play scene at once (tests, and a level opened straight away).</summary>
    public static MainScene Build()
    {
        var scene = BuildFirstScreen();
        foreach (var step in scene.RemainingSteps()) step();
        return scene;
    }

    /// <summary>
    /// Builds the profile screen now and the rest over the next frames (the game as it starts): the first
    /// frame shows as soon as the profile screen stands. <paramref name="onceShown"/> runs once it has shown
    /// (the game makes there what the rest of the scene will need).
    /// </summary>
    public static MainScene BuildInStages(Action? onceShown = null)
    {
        var scene = BuildFirstScreen();
        var loader = new GameObject("SceneLoader").AddComponent<SceneLoader>();
        // The first screen's hidden parts (the editor, the quit panel) have their pictures uploaded first, so the
        // frame that opens them only draws them; then the rest of the scene's.
        foreach (var picture in FirstScreenPictures.Paths) loader.AddPicture(picture);
        foreach (var picture in LaterPictures.AfterFirstFrame()) loader.AddPicture(picture, PieceArt.ReadBack(picture));
        // Decoded ahead for their upload to the card; without one (headless) a picture decodes only if read.
        if (GameRuntime.Current.Renderer is not null) loader.DecodeOnceShown = LaterPictures.AfterFirstFrame().ToArray();
        loader.OnceShown = onceShown;
        foreach (var step in scene.RemainingSteps()) loader.Add(step);
        // Pressed before the rest stands: it is finished first (a short wait on that press only).
        scene.ProfileScreen.Parts.Play.Prepare = loader.FinishNow;
        scene.ProfileScreen.Parts.Save.Prepare = loader.FinishNow;
        scene.Loader = loader;
        return scene;
    }

    /// <summary>The loader of <see cref="BuildInStages"/>; null when the scene was built at once.</summary>
    public SceneLoader? Loader { get; private set; }

    private static MainScene BuildFirstScreen()
    {
        var scene = new MainScene();
        // State machine and map first, then the touch dispatcher, before anything touchable.
        scene.Core = PlayCoreRegion.Build();
        var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        scene.Camera = camObject.AddComponent<Camera>();
        // The menus' camera; a level zooms it ten times out and gives it back.
        scene.Camera.OrthographicSize = Scenes.WorldMenu.CameraSize;
        scene.Camera.BackgroundColor = Scenes.WorldMenu.Sky;
        camObject.Transform.Position = Blockwalk.Game.Worlds.Swipe.CameraAt(Blockwalk.Game.Worlds.Swipe.FirstWorldX);
        // The profile list is read before the profile selector starts: both live in the profile screen.
        scene.ProfileScreen = ProfileScreenRegion.Build(scene);
        return scene;
    }

    private IEnumerable<Action> RemainingSteps()
    {
        yield return () => WorldMenu = WorldMenuRegion.Build(this);
        // The pieces' templates and the character's rig in a frame of their own: the stage is the largest step.
        yield return () =>
        {
            PieceTemplates.RegisterAll();
            CharacterTemplate.Rig();
        };
        yield return () => LevelStage = LevelStageRegion.Build(this);
        yield return () => Workshop = Scenes.Workshop.Build(this);
        yield return () => StoryFrame = StoryFrameRegion.Build(this);
        yield return () => Transition = TransitionRegion.Build(this);
        yield return () => Promotion = PromotionRegion.Build(this);
        yield return Wire;
    }

    /// <summary>Links from a region to one built after it (the world menu's level managers to the stage, for one).</summary>
    private void Wire()
    {
        var profiles = ProfileScreen.Parts;
        var menu = WorldMenu.Parts;
        profiles.Play.WorldManager = menu.Manager.GameObject;
        profiles.Play.WorldMenu = menu.Screen;
        profiles.Play.Swipe = menu.Swipe.GameObject;
        profiles.Save.WorldManager = menu.Manager.GameObject;
        // A reset profile starts its worlds as a new one does.
        ProfileScreen.Corner.Settings.worldManager = menu.Manager;
        menu.Theme.MainMenu = profiles.MainMenu;

        // What each world's level manager is handed: the stage's character, grid, map, floor and strip, the same
        // objects a level opened on its own is handed.
        var manager = menu.Manager;
        var area = LevelStage.Area;
        var stage = Scenes.LevelStage.Parts.Of(area);
        (manager.tumko, manager.map, manager.grid, manager.blocRef, manager.realFloor, manager.inventory) =
            (stage.Character, stage.Map, stage.Grid, stage.BlockTemplate, stage.Floor, stage.Inventory);
        if (manager.tumko is { } walker)
        {
            // Back from a level, the character shows the world menu's buttons again.
            walker.ButtonsMenu = menu.ButtonsMenu;
            walker.ButtonBack = menu.ButtonBack;
            walker.worldManager = menu.Manager;
        }

        // A developer's corner: the level file played last, only in a debug build.
        if (Application.IsDebugBuild)
        {
            var corner = new GameObject("LevelDebug", menu.Screen.Transform.Parent);
            var canvas = corner.AddComponent<UICanvas>();
            canvas.ReferenceResolution = Scenes.ProfileScreen.CanvasSize;
            canvas.SortingOrder = 50;
            var label = new GameObject("Path", corner.Transform);
            label.AddComponent<UIRect>().Place(new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(-6, 4), new System.Numerics.Vector2(420, 18));
            var text = label.AddComponent<UIText>();
            text.FontSize = 12;
            text.Alignment = TextAnchor.LowerRight;
            text.Color = new Color(0.2f, 0.2f, 0.25f, 0.8f);
            label.AddComponent<Level.LevelDebug>().grid = area.Grid.GameObject;
        }

        // In a level the back key does what the level's leave button does.
        var levelBack = new GameObject("LevelBack", LevelStage.Root.Transform).AddComponent<Presentation.GoBack>();
        levelBack.goBack = new[] { new Presentation.BackDatas { ob = area.Character, methode = "GoBackToMenu" } };

        // Developer lines on the log: where each level's things are on the screen, and how its play goes.
        LevelAnnouncer.Build(area);

        // The transition hides the menus while a level is played and the stage while the menus are shown.
        Transition.Fade.toDisable = new GameObject?[] { WorldMenu.Parts.MenuShown, LevelStage.Root };
    }

    /// <summary>Opens one level straight away on the level stage, as its button would (the --level option).</summary>
    public MainScene OpenLevel(string levelName)
    {
        // Straight into the level: the first screen is not shown under it.
        ProfileScreen.Parts.MainMenu.SetActive(false);
        var launcher = LevelLauncher.Create(LevelStage.Area, levelName, quitOnFailure: true);
        // No profile chose this level and no world menu was built for it: leaving it (its leave button, the back
        // key, the end of a won world) comes home to the profile screen, where the game starts.
        launcher.Shown += manager => manager.MenuGivenBack += () =>
        {
            // No world manager knows this level's ground, goal and pieces, to clear them before its next level:
            // they go now, with the level manager made for them.
            manager.DestroyObjects();
            EngineObject.Destroy(manager.GameObject);
            EngineObject.Destroy(launcher.GameObject);
            WorldMenu.Parts.Screen.SetActive(false);
            ProfileScreen.Parts.MainMenu.SetActive(true);
        };
        return this;
    }
}
