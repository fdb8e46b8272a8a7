using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Lines;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Scenes;

/// <summary>The workshop's objects that other regions wire to, or tests press.</summary>
public sealed class WorkshopParts
{
    public required GameObject Screen { get; init; }
    public required WorkshopScreen Workshop { get; init; }
    /// <summary>The world menu's button that opens the workshop.</summary>
    public required UIButton Open { get; init; }
    public required UIButton Back { get; init; }
    public required UIButton New { get; init; }
    public required WorkshopEditorParts Editor { get; init; }
}

/// <summary>
/// The workshop: the levels of the current profile's own (see <see cref="PlayerLevels"/>) as buttons with a
/// small picture of each, on a card over the shown world's backdrop. It is opened from the world menu's
/// upper-right corner; a level's button opens it in the editor, the "new" button (a plus) a new level.
/// </summary>
/// <remarks>
/// Laid out on the screen canvas of the world menu (800 × 450): the back button where the world menu has
/// its own, the card in the rest of the screen, six levels to a row, four rows: the 24 a profile holds.
/// </remarks>
public static class Workshop
{
    public const int Columns = 6;
    public static readonly Vector2 CardSize = new(640, 380);
    public static readonly Vector2 CardPosition = new(36, -16);
    public static readonly Vector2 Slot = new(98, 82);
    public static readonly Vector2 LevelButton = new(90, 68);

    public static WorkshopParts Build(MainScene scene)
    {
        var menu = scene.WorldMenu.Parts;
        // With the menus: the level stage switches it off while a level plays and gives it back after.
        var screen = new GameObject("Workshop", menu.MenuShown.Transform);
        var canvas = screen.AddComponent<UICanvas>();
        canvas.ReferenceResolution = ProfileScreen.CanvasSize;
        canvas.SortingOrder = 2;
        screen.AddComponent<UIRect>().Stretch();

        // The world's backdrop over the worlds behind: it takes the presses that would reach them.
        var backdrop = new GameObject("Backdrop", screen.Transform);
        backdrop.AddComponent<UIRect>().Stretch();
        var backdropImage = backdrop.AddComponent<UIImage>();
        backdropImage.RaycastTarget = true;

        var card = new GameObject("Card", screen.Transform);
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), CardPosition, CardSize);
        var cardImage = card.AddComponent<UIImage>();
        cardImage.Sprite = Resources.Load<Sprite>("UI/Card");

        var levels = new GameObject("Levels", card.Transform);
        levels.AddComponent<UIRect>().Stretch();

        var back = WorldMenu.Round(screen.Transform, "Back", "UI/Button_Back", new Vector2(0, 1), new Vector2(56, -56), 80);
        var open = WorldMenu.Round(menu.ButtonsMenu.Transform, "Workshop", "UI/Button_Workshop", new Vector2(1, 1), new Vector2(-56, -56), 80);

        var newLevel = WorldMenu.Round(levels.Transform, "New", "UI/Button_Add", new Vector2(0.5f, 0.5f), WorkshopScreen.SlotPosition(0), 62);
        var workshop = screen.AddComponent<WorkshopScreen>();
        workshop.newButton = newLevel;
        newLevel.OnClick.AddListener(() => workshop.Edit(null));
        workshop.worlds = menu.Manager;
        workshop.profileButton = scene.ProfileScreen.Parts.ProfileButton;
        workshop.worldMenuScreen = menu.Screen;
        workshop.levels = levels.Transform;
        workshop.backdrop = backdropImage;
        open.OnClick.AddListener(workshop.Open);
        back.OnClick.AddListener(workshop.Close);
        // The back key leaves the workshop for the world menu, as the back button does.
        var backKey = new GameObject("WorkshopBack", screen.Transform).AddComponent<Presentation.GoBack>();
        backKey.goBack = new[] { new Presentation.BackDatas { ob = screen, methode = nameof(WorkshopScreen.Close) } };

        if (menu.ButtonsMenu.GetComponent<ButtonAnnouncer>() is { } menuAnnouncer) menuAnnouncer.Buttons.Add(("workshop", open));
        var announcer = screen.AddComponent<ButtonAnnouncer>();
        announcer.Screen = ScreenNames.Workshop;
        announcer.Buttons.Add(("back", back));
        announcer.Buttons.Add(("new", newLevel));
        announcer.More = workshop.LevelButtons;
        workshop.announcer = announcer;
        var editor = WorkshopEditor.Build(menu.MenuShown.Transform, menu.Manager, screen);
        workshop.editor = editor.Editor;
        screen.SetActive(false);
        return new WorkshopParts { Screen = screen, Workshop = workshop, Open = open, Back = back, New = newLevel, Editor = editor };
    }
}

/// <summary>Lists the current profile's levels when the workshop opens, and plays the one pressed.</summary>
public sealed class WorkshopScreen : Component
{
    [NonCloned] public WorldManager? worlds;
    [NonCloned] public GameObject? profileButton;
    [NonCloned] public GameObject? worldMenuScreen;
    [NonCloned] public Transform? levels;
    [NonCloned] public UIImage? backdrop;
    [NonCloned] public ButtonAnnouncer? announcer;

