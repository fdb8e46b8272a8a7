using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Lines;
using Blockwalk.Game.Localisation;
using Blockwalk.Game.Presentation;
using Blockwalk.Game.Worlds;
using LangImporter;

namespace Blockwalk.Game.Scenes;

/// <summary>The objects of the profile screen that other regions wire to, or tests press.</summary>
public sealed class ProfileScreenParts
{
    /// <summary>
    /// The members are required and init-only: a part added here must also be set in the
    /// initializer at the end of Build, or that no longer compiles.
    /// </summary>
    public required GameObject Root { get; init; }
    public required GameObject MainMenu { get; init; }
    public required LoadProfiles Profiles { get; init; }
    public required ProfileSlider Slider { get; init; }
    public required GameObject ProfileButton { get; init; }
    public required UIButton Next { get; init; }
    public required UIButton Add { get; init; }
    public required UIButton Edit { get; init; }
    /// <summary>
    /// This is the component on the Play object, not its UIButton; the button to press is found
    /// through this component's GameObject. Save and Delete below work the same way.
    /// </summary>
    public required ActiveButtonPlay Play { get; init; }
    /// <summary>
    /// Inactive when Build returns, as is QuitPanel; the parts inside exist already and can be
    /// reached while hidden.
    /// </summary>
    public required GameObject EditorWindow { get; init; }
    public required InitializeProfileEditor Editor { get; init; }
    public required UIInputField NameField { get; init; }
    public required UIButton Colour { get; init; }
    public required UIButton Easy { get; init; }
    public required UIButton Hard { get; init; }
    public required NewEditProfile Save { get; init; }
    public required DeleteProfile Delete { get; init; }
    public required GameObject QuitPanel { get; init; }
    public required UIButton QuitYes { get; init; }
    public required UIButton QuitNo { get; init; }

    /// <summary>The small gear in the corner that leads, through the parental gate, to the grown-ups' settings.</summary>
    public required UIButton Settings { get; init; }

    /// <summary>The profile screen's own back key (the quit panel), held off while a panel over the screen has it.</summary>
    public required GameObject ScreenBack { get; init; }
}

/// <summary>
/// The first screen: the title, the profile button in the profile's colour with its easy or hard marker, and
/// the next, add, edit and play buttons; over it, the profile editor and the small quit panel. Laid out on a
/// canvas of 800 × 450 units, so the component's font sizes (23 and 26) read well on a desktop window.
/// </summary>
public static class ProfileScreen
{
    public static readonly Vector2 CanvasSize = new(800, 450);
    public const float RoundButton = 92f;
    public const float PlayButton = 124f;

    /// <summary>The grown-ups' gear: its size and its centre from the screen's lower-left corner (canvas units).</summary>
    public const float SettingsButton = 46f;
    public static readonly Vector2 SettingsPosition = new(36, 34);
    public static readonly Color EmptyButtonColour = new(0.85f, 0.85f, 0.88f, 1);
    public static readonly Color EmptyTextColour = new(0.29f, 0.25f, 0.33f, 1);

    public static ProfileScreenParts Build(Transform? parent = null)
    {
        var root = new GameObject("ProfileScreenCanvas", parent);
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = CanvasSize;
        root.AddComponent<UIRect>().Stretch();

        var mainMenu = Node("MainMenu", root.Transform);
        mainMenu.AddComponent<UIRect>().Stretch();
        Picture(mainMenu.Transform, "Background", "Worlds/Meadow/Background", raycast: false).UIRect.Stretch();
        var title = Picture(mainMenu.Transform, "Title", "UI/Title", raycast: false);
        title.PreserveAspect = true;
        title.UIRect.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(440, 145));

        // The list is read before the selector starts: its object comes first.
        var selection = Node("ProfileSelection", mainMenu.Transform);
        var profiles = selection.AddComponent<LoadProfiles>();

