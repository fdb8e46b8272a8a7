using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Level;
using Blockwalk.Game.Lines;
using Blockwalk.Game.Presentation;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Scenes;

/// <summary>The objects of the world menu that other regions wire to, or tests press.</summary>
public sealed class WorldMenuParts
{
    public required GameObject Container { get; init; }
    public required WorldManager Manager { get; init; }
    public required Swipe Swipe { get; init; }
    public required GameObject Screen { get; init; }
    public required GameObject ButtonsMenu { get; init; }
    public required GameObject ButtonBack { get; init; }
    public required GameObject ButtonsStory { get; init; }
    public required UIButton PrevWorld { get; init; }
    public required UIButton NextWorld { get; init; }
    public required UIButton Back { get; init; }
    public required UIButton NextPage { get; init; }
    public required UIButton StoryBack { get; init; }
    public required UIButton Replay { get; init; }
    public required GameObject StoryFrame { get; init; }
    public required GameObject TransitionOut { get; init; }
    public required SwipeNewWorld Glide { get; init; }

    /// <summary>Shown while the menus are (the level stage switches it off while a level is played).</summary>
    public required GameObject MenuShown { get; init; }

    /// <summary>The menu theme; its main menu is the profile screen's.</summary>
    public required ThemeTumkoBlocks Theme { get; init; }
}

/// <summary>
/// The world menu: the worlds side by side in the world (a canvas standing in the world, seen by the moving
/// camera), and over them the screen's buttons: back to the profiles, previous and next world, and the story
/// controls.
/// </summary>
/// <remarks>
/// Scene values. The menu camera has orthographic size 4.2 (a level multiplies it by 10, to the 42 the level
/// stage is laid out for) and stands at (x, 19, −180). The world container is at (0.2, 19, 0) with scale 6; world
/// i stands at local x <see cref="WorldSpacing"/> i, a little more than one view apart (the view is 14.93 × 8.4
/// at 16 : 9, the only shape the picture takes: 2.49 × 1.4 in the container's units), and its backdrop, the whole
/// of its level's background picture, is that size: a world fills the view, its neighbours stand beyond the
/// view's edges and show only while the camera glides from one to the next. The stories' camera positions are
/// 0.2 + 15.23 i. The
/// level container (scale 0.2, at (0.12, −0.59)) turns the level buttons' x of −4.1 … 2.9 into a row 1.4 wide,
/// each button 50 units × 0.018 × 0.2 = 0.18 (about 90 pixels of a 720 pixel picture, room for a child's
/// finger). The story object's scale 0.14 makes its pages 17.8 × 10: the view.
/// </remarks>
public static class WorldMenu
{
    public const float CameraSize = 4.2f;
    public static readonly Vector3 ContainerPosition = new(0.2f, 19, 0);
    public const float ContainerScale = 6f;
    /// <summary>The view's width in the world at 16 : 9.</summary>
    public const float ViewWidth = CameraSize * 2 * 16f / 9f;

    /// <summary>
    /// How much larger than the view a world's backdrop is drawn: the picture's pixel sizes round its 16 : 9 a
    /// little either way, and no sliver of a neighbour may show at a side.
    /// </summary>
    public const float BackdropMargin = 1.02f;

    /// <summary>A backdrop apart, in the container's units: a world's neighbours are never in view beside it.</summary>
    public const float WorldSpacing = ViewWidth * BackdropMargin / ContainerScale;

    /// <summary>A world's backdrop: its whole picture, a little larger than the view.</summary>
    public static readonly Vector2 WorldBackdrop = new(WorldSpacing, CameraSize * 2 * BackdropMargin / ContainerScale);
    public const float LevelContainerScale = 0.2f;
    public static readonly Vector3 LevelContainerPosition = new(0.12f, -0.59f, 0);
    public const float LevelButtonSize = 50f;
    public static readonly Vector2 StoryPage = new(17.8f, 10f);

    /// <summary>The story's next-page control, and in its place at the end the way on: the screen's lower-right corner.</summary>
    public static readonly Vector2 NextPageAnchor = new(1, 0);
    public static readonly Vector2 NextPagePosition = new(-66, 66);
    public const float StoryButtonSize = 96f;