    private readonly List<(PlayerLevel Level, UIButton Button)> shown = new();
    [NonCloned] public WorkshopEditor? editor;
    [NonCloned] public UIButton? newButton;

    /// <summary>The levels shown, in their order, each with its button (a refused one's cannot be pressed).</summary>
    public IReadOnlyList<(PlayerLevel Level, UIButton Button)> Shown => shown;

    /// <summary>The profile whose levels are shown: the one the profile button names.</summary>
    public string Profile => ProfileSlider.ShownName(profileButton);

    /// <summary>Opens the workshop over the world menu, its levels read again from the folder.</summary>
    public void Open()
    {
        worldMenuScreen?.SetActive(false);
        GameObject.SetActive(true);
        Refresh();
    }

    /// <summary>Back to the world menu.</summary>
    public void Close()
    {
        GameObject.SetActive(false);
        worldMenuScreen?.SetActive(true);
    }

    /// <summary>Reads the profile's levels and makes their buttons.</summary>
    public void Refresh()
    {
        foreach (var (_, button) in shown) EngineObject.Destroy(button.GameObject);
        shown.Clear();
        var world = ShownWorld();
        if (backdrop is not null) backdrop.Sprite = world?.menuBackdrop;
        var profile = Profile;
        var list = ProfileFiles.IsAcceptableName(profile) ? PlayerLevels.List(profile) : new List<PlayerLevel>();
        for (int i = 0; i < list.Count; i++) shown.Add((list[i], MakeButton(list[i], i, world)));
        // The new level's button in the place after the last level, while there is room for one more.
        if (newButton is not null)
        {
            newButton.GameObject.SetActive(list.Count < PlayerLevels.MaxPerProfile);
            newButton.GetComponent<UIRect>()!.AnchoredPosition = SlotPosition(list.Count);
        }
        Log.Debug("Workshop: " + list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " levels of profile '" + profile + "'");
        announcer?.Rearm();
    }

    /// <summary>The level buttons for the developers' lines: "level1" to "level24".</summary>
    public IEnumerable<(string, UIButton)> LevelButtons()
    {
        for (int i = 0; i < shown.Count; i++)
            yield return ("level" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), shown[i].Button);
    }

    /// <summary>Where the slot of a level is on the card: six to a row, four rows.</summary>
    public static Vector2 SlotPosition(int index)
    {
        int column = index % Workshop.Columns, row = Math.Min(index / Workshop.Columns, 3);
        return new Vector2((column - (Workshop.Columns - 1) / 2f) * Workshop.Slot.X, (1.5f - row) * Workshop.Slot.Y);
    }

    private WorldManager.WorldInfos? ShownWorld()
    {
        var infos = worlds?.worldInfos;
        if (infos is null || infos.Length == 0) return null;
        return infos[Math.Clamp(Swipe.currentWorld, 0, infos.Length - 1)];
    }

    private UIButton MakeButton(PlayerLevel level, int index, WorldManager.WorldInfos? world)
    {
        var at = SlotPosition(index);
        var o = new GameObject("Level " + level.Name, levels);
        o.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), at, Workshop.LevelButton);
        var image = o.AddComponent<UIImage>();
        // In the look the level was given, else in the shown world's.
        var look = level.Level?.world is string named ? worlds?.worldInfos.FirstOrDefault(w => w.worldName == named) ?? world : world;
        image.Sprite = level.Level is { } data ? LevelPicture.Draw(data, look) : LevelPicture.Refused();
        image.PreserveAspect = true;
        var button = o.AddComponent<UIButton>();
        var sound = o.AddComponent<AudioSource>();
        sound.Clip = Resources.Load<AudioClip>("Sounds/Button");
        if (level.Refused)
        {
            // The checker's reason is on the log; here the child sees a sign and a button that does nothing.
            button.Interactable = false;
            var sign = new GameObject("Refused", o.Transform);
            sign.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
            var signImage = sign.AddComponent<UIImage>();
            signImage.Sprite = Resources.Load<Sprite>("UI/Button_No");
            signImage.RaycastTarget = false;
        }
        else
        {
            // A finished level wears the editor's green tick in its corner, an unfinished one the grey "not yet".
            var mark = new GameObject(level.Level!.finished ? "Finished" : "Unfinished", o.Transform);
            mark.AddComponent<UIRect>().Place(new Vector2(1, 1), new Vector2(-6, -6), new Vector2(26, 26));
            var markImage = mark.AddComponent<UIImage>();
            markImage.Sprite = Resources.Load<Sprite>(level.Level.finished ? "UI/Badge_Winnable" : "UI/Badge_NotYet");
            markImage.PreserveAspect = true;
            markImage.RaycastTarget = false;
            button.OnClick.AddListener(sound.Play);
            button.OnClick.AddListener(() => Edit(level));
        }
        return button;
    }

    /// <summary>Opens a level in the editor (null: a new level).</summary>
    public void Edit(PlayerLevel? level)
    {
        if (editor is null) return;
        if (level is null && shown.Count >= PlayerLevels.MaxPerProfile) return;
        editor.Open(Profile, level);
    }
}
