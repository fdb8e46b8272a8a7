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

    public static MainScene Build()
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
        scene.WorldMenu = WorldMenuRegion.Build(scene);
        scene.LevelStage = LevelStageRegion.Build(scene);
        scene.StoryFrame = StoryFrameRegion.Build(scene);
        scene.Transition = TransitionRegion.Build(scene);
        scene.Promotion = PromotionRegion.Build(scene);
        scene.Wire();
        return scene;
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
        menu.Theme.MainMenu = profiles.MainMenu;

        // What each world's level manager is handed: the stage's character, grid, map, floor and strip.
        var manager = menu.Manager;
        var area = LevelStage.Area;
        manager.map = Core.Map;
        manager.grid = area.Grid;
        manager.inventory = area.Inventory;
        manager.realFloor = area.Decor.Floor;
        manager.blocRef = area.Decor.BlockTemplate;
        manager.tumko = area.Character.GetComponent<Level.TumkoEnter>();
        if (manager.tumko is { } walker)
        {
            // Back from a level, the character shows the world menu's buttons again.
            walker.ButtonsMenu = menu.ButtonsMenu;
            walker.ButtonBack = menu.ButtonBack;
        }

        // The transition hides the menus while a level is played and the stage while the menus are shown.
        Transition.Fade.toDisable = new GameObject?[] { WorldMenu.Parts.MenuShown, LevelStage.Root };
    }

    /// <summary>Opens one level straight away on the level stage, as its button would (the --level option).</summary>
    public MainScene OpenLevel(string levelName)
    {
        LevelLauncher.Create(LevelStage.Area, levelName, quitOnFailure: true);
        return this;
    }
}