    /// <summary>What the camera clears to beyond the first and last worlds: the meadow's sky.</summary>
    public static readonly Color Sky = Color.FromBytes(150, 212, 250);

    public static WorldMenuParts Build(Transform? parent, GameObject profileButton, GameObject mainMenu, WorldsManifest manifest)
    {
        // Shown in the menus; the level stage switches it off while a level plays.
        var menuShown = new GameObject("MenuShown", parent);

        var container = new GameObject("Worlds", parent);
        container.Transform.LocalPosition = ContainerPosition;
        container.Transform.LocalScale = new Vector3(ContainerScale, ContainerScale, 1);
        var worldCanvas = container.AddComponent<UICanvas>();
        worldCanvas.WorldSpace = true;
        worldCanvas.SortingOrder = -10;
        menuShown.AddComponent<ShowCanvasWhileShown>().canvas = worldCanvas;

        var managerObject = new GameObject("WorldManager", container.Transform);
        var manager = managerObject.AddComponent<WorldManager>();
        manager.worldSpacing = WorldSpacing;
        manager.storyCameraSpacing = WorldSpacing * ContainerScale;
        manager.worldInfos = manifest.Worlds.Select(w => Info(w, manifest.CellPixels)).ToArray();
        WorldEnds(menuShown.Transform, manager.worldInfos);
        manager.worldPrefab = WorldTemplate();
        manager.levelPrefab = LevelTemplate();
        manager.Button = profileButton;

        // Over the worlds: the screen's own canvas.
        var screen = new GameObject("WorldMenuScreen", parent);
        var canvas = screen.AddComponent<UICanvas>();
        canvas.ReferenceResolution = ProfileScreen.CanvasSize;
        canvas.SortingOrder = 1;
        screen.AddComponent<UIRect>().Stretch();

        var buttonsMenu = new GameObject("ButtonsMenu", screen.Transform);
        buttonsMenu.AddComponent<UIRect>().Stretch();
        var prev = Round(buttonsMenu.Transform, "PrevWorld", "UI/Button_PrevWorld", new Vector2(0, 0.5f), new Vector2(62, 0), 88);
        var next = Round(buttonsMenu.Transform, "NextWorld", "UI/Button_NextWorld", new Vector2(1, 0.5f), new Vector2(-62, 0), 88);

        var buttonBack = new GameObject("ButtonBack", screen.Transform);
        buttonBack.AddComponent<UIRect>().Stretch();
        var back = Round(buttonBack.Transform, "Back", "UI/Button_Back", new Vector2(0, 1), new Vector2(56, -56), 80);

        var buttonsStory = new GameObject("ButtonsStory", screen.Transform);
        buttonsStory.AddComponent<UIRect>().Stretch();
        var nextPageRoot = new GameObject("NextPage", buttonsStory.Transform);
        nextPageRoot.AddComponent<UIRect>().Stretch();
        var nextPage = Round(nextPageRoot.Transform, "NextPage", "UI/Button_NextPage", NextPageAnchor, NextPagePosition, StoryButtonSize);
        // The way on sits where next page was, as large: a child tapping on through the pages goes on out of
        // the story, never round it again. Replay is across the screen, where no tap meant for next lands.
        var endControls = new GameObject("EndControls", buttonsStory.Transform);
        endControls.AddComponent<UIRect>().Stretch();
        var storyBack = Round(endControls.Transform, "Back", "UI/Button_NextWorld", NextPageAnchor, NextPagePosition, StoryButtonSize);
        var replay = Round(endControls.Transform, "Replay", "UI/Button_Replay", new Vector2(0, 0), new Vector2(66, 66), StoryButtonSize);
        var wayOn = endControls.AddComponent<StoryWayOn>();
        wayOn.image = storyBack.GetComponent<UIImage>();
        wayOn.toNextWorld = Load("UI/Button_NextWorld");
        wayOn.toMenu = Load("UI/Button_LeaveLevel");
        buttonsStory.SetActive(false);

        // The story frame and the transition to the next world: overlays whose shader reads "_Ttime".
        var frame = Overlay("StoryFrame", parent, StoryFrameShader);
        var frameRun = frame.AddComponent<UpdateTransition>();
        frameRun.t = 2f;
        frameRun.tMAX = 1f;
        frameRun.tMIN = WorldManager.StoryFrameRest;
        frameRun.WorldManager = managerObject;
        frame.SetActive(false);

        var swipeObject = new GameObject("Swipe", parent);
        var swipe = swipeObject.AddComponent<Swipe>();
        swipe.WorldManager = manager;
        swipe.BTN_PrevWorld = prev.GameObject;
        swipe.BTN_NextWorld = next.GameObject;
        wayOn.swipe = swipe;

        // With the menu: a level started while it glides ends the glide on the world (see SwipeNewWorld).
        var glideObject = new GameObject("SwipeNewWorld", menuShown.Transform);
        var glide = glideObject.AddComponent<SwipeNewWorld>();
        glide.swipe = swipeObject;
        glideObject.SetActive(false);

        var transitionOut = Overlay("TransitionSwipe", parent, NextWorldShader);
        var outRun = transitionOut.AddComponent<UpdateTransitionOut>();
        outRun.t = 0.8f;
        outRun.tMAX = 0.2f;
        outRun.tMIN = 1f;
        outRun.swipe = swipeObject;
        outRun.SwipeNewWorld = glideObject;
        transitionOut.SetActive(false);
        swipe.transitionSwipe = transitionOut;

        frameRun.swipe = swipeObject;
        manager.swipe = swipeObject;
        manager.ButtonsMenu = buttonsMenu;
        manager.ButtonBack = buttonBack;
        manager.ButtonsStory = buttonsStory;
        manager.cadreHistoire = frame;
        manager.transitionSwipe = transitionOut;

        prev.OnClick.AddListener(swipe.SwipeRight);
        next.OnClick.AddListener(swipe.SwipeLeft);
        nextPage.OnClick.AddListener(manager.ChangeStory);
        storyBack.OnClick.AddListener(manager.BTNBack);
        replay.OnClick.AddListener(manager.BTNReplay);

        // Leaving the world menu: the worlds go, the profile screen comes back (the back button or the back key).
        void Leave()
        {
            manager.DestroyWorlds();
            screen.SetActive(false);
            mainMenu.SetActive(true);
        }
        back.OnClick.AddListener(Leave);
        var menuBack = new GameObject("WorldMenuBack", buttonBack.Transform).AddComponent<GoBack>();
        menuBack.goBack = new[] { new BackDatas { ob = managerObject, methode = nameof(WorldManager.DestroyWorlds) } };
        menuBack.toDisable = new GameObject?[] { screen };
        menuBack.toEnable = new GameObject?[] { mainMenu };
        // On the story's controls rather than its end controls: the back key leaves a story from any page.
        var storyBackKey = new GameObject("StoryBack", buttonsStory.Transform).AddComponent<GoBack>();
        storyBackKey.goBack = new[] { new BackDatas { ob = managerObject, methode = nameof(WorldManager.BTNBack) } };
        // On the menu's buttons, so the places are said again each time they come back (after a level, a story).
        var announcer = buttonsMenu.AddComponent<ButtonAnnouncer>();
        announcer.Screen = ScreenNames.WorldMenu;
        announcer.Buttons.AddRange(new[] { ("back", back), ("previous", prev), ("next", next), ("nextpage", nextPage), ("storyback", storyBack), ("replay", replay) });
        announcer.More = () => CurrentWorldButtons(manager);
        prev.OnClick.AddListener(announcer.Rearm);
        // After a story the camera glides on: the new world's buttons are said again once it is there.
        glide.Arrived = () =>
        {
            Log.Debug(GlideLine.Format(Swipe.currentWorld));
            announcer.Rearm();
        };
        next.OnClick.AddListener(announcer.Rearm);
        screen.SetActive(false);

        // The theme plays on the profile screen and the world menu, and rests during levels and stories.
        var themeObject = new GameObject("MenuTheme", parent);
        var music = themeObject.AddComponent<AudioSource>();
        music.Clip = Resources.Load<AudioClip>("Music/MenuTheme");
        music.Loop = true;
        music.IsMusic = true;
        var theme = themeObject.AddComponent<ThemeTumkoBlocks>();
        theme.ButtonsMenu = buttonsMenu;
        themeObject.AddComponent<CameraTranslation>().MenuMusic = themeObject;

        return new WorldMenuParts
        {
            Container = container, Manager = manager, Swipe = swipe, Screen = screen, ButtonsMenu = buttonsMenu,
            ButtonBack = buttonBack, ButtonsStory = buttonsStory, PrevWorld = prev, NextWorld = next, Back = back,
            NextPage = nextPage, StoryBack = storyBack, Replay = replay, StoryFrame = frame, TransitionOut = transitionOut,
            Glide = glide, MenuShown = menuShown, Theme = theme,
        };
    }

