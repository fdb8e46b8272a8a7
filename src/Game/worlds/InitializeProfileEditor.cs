using Blockwalk.Engine;
using LangImporter;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// Fills the profile editor for a new profile or for the one the profile button shows, and cycles the
/// colour of the name field through the palette.
/// </summary>
public class InitializeProfileEditor : Component
{
    public GameObject? NewName;
    public GameObject? Facile;
    public GameObject? Difficile;
    public GameObject? Button;
    private ProfileData? profileLoaded;
    public string nameFile = "";
    public GameObject? ProfileSlider;
    private int indexColor;

    /// <summary>The profile being edited as it was read; null for a new profile.</summary>
    public ProfileData? ProfileLoaded => profileLoaded;

    /// <summary>The palette position of the colour last chosen.</summary>
    public int IndexColor => indexColor;

    private ProfileSlider? Slider => ProfileSlider?.GetComponent<ProfileSlider>();
    private UIInputField? Field => NewName?.GetComponent<UIInputField>();

    public void Initialize()
    {
        nameFile = Worlds.ProfileSlider.ShownName(Button);
        if (nameFile == DictionnaryBase.instance.LabelToText(Keys.CREAT_PROFILE))
        {
            Clear();
            return;
        }
        profileLoaded = ProfileData.Load(ProfileFiles.PathOf(nameFile));
        if (profileLoaded is null) return;
        if (Field is { } field) field.Text = profileLoaded.name ?? "";
        ChangeColorNewName(profileLoaded.color);
        // The colour button steps on from the profile's own colour: its first press shows a new one.
        if (Slider is { } slider)
        {
            int own = Array.FindIndex(slider.colors, c => c == profileLoaded.color);
            if (own >= 0) indexColor = own;
        }
        ShowDifficulty(profileLoaded.isEasy);
    }

    /// <summary>Prepares a new profile: empty name, the first free colour, easy.</summary>
    public void Clear()
    {
        nameFile = "";
        profileLoaded = null;
        if (Field is { } field) field.Text = "";
        if (Slider is { } slider)
        {
            for (int i = 0; i < slider.isTaken.Length && i < slider.colors.Length; i++)
            {
                if (slider.isTaken[i]) continue;
                indexColor = i;
                break;
            }
            if (indexColor < slider.colors.Length) ChangeColorNewName(slider.colors[indexColor]);
        }
        ShowDifficulty(easy: true);
    }

    /// <summary>The next palette colour (taken ones included), the first after the last.</summary>
    public void SwitchColorButton()
    {
        if (Slider is not { colors.Length: > 0 } slider) return;
        indexColor = indexColor + 1 >= slider.colors.Length ? 0 : indexColor + 1;
        ChangeColorNewName(slider.colors[indexColor]);
    }

    /// <summary>The name field's normal, highlighted and pressed colours become <paramref name="c"/>, opaque.</summary>
    public void ChangeColorNewName(Color c)
    {
        if (Field is not { } field) return;
        var opaque = new Color(c.r, c.g, c.b, 1);
        field.NormalColor = opaque;
        field.HighlightedColor = opaque;
        field.PressedColor = opaque;
        // The name and its placeholder in an ink that reads on this colour.
        var ink = Worlds.ProfileSlider.NameColour(opaque);
        field.TextColor = ink;
        if (field.Placeholder is { } placeholder) placeholder.Color = ink with { a = 0.8f };
    }

    private void ShowDifficulty(bool easy)
    {
        SetLook(Facile, 0, easy);
        SetLook(Facile, 1, !easy);
        SetLook(Difficile, 0, !easy);
        SetLook(Difficile, 1, easy);
    }

    private static void SetLook(GameObject? button, int child, bool shown)
    {
        if (button is not null && child < button.Transform.ChildCount) button.Transform.GetChild(child).GameObject.SetActive(shown);
    }
}