        var profileButton = Node("ProfileButton", mainMenu.Transform);
        profileButton.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(330, 103));
        var buttonPicture = Load("UI/ProfileButton");
        profileButton.AddComponent<UIImage>().Sprite = buttonPicture;
        var profileUIButton = profileButton.AddComponent<UIButton>();
        var name = Node("Name", profileButton.Transform);
        // The face on the left of the picture keeps its place; the name fills the rest.
        name.AddComponent<UIRect>().Stretch(left: 104, right: 58, top: 8, bottom: 8);
        var nameText = name.AddComponent<UIText>();
        nameText.FontSize = ProfileSlider.NameFontSize;
        nameText.BestFit = true;
        // After the name: the button's first child is its text.
        var face = FaceOf(buttonPicture);
        AddFace(profileButton.Transform, buttonPicture, face, new Vector2(330, 103));

        var easyMarker = Picture(mainMenu.Transform, "FacileStar", "UI/Marker_Easy", raycast: false);
        easyMarker.UIRect.Place(new Vector2(0.5f, 0.5f), new Vector2(140, 18), new Vector2(56, 56));
        var hardMarker = Picture(mainMenu.Transform, "DifficileStars", "UI/Marker_Hard", raycast: false);
        hardMarker.UIRect.Place(new Vector2(0.5f, 0.5f), new Vector2(140, 18), new Vector2(56, 56));

        var next = RoundIcon(mainMenu.Transform, "NextProfile", "UI/Button_Next", new Vector2(232, 18), RoundButton);
        var edit = RoundIcon(mainMenu.Transform, "Edit", "UI/Button_Edit", new Vector2(-180, -128), RoundButton);
        var add = RoundIcon(mainMenu.Transform, "Add", "UI/Button_Add", new Vector2(180, -128), RoundButton);
        var playButton = RoundIcon(mainMenu.Transform, "Play", "UI/Button_Play", new Vector2(0, -128), PlayButton);
        // Small and low in a corner of the grass, away from the child's buttons and the promotion button: for a grown-up.
        var settings = RoundIcon(mainMenu.Transform, "Settings", "UI/Button_Settings", SettingsPosition, SettingsButton, new Vector2(0, 0));

        var slider = selection.AddComponent<ProfileSlider>();
        slider.ProfileSelection = selection;
        slider.NextProfile = next.GameObject;
        slider.Button = profileButton;
        slider.FacileStar = easyMarker.GameObject;
        slider.DifficileStars = hardMarker.GameObject;
        slider.Add = add.GameObject;
        slider.Edit = edit.GameObject;
        slider.colorEmpty = EmptyButtonColour;
        slider.colorTextEmpty = EmptyTextColour;
        profiles.ProfileSlider = selection;
        next.OnClick.AddListener(slider.IndexPlus);

        // The editor, over everything else of the screen.
        var window = Node("FenetreProfileEditor", root.Transform);
        window.AddComponent<UIRect>().Stretch();
        var shade = window.AddComponent<UIImage>();
        shade.Color = new Color(0.12f, 0.1f, 0.16f, 0.55f);
        var card = Picture(window.Transform, "Card", "UI/Card", raycast: true);
        card.UIRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(570, 380));

        var editorObject = Node("ProfileEditor", card.Transform);
        var editor = editorObject.AddComponent<InitializeProfileEditor>();

        var fieldObject = Node("NewName", card.Transform);
        fieldObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 1), new Vector2(-46, -26), new Vector2(350, 92), new Vector2(0.5f, 1));
        fieldObject.AddComponent<UIImage>().Sprite = buttonPicture;
        var field = fieldObject.AddComponent<UIInputField>();
        field.CharacterLimit = 24;
        // A child taps the colour or a difficulty, then goes on typing the name.
        field.TypingFocuses = true;
        field.TextColor = Color.White;
        var fieldShake = fieldObject.AddComponent<RefusalShake>();
        // A full field says so at the letter it does not take.
        field.OnLimitReached.AddListener(fieldShake.Show);
        fieldObject.AddComponent<AudioSource>().Clip = Resources.Load<AudioClip>("Sounds/Refusal");
        var fieldText = Node("Text", fieldObject.Transform);
        fieldText.AddComponent<UIRect>().Stretch(left: 104, right: 18, top: 6, bottom: 6);
        var fieldTextWidget = fieldText.AddComponent<UIText>();
        fieldTextWidget.FontSize = ProfileSlider.NameFontSize;
        fieldTextWidget.BestFit = true;
        field.TextComponent = fieldTextWidget;
        var placeholder = Node("Placeholder", fieldObject.Transform);
        placeholder.AddComponent<UIRect>().Stretch(left: 104, right: 18, top: 6, bottom: 6);
        var placeholderText = placeholder.AddComponent<UIText>();
        placeholderText.FontSize = ProfileSlider.EmptyFontSize;
        placeholderText.Italic = true;
        placeholderText.BestFit = true;
        placeholderText.Color = new Color(1, 1, 1, 0.8f);
        placeholderText.Text = "";
        placeholder.AddComponent<LabelWithLang>().key = Keys.NAME;
        field.Placeholder = placeholderText;
        AddFace(fieldObject.Transform, buttonPicture, face, new Vector2(350, 92));

        var colour = RoundIcon(card.Transform, "Colour", "UI/Button_Colour", new Vector2(196, -72), 84, new Vector2(0.5f, 1));

        var easy = DifficultyButton(card.Transform, "Facile", "UI/Button_Easy", Keys.EASY, new Vector2(-90, -6));
        var hard = DifficultyButton(card.Transform, "Difficile", "UI/Button_Hard", Keys.HARD, new Vector2(90, -6));
        var stars = editorObject.AddComponent<ActiveStarsDiffiiculty>();
        stars.FacileON = easy.Transform.GetChild(0).GameObject;
        stars.FacileOFF = easy.Transform.GetChild(1).GameObject;
        stars.DifficileON = hard.Transform.GetChild(0).GameObject;
        stars.DifficileOFF = hard.Transform.GetChild(1).GameObject;
        easy.OnClick.AddListener(stars.ValueChangedFacile);
        hard.OnClick.AddListener(stars.ValueChangedDifficile);

        var deleteButton = RoundIcon(card.Transform, "Delete", "UI/Button_Delete", new Vector2(-200, 62), 84, new Vector2(0.5f, 0));
        var saveButton = RoundIcon(card.Transform, "Save", "UI/Button_Yes", new Vector2(200, 62), 96, new Vector2(0.5f, 0));
        var back = RoundIcon(card.Transform, "Back", "UI/Button_Back", new Vector2(0, 58), 78, new Vector2(0.5f, 0));

        editor.NewName = fieldObject;
        editor.Facile = easy.GameObject;
        editor.Difficile = hard.GameObject;
        editor.Button = profileButton;
        editor.ProfileSlider = selection;
        colour.OnClick.AddListener(editor.SwitchColorButton);

        var save = saveButton.GameObject.AddComponent<NewEditProfile>();
        save.NewName = fieldObject;
        save.Facile = stars.FacileON;
        save.ProfileEditor = editorObject;
        save.Panel = mainMenu;
        save.ProfileSelection = selection;
        save.ProfileSlider = selection;
        save.EditorWindow = window;
        saveButton.OnClick.AddListener(save.Save);

        var delete = deleteButton.GameObject.AddComponent<DeleteProfile>();
        delete.Button = profileButton;
        delete.ProfileEditor = editorObject;
        delete.Panel = mainMenu;
        delete.ProfileSelection = selection;
        delete.ProfileSlider = selection;
        delete.NewName = fieldObject;
        delete.EditorWindow = window;
        // Round the bin, a little wider than it, the ring that fills while it is held.
        var ring = Node("HoldRing", deleteButton.Transform);
        var ringImage = ring.AddComponent<UIImage>();
        ringImage.RaycastTarget = false;
        ringImage.UIRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104));
        delete.Ring = ring.AddComponent<HoldRing>();
        ring.SetActive(false);
        deleteButton.OnPress.AddListener(delete.InitDelete);
        deleteButton.OnRelease.AddListener(delete.Delete);
        void OpenEditor(bool existing)
        {
            window.SetActive(true);
            if (existing) delete.CanDelete();
            else delete.CanNotDelete();
        }
        // Touching the profile button or the pencil edits the shown profile; the plus makes a new one.
        profileUIButton.OnClick.AddListener(() => { OpenEditor(existing: profiles.listProfiles.Count > 0); editor.Initialize(); });
        edit.OnClick.AddListener(() => { OpenEditor(existing: profiles.listProfiles.Count > 0); editor.Initialize(); });
        add.OnClick.AddListener(() => { OpenEditor(existing: false); editor.Clear(); });
        back.OnClick.AddListener(() => window.SetActive(false));

        var play = playButton.GameObject.AddComponent<ActiveButtonPlay>();
        play.ProfileSelection = selection;
        play.MainMenu = mainMenu;
        play.ProfileEditor = editorObject;
        play.FenetreProfileEditor = window;
        playButton.OnClick.AddListener(play.Click);
        playButton.OnClick.AddListener(() => { if (window.ActiveSelf) delete.CanNotDelete(); });

        // The back key: from the editor to the profile screen; on the profile screen, the quit panel.
        // Ready for typing as soon as it shows (a keyboard comes up on a phone).
        window.AddComponent<FocusOnShow>().field = field;
        var editorBack = window.AddComponent<GoBack>();
        editorBack.toDisable = new GameObject?[] { window };
        window.SetActive(false);

        var quitPanel = Node("QuitPanel", root.Transform);
        quitPanel.AddComponent<UIRect>().Stretch();
        quitPanel.AddComponent<UIImage>().Color = new Color(0.12f, 0.1f, 0.16f, 0.55f);
        var quitCard = Picture(quitPanel.Transform, "Card", "UI/Card", raycast: true);
        quitCard.UIRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 200));
        var yes = RoundIcon(quitCard.Transform, "Yes", "UI/Button_Yes", new Vector2(-80, 0), 110);
        var no = RoundIcon(quitCard.Transform, "No", "UI/Button_No", new Vector2(80, 0), 110);
        var quit = quitPanel.AddComponent<QuitGame>();
        yes.OnClick.AddListener(quit.Quit);

        var screenBack = Node("ProfileScreenBack", mainMenu.Transform).AddComponent<GoBack>();
        screenBack.toEnable = new GameObject?[] { quitPanel };
        no.OnClick.AddListener(() => quitPanel.SetActive(false));
        // Over the screen, the editor and the quit panel have the back key to themselves.
        window.AddComponent<SuspendWhileShown>().suspended = screenBack.GameObject;
        quitPanel.AddComponent<SuspendWhileShown>().suspended = screenBack.GameObject;
        quitPanel.SetActive(false);

        var mainAnnouncer = mainMenu.AddComponent<ButtonAnnouncer>();
        mainAnnouncer.Screen = ScreenNames.ProfileScreen;
        mainAnnouncer.Buttons.AddRange(new[] { ("profile", profileUIButton), ("next", next), ("add", add), ("edit", edit), ("play", playButton), ("settings", settings) });
        var editorAnnouncer = card.GameObject.AddComponent<ButtonAnnouncer>();
        editorAnnouncer.Screen = ScreenNames.ProfileEditor;
        editorAnnouncer.Buttons.AddRange(new[] { ("colour", colour), ("easy", easy), ("hard", hard), ("delete", deleteButton), ("save", saveButton), ("back", back) });
        var quitAnnouncer = quitCard.GameObject.AddComponent<ButtonAnnouncer>();
        quitAnnouncer.Screen = ScreenNames.QuitPanel;
        quitAnnouncer.Buttons.AddRange(new[] { ("yes", yes), ("no", no) });

        return new ProfileScreenParts
        {
            Root = root, MainMenu = mainMenu, Profiles = profiles, Slider = slider, ProfileButton = profileButton,
            Next = next, Add = add, Edit = edit, Play = play, EditorWindow = window, Editor = editor, NameField = field,
            Colour = colour, Easy = easy, Hard = hard, Save = save, Delete = delete, QuitPanel = quitPanel,
            QuitYes = yes, QuitNo = no, Settings = settings, ScreenBack = screenBack.GameObject,
        };
    }

    private static GameObject Node(string name, Transform parent) => new(name, parent);

    // The face on the profile button's picture, in the picture's pixels from its top-left corner.
    private const float FaceCentreX = 80f, FaceCentreY = 80f, FaceRadius = 58f;

    /// <summary>
    /// The face of the profile button's picture cut out on its own. The profile's colour tints the whole
    /// picture, so on blue or green the orange face turned into a dark hole; laid over the tinted picture,
    /// this copy keeps the face in its own colours whatever the profile's colour.
    /// </summary>
    private static Sprite? FaceOf(Sprite? picture)
    {
        // With centre 80 and radius 58 the square starts at pixel 22 and is 116 wide, so it covers
        // pixels 22 to 137. A texture smaller than 138 either way can't hold it, and the result is
        // null instead of a read outside the picture.
        if (picture is null) return null;
        // Pixels are read from the whole texture, not from the sprite's rectangle, so the face
        // constants hold for a picture that fills its texture.
        var source = picture.Texture;
        int left = (int)MathF.Floor(FaceCentreX - FaceRadius), top = (int)MathF.Floor(FaceCentreY - FaceRadius);
        int size = (int)MathF.Ceiling(2 * FaceRadius);
        if (left + size > source.Width || top + size > source.Height) return null;
        var face = new Texture2D(size, size) { Name = source.Name + " Face" };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Pixel rows count from the bottom in textures; the face's place is measured from the top.
                var c = source.GetPixel(left + x, source.Height - 1 - (top + y));
                // Distance from the middle of the pixel, hence the 0.5, to the centre of the face.
                // It becomes a soft edge one pixel wide: up to 57.5 the pixel keeps its alpha, at
                // 58 it keeps half, from 58.5 on it is clear. Multiplying leaves pixels that were
                // already transparent as they were.
                float d = MathF.Sqrt(MathF.Pow(left + x + 0.5f - FaceCentreX, 2) + MathF.Pow(top + y + 0.5f - FaceCentreY, 2));
                c.a *= Math.Clamp(FaceRadius - d + 0.5f, 0f, 1f);
                // Here y counts down from the top, so the first row is written to row 115, the top
                // one of the new texture. Without this turn the face would stand on its head.
                face.SetPixel(x, size - 1 - y, c);
            }
        }
        face.Apply();
        var sprite = Sprite.Create(face, picture.PixelsPerUnit);
        sprite.Name = face.Name;
        return sprite;
    }

    /// <summary>Lays the untinted face over a button of the given size that shows the (stretched) picture.</summary>
    private static void AddFace(Transform button, Sprite? picture, Sprite? face, Vector2 buttonSize)
    {
        // Either may be null when the picture is missing or too small; the button then simply has
        // no separate face.
        if (picture is null || face is null) return;
        var image = Node("Face", button).AddComponent<UIImage>();
        image.Sprite = face;
        // The face lies over the button, so it must let touches through to it.
        image.RaycastTarget = false;
        float pictureWidth = picture.Rect.width, pictureHeight = picture.Rect.height;
        float sx = buttonSize.X / pictureWidth, sy = buttonSize.Y / pictureHeight;
        // Turns the face's square in picture pixels into insets on the button, with separate
        // scales because the picture is stretched to the button's shape. For a picture 660 wide on
        // a button of 330 the scale is 0.5: the left inset is 22 × 0.5 = 11, the right one (660 -
        // 138) × 0.5 = 261, which leaves 58, half of the face's 116.
        image.UIRect.Stretch(left: (FaceCentreX - FaceRadius) * sx, bottom: (pictureHeight - FaceCentreY - FaceRadius) * sy,
                             right: (pictureWidth - FaceCentreX - FaceRadius) * sx, top: (FaceCentreY - FaceRadius) * sy);
    }

    private static Sprite? Load(string path) => Resources.Load<Sprite>(path);

    /// <summary>
    /// The raycast argument has no default, so each caller has to decide whether its picture
    /// catches touches or lets them through.
    /// </summary>
    private static UIImage Picture(Transform parent, string name, string sprite, bool raycast)
    {
        var image = Node(name, parent).AddComponent<UIImage>();
        image.Sprite = Load(sprite);
        image.RaycastTarget = raycast;
        return image;
    }

    private static UIButton RoundIcon(Transform parent, string name, string sprite, Vector2 position, float size, Vector2? anchor = null)
    {
        var image = Picture(parent, name, sprite, raycast: true);
        image.PreserveAspect = true;
        // The pivot is the centre whatever the anchor, so a position always means the icon's
        // middle, measured from the anchor: the centre of the parent unless another is given.
        image.UIRect.Place(anchor ?? new Vector2(0.5f, 0.5f), position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var button = image.GameObject.AddComponent<UIButton>();
        image.GameObject.AddComponent<AudioSource>().Clip = Resources.Load<AudioClip>("Sounds/Button");
        // Added before the button is returned, so the sound comes ahead of the listeners that
        // Build adds, some of which hide the button's own window. The profile button and the
        // difficulty buttons are not made here and get no such sound.
        button.OnClick.AddListener(() => image.GameObject.GetComponent<AudioSource>()?.Play());
        return button;
    }

    // Child 0 is the button's "on" look (bright, with its word), child 1 its "off" look (faded).
    private static UIButton DifficultyButton(Transform parent, string name, string sprite, Keys word, Vector2 position)
    {
        var root = Node(name, parent);
        root.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), position, new Vector2(140, 118));
        // An invisible picture over the whole 140 × 118 area gives the button the same touch area
        // whichever look is showing; the icons themselves take no touches.
        var hit = root.AddComponent<UIImage>();
        hit.Color = Color.Clear;
        var button = root.AddComponent<UIButton>();
        // Both looks are left active here. Build hands them to the difficulty component, which
        // gets the on and off looks of both buttons and the clicks on them.
        foreach (var on in new[] { true, false })
        {
            var look = Node(on ? "On" : "Off", root.Transform);
            look.AddComponent<UIRect>().Stretch();
            var icon = Picture(look.Transform, "Icon", sprite, raycast: false);
            icon.PreserveAspect = true;
            icon.UIRect.Place(new Vector2(0.5f, 1), Vector2.Zero, on ? new Vector2(88, 88) : new Vector2(70, 70));
            icon.Color = on ? Color.White : new Color(1, 1, 1, 0.45f);
            var label = Node("Word", look.Transform);
            label.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(150, 30), new Vector2(0.5f, 0));
            var text = label.AddComponent<UIText>();
            text.FontSize = 22;
            text.BestFit = true;
            text.Color = on ? new Color(0.29f, 0.25f, 0.33f, 1) : new Color(0.29f, 0.25f, 0.33f, 0.45f);
            // Both looks get the same key, so the word stays the same when the look changes and
            // just its strength differs.
            label.AddComponent<LabelWithLang>().key = word;
        }
        return button;
    }
}