    /// <summary>
    /// Beyond the first and the last world the view showed the bare clear colour: a flat strip of day sky
    /// beside the meadow's hills, and beside the night. Each end world's backdrop goes on there, mirrored at
    /// its outer edge so the seam is the same column of pixels twice, behind the worlds' canvas.
    /// </summary>
    internal static void WorldEnds(Transform parent, IReadOnlyList<WorldManager.WorldInfos> worlds)
    {
        if (worlds.Count == 0) return;
        float width = WorldBackdrop.X * ContainerScale, height = WorldBackdrop.Y * ContainerScale;
        float first = ContainerPosition.X, last = ContainerPosition.X + WorldSpacing * ContainerScale * (worlds.Count - 1);
        End("BeyondFirstWorld", worlds[0].menuBackdrop, first - width);
        End("BeyondLastWorld", worlds[^1].menuBackdrop, last + width);

        void End(string name, Sprite? backdrop, float x)
        {
            if (backdrop is null) return;
            var end = new GameObject(name, parent);
            end.Transform.Position = new Vector3(x, ContainerPosition.Y, WorldManager.WorldDepth);
            var size = backdrop.Bounds.Size;
            end.Transform.LocalScale = new Vector3(width / Math.Max(size.X, 1e-4f), height / Math.Max(size.Y, 1e-4f), 1);
            var renderer = end.AddComponent<SpriteRenderer>();
            renderer.Sprite = backdrop;
            renderer.FlipX = true;
            renderer.SortingLayerName = SortingLayers.VeryBackGround;
        }
    }

