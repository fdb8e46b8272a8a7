using Blockwalk.Engine;
using LangImporter;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// The profile selector: shows the current profile on the profile button (its name on its colour, with the
/// easy or hard marker), steps through the profiles, and owns the colour palette offered to new profiles.
/// </summary>
public class ProfileSlider : Component
{
    public const int MaxProfiles = 5;
    public const int EmptyFontSize = 23;
    public const int NameFontSize = 26;

    public GameObject? ProfileSelection;
    public List<ProfileData> arrayProfiles = new();
    public GameObject? NextProfile;
    public GameObject? Button;
    public GameObject? FacileStar;
    public GameObject? DifficileStars;
    public GameObject? Add;

    /// <summary>The edit button (the pencil), hidden while there is no profile to edit.</summary>
    public GameObject? Edit;
    public List<Sprite> avatars = new();
    public Color[] colors =
    {
        new(1, 0, 0, 1),
        new(0, 0, 1, 1),
        new(1, 0.92156863f, 0.015686275f, 1),
        new(1, 0, 1, 1),
        new(0, 1, 0, 1),
    };
    public bool[] isTaken = new bool[5];
    public Color colorEmpty;
    public Color colorTextEmpty;
    public int index;

    private LoadProfiles? Profiles => ProfileSelection?.GetComponent<LoadProfiles>();

    protected override void Start()
    {
        index = 0;
        if (Profiles is not { } profiles) return;
        foreach (var profile in profiles.listProfiles)
            for (int j = 0; j < colors.Length && j < isTaken.Length; j++)
                if (colors[j] == profile.color) isTaken[j] = true;
    }

    protected override void Update()
    {
        arrayProfiles = Profiles?.listProfiles ?? new List<ProfileData>();
        // The list may have shrunk under the index (a delete); the first profile is shown then.
        if (index < 0 || index >= arrayProfiles.Count) index = 0;
        // Buttons that would do nothing are not shown: next needs a second profile, edit a first one.
        NextProfile?.SetActive(arrayProfiles.Count > 1);
        Edit?.SetActive(arrayProfiles.Count > 0);
        if (Button is null) return;

        // By index: a foreach over the children's list boxes its enumerator, every frame.
        var children = Button.Transform.Children;
        for (int c = 0; c < children.Count; c++)
        {
            if (children[c].GameObject.GetComponent<UIText>() is not { } text) continue;
            if (arrayProfiles.Count == 0)
            {
                text.Text = DictionnaryBase.instance.LabelToText(Keys.CREAT_PROFILE);
                text.FontSize = EmptyFontSize;
                text.Italic = true;
                text.Color = colorTextEmpty;
                FacileStar?.SetActive(false);
                DifficileStars?.SetActive(false);
                ChangeColor(colorEmpty);
                return;
            }
            Add?.SetActive(arrayProfiles.Count < MaxProfiles);
            ChangeColor(arrayProfiles[index].color);
            text.Text = arrayProfiles[index].name ?? "";
            text.FontSize = NameFontSize;
            text.Italic = false;
            text.Color = NameColour(arrayProfiles[index].color);
        }

        if (arrayProfiles.Count == 0) return;
        bool easy = arrayProfiles[index].isEasy;
        FacileStar?.SetActive(easy);
        DifficileStars?.SetActive(!easy);
    }

    /// <summary>The ink of a name written on a profile's colour (the same dark as the empty button's text).</summary>
    public static readonly Color DarkName = new(0.29f, 0.25f, 0.33f, 1);

    /// <summary>
    /// White on the darker palette colours; on the light ones (yellow, green) white could hardly be read,
    /// so the name is written dark there.
    /// </summary>
    public static Color NameColour(Color background) =>
        0.2126f * background.r + 0.7152f * background.g + 0.0722f * background.b > 0.5f ? DarkName : Color.White;

    /// <summary>The profile button's normal, highlighted and pressed colours become <paramref name="c"/>.</summary>
    public void ChangeColor(Color c)
    {
        if (Button?.GetComponent<UIButton>() is not { } button) return;
        button.NormalColor = c;
        button.HighlightedColor = c;
        button.PressedColor = c;
    }

    /// <summary>Shows the next profile, the first after the last.</summary>
    public void IndexPlus()
    {
        int count = Profiles?.listProfiles.Count ?? 0;
        index = index + 1 >= count ? 0 : index + 1;
    }

    /// <summary>The name the profile button shows: the current profile's, or the "create a profile" text.</summary>
    public static string ShownName(GameObject? button) =>
        button is not null && button.Transform.ChildCount > 0 && button.Transform.GetChild(0).GameObject.GetComponent<UIText>() is { } text
            ? text.Text
            : "";
}
