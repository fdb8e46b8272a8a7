using Blockwalk.Engine;
using Blockwalk.Game.Presentation;
using LangImporter;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// The editor's delete button: a press held for more than one second deletes the shown profile, so a
/// quick tap by a small finger never does. While it is held a ring round it fills over that second; a tap
/// shows nothing.
/// </summary>
public class DeleteProfile : Component
{
    public const float HoldSeconds = 1f;

    /// <summary>A press shorter than this is a tap: the ring shows only after it.</summary>
    public const float RingAfter = 0.15f;

    public GameObject? Button;
    public GameObject? ProfileEditor;
    public GameObject? Panel;
    public GameObject? ProfileSelection;
    public GameObject? ProfileSlider;
    public GameObject? NewName;
    public float time;
    public string nameFile = "";
    public string text = "";
    public bool canDelete = true;

    /// <summary>The editor window, closed once the profile is deleted.</summary>
    public GameObject? EditorWindow;

    /// <summary>The ring that shows the hold filling.</summary>
    public HoldRing? Ring;

    // Between the press and its release.
    private bool holding;

    protected override void Update()
    {
        nameFile = Worlds.ProfileSlider.ShownName(Button);
        if (GetComponent<UIButton>() is { } button)
            button.Interactable = nameFile != DictionnaryBase.instance.LabelToText(Keys.CREAT_PROFILE)
                                  && !string.IsNullOrEmpty(NewName?.GetComponent<UIInputField>()?.Text)
                                  && canDelete;
        float held = holding ? Time.GameTime - time : 0;
        Ring?.Show(held >= RingAfter ? held / HoldSeconds : 0);
    }

    public void InitDelete()
    {
        time = Time.GameTime;
        holding = true;
    }

    public void Delete()
    {
        holding = false;
        Ring?.Show(0);
        if (!(Time.GameTime - time > HoldSeconds)) return;
        if (!ProfileFiles.Delete(nameFile)) return;
        EditorWindow?.SetActive(false);
        Panel?.SetActive(true);
        ProfileSelection?.GetComponent<LoadProfiles>()?.UpdateList(null);
        var slider = ProfileSlider?.GetComponent<ProfileSlider>();
        if (slider is null) return;
        slider.index = 0;
        var colour = NewName?.GetComponent<UIInputField>()?.NormalColor;
        if (colour is not { } c) return;
        for (int i = 0; i < slider.colors.Length && i < slider.isTaken.Length; i++)
            if (slider.colors[i] == c) slider.isTaken[i] = false;
    }

    protected override void OnDisable()
    {
        // The editor closed under the finger: the next opening starts with no hold.
        holding = false;
        Ring?.Show(0);
    }

    public void CanNotDelete() => canDelete = false;

    public void CanDelete() => canDelete = true;
}