    /// <summary>
    /// The world menu's own pictures, for reading ahead of time; the worlds' pictures come and go with the world in
    /// view (<see cref="WorldPictures"/>).
    /// </summary>
    public static readonly IReadOnlyList<string> ButtonPictures = new[]
    {
        "UI/Wheel", "UI/Padlock", "UI/Button_PrevWorld", "UI/Button_NextWorld", "UI/Button_NextPage", "UI/Button_Replay",
        "UI/Button_Workshop",
    };

    private static IEnumerable<(string, UIButton)> CurrentWorldButtons(WorldManager manager)
    {
        if (Swipe.currentWorld >= manager.instantiateWorld.Count) yield break;
        var world = manager.instantiateWorld[Swipe.currentWorld].Transform;
        if (world.GetChild(0).GameObject.GetComponent<UIButton>() is { } picture) yield return ("picture", picture);
        if (world.GetChild(2).GameObject.GetComponent<UIButton>() is { } end) yield return ("end", end);
        var levels = world.GetChild(1);
        for (int i = 0; i < levels.ChildCount; i++)
            if (levels.GetChild(i).GameObject.GetComponent<UIButton>() is { } level) yield return ("level" + (i + 1), level);
    }

    // The world's picture in the backdrop's proportions, so nothing is stretched: all of it at 16 : 9 (a cut
    // through its sun or moon showed at the worlds' seams, and, mirrored past the last world, a crescent cut
    // in half became a lens).
    private static Sprite? Backdrop(Sprite? picture)
    {
        if (picture?.Texture is not { } texture) return picture;
        float width = Math.Min(texture.Width, MathF.Round(texture.Height * WorldBackdrop.X / WorldBackdrop.Y));
        var rect = new Rect((texture.Width - width) / 2, 0, width, texture.Height);
        return Sprite.Create(texture, rect, new Vector2(0.5f, 0.5f), picture.PixelsPerUnit);
    }

