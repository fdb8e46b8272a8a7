using Blockwalk.Engine;
using LangImporter;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// The editor's delete button: a press held for more than one second deletes the shown profile, so a
/// quick tap by a small finger never does.
/// </summary>
public class DeleteProfile : Component
{
    public const float HoldSeconds = 1f;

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

    protected override void Update()
    {
        nameFile = Worlds.ProfileSlider.ShownName(Button);
        if (GetComponent<UIButton>() is { } button)
            button.Interactable = nameFile != DictionnaryBase.instance.LabelToText(Keys.CREAT_PROFILE)
                                  && !string.IsNullOrEmpty(NewName?.GetComponent<UIInputField>()?.Text)
                                  && canDelete;
    }

    public void InitDelete() => time = Time.GameTime;

    public void Delete()
    {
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

    public void CanNotDelete() => canDelete = false;

    public void CanDelete() => canDelete = true;
}