    private static Sprite? Load(string path) => string.IsNullOrEmpty(path) ? null : Resources.Load<Sprite>(path);

    private static WorldManager.WorldInfos Info(WorldsManifest.World w, float cellPixels) => Info(w, WorldArt.Build(w, cellPixels));

    private static WorldManager.WorldInfos Info(WorldsManifest.World w, WorldArt art) => new()
    {
        worldName = w.Name,
        story = StoryTemplate(w),
        imageBase = Load(w.Picture),
        menuBackdrop = Backdrop(Load(w.Background.Image)),
        iconEndOn = Load(w.EndOn),
        iconEndOff = Load(w.EndOff),
        art = art,
        levelsInfos = w.Levels.Select(l => new WorldManager.LevelsInfos
        {
            levelName = l.Name,
            iconOn = Load(l.IconOn),
            iconOff = Load(l.IconOff),
            defaultLocked = l.DefaultLocked,
            objectToReach = WorldArt.Goal(l.Goal),
            multiDifficulty = l.MultiDifficulty,
        }).ToArray(),
    };

    // The pages in order, then one closing child: the end controls come with the second-to-last child.
    private static GameObject StoryTemplate(WorldsManifest.World w)
    {
        var story = GameObject.CreateDetached("Story " + w.Name);
        story.AddComponent<UIRect>().SizeDelta = StoryPage;
        foreach (var page in w.Story)
        {
            var p = GameObject.CreateDetached(Path.GetFileName(page), story.Transform);
            p.AddComponent<UIRect>().SizeDelta = StoryPage;
            var image = p.AddComponent<UIImage>();
            image.Sprite = Load(page);
        }
        GameObject.CreateDetached("Closing", story.Transform).AddComponent<UIRect>().SizeDelta = Vector2.Zero;
        return story;
    }

    internal static GameObject WorldTemplate()
    {
        var world = GameObject.CreateDetached("World");
        world.AddComponent<UIRect>().SizeDelta = WorldBackdrop;
        world.AddComponent<UIImage>().RaycastTarget = false;

        var picture = GameObject.CreateDetached("Picture", world.Transform);
        picture.Transform.LocalPosition = new Vector3(-0.22f, 0.2f, 0);
        picture.AddComponent<UIRect>().SizeDelta = new Vector2(0.42f, 0.42f);
        picture.AddComponent<UIImage>().PreserveAspect = true;
        var pictureButton = picture.AddComponent<UIButton>();
        var effect = picture.AddComponent<ButtonEffect>();
        pictureButton.OnClick.AddListener(effect.ApplyEffect);
        Click(picture);

        var levels = GameObject.CreateDetached("Levels", world.Transform);
        levels.Transform.LocalPosition = LevelContainerPosition;
        levels.Transform.LocalScale = new Vector3(LevelContainerScale, LevelContainerScale, 1);
        effect.LevelsMenu = levels;

        // Scaled by the world manager to 0.007: 36 units make it a quarter of the world's height.
        var end = GameObject.CreateDetached("EndOfWorld", world.Transform);
        end.Transform.LocalPosition = new Vector3(0.32f, 0.2f, 0);
        end.AddComponent<UIRect>().SizeDelta = new Vector2(36, 36);
        end.AddComponent<UIImage>().PreserveAspect = true;
        end.AddComponent<UIButton>();
        end.AddComponent<LogoInfo>();
        Click(end);
        AddPadlock(end, offset: 11, size: 48);
        return world;
    }

    /// <summary>The padlock in a button's lower-right corner, shown while the button is locked.</summary>
    private static void AddPadlock(GameObject button, float offset, float size)
    {
        var padlock = GameObject.CreateDetached("Padlock", button.Transform);
        padlock.Transform.LocalPosition = new Vector3(offset, -offset, 0);
        padlock.AddComponent<UIRect>().SizeDelta = new Vector2(size, size);
        var padlockImage = padlock.AddComponent<UIImage>();
        padlockImage.Sprite = Load("UI/Padlock");
        padlockImage.RaycastTarget = false;
    }

    internal static GameObject LevelTemplate()
    {
        var level = GameObject.CreateDetached("Level");
        level.AddComponent<UIRect>().SizeDelta = new Vector2(LevelButtonSize, LevelButtonSize);
        level.AddComponent<UIImage>().PreserveAspect = true;
        var button = level.AddComponent<UIButton>();
        var info = level.AddComponent<LevelInfo>();
        button.OnClick.AddListener(info.EditLevelManager);
        Click(level);
        AddPadlock(level, offset: 16, size: 26);
        // The goal of the level, so a child can pick the strawberry level without reading.
        var goal = GameObject.CreateDetached("Goal", level.Transform);
        goal.AddComponent<UIRect>().SizeDelta = new Vector2(30, 30);
        var goalImage = goal.AddComponent<UIImage>();
        goalImage.PreserveAspect = true;
        goalImage.RaycastTarget = false;
        return level;
    }

    private static void Click(GameObject button)
    {
        var sound = button.AddComponent<AudioSource>();
        sound.Clip = Resources.Load<AudioClip>("Sounds/Button");
        button.GetComponent<UIButton>()!.OnClick.AddListener(sound.Play);
    }

    internal static UIButton Round(Transform parent, string name, string sprite, Vector2 anchor, Vector2 position, float size)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var image = o.AddComponent<UIImage>();
        image.Sprite = Load(sprite);
        image.PreserveAspect = true;
        o.AddComponent<UIButton>();
        Click(o);
        return o.GetComponent<UIButton>()!;
    }

    // The story frame: a wavy cream border that grows in from the edges as "_Ttime" falls from 1, rests
    // narrow at 0.6 around the last page, and covers the whole view at 0.
    private const string FrameShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float _Ttime;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            float aspect = 16.0 / 9.0;
            vec2 d = min(uv, 1.0 - uv);
            d.x *= aspect;
            float edge = min(d.x, d.y) + 0.012 * sin((uv.x * aspect + uv.y) * 40.0);
            float t = clamp(_Ttime, 0.0, 1.0);
            float w = 0.5 * (1.0 - t) * (1.0 - t);
            float a = t <= 0.001 ? 1.0 : 1.0 - smoothstep(w - 0.008, w + 0.008, edge);
            float band = smoothstep(w - 0.035, w - 0.01, edge);
            vec3 colour = mix(vec3(1.0, 0.965, 0.89), vec3(0.71, 0.55, 1.0), band * 0.85);
            finalColor = vec4(colour, a) * fragColor;
        }
        """;

    // The way to the next world: a cream circle closes on the view as "_Ttime" rises to 1.
    private const string IrisShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float _Ttime;
        out vec4 finalColor;
        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * vec2(16.0 / 9.0, 1.0);
            float r = 1.05 * (1.0 - clamp((_Ttime - 0.2) / 0.8, 0.0, 1.0));
            float a = smoothstep(r - 0.01, r + 0.01, length(p));
            finalColor = vec4(1.0, 0.965, 0.89, a) * fragColor;
        }
        """;

    private static readonly Shader StoryFrameShader = Shader.Register("Blockwalk/StoryFrame", FrameShader);
    private static readonly Shader NextWorldShader = Shader.Register("Blockwalk/NextWorldIris", IrisShader);

    /// <summary>The view of the menu camera at 16 : 9, in world units.</summary>
    public static readonly Vector2 View = new(CameraSize * 2 * 16f / 9f, CameraSize * 2);

    private static GameObject Overlay(string name, Transform? parent, Shader shader)
    {
        var o = new GameObject(name, parent);
        var mesh = new Mesh { Name = name };
        float w = View.X / 2 + 0.05f, h = View.Y / 2 + 0.05f;
        mesh.Vertices = new[] { new Vector3(-w, -h, 0), new Vector3(-w, h, 0), new Vector3(w, h, 0), new Vector3(w, -h, 0) };
        mesh.Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SortingLayerName = SortingLayers.UI;
        // Under the level transition's curtain, which covers everything.
        renderer.SortingOrder = 900;
        renderer.SharedMaterial = new Material(shader) { Name = name };
        return o;
    }
}
