using Blockwalk.Engine;
using Blockwalk.Game.Presentation;
using LangImporter;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// The editor's save button: checks the typed name and writes the profile. A new profile gets fresh
/// progress from the world list; an edited one keeps the progress of both difficulties, and a rename
/// writes the new file before the old one goes. A name another profile already has is refused: both
/// files stay as they were and the name field shakes red. A name is saved without the spaces around it, so one of
/// spaces only is no name; Enter saves as the button does, and shakes the field when there is nothing to save.
/// </summary>
public class NewEditProfile : Component
{
    public GameObject? NewName;
    public GameObject? Facile;
    public GameObject? ProfileEditor;
    public GameObject? Panel;
    public GameObject? ProfileSelection;
    public GameObject? WorldManager;
    public GameObject? ProfileSlider;
    public string text = "";
    public string nameFile = "";

    /// <summary>The editor window, closed once the profile is saved (kept open on a refusal).</summary>
    public GameObject? EditorWindow;

    public static ProfileData profileInfos { get => Core.GameRun.Current.ProfileInfos; set => Core.GameRun.Current.ProfileInfos = value; }

    /// <summary>Whether the last <see cref="Save"/> wrote the profile.</summary>
    public bool LastSaveWritten { get; private set; }

    private UIInputField? Field => NewName?.GetComponent<UIInputField>();

    /// <summary>
    /// A name can be saved when it is not empty, is not the name field's placeholder text, and can name a
    /// profile file (the profiles' one rule).
    /// </summary>
    public static bool IsAcceptable(string? name) => IsAcceptableAsTyped(Trimmed(name));

    /// <summary>The name a typed text is saved under: without the spaces a child leaves around it.</summary>
    public static string Trimmed(string? typed) => (typed ?? "").Trim();

    private static bool IsAcceptableAsTyped(string? name) =>
        !string.IsNullOrEmpty(name)
        && name != DictionnaryBase.instance.LabelToText(Keys.NAME)
        && ProfileFiles.IsAcceptableName(name);

    protected override void Update()
    {
        text = Field?.Text ?? "";
        if (GetComponent<UIButton>() is { } button) button.Interactable = IsAcceptable(text);
        var keys = Engine.Input.EditKeys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] != EditKey.Enter) continue;
            Submit();
            break;
        }
    }

    /// <summary>Enter: saves as the button does; a name that cannot be saved is refused where the button would be greyed.</summary>
    public void Submit()
    {
        text = Field?.Text ?? text;
        if (!IsAcceptable(text))
        {
            Refuse();
            return;
        }
        Save();
    }

    /// <summary>Runs first on every save: the play scene finishes building the world list a new profile is made from.</summary>
    public Action? Prepare { get; set; }

    public void Save()
    {
        Prepare?.Invoke();
        LastSaveWritten = false;
        text = Field?.Text ?? text;
        if (!IsAcceptable(text)) return;

        var editor = ProfileEditor?.GetComponent<InitializeProfileEditor>();
        var slider = ProfileSlider?.GetComponent<ProfileSlider>();
        string oldName = editor?.nameFile ?? "";
        bool editing = oldName.Length > 0 && oldName != DictionnaryBase.instance.LabelToText(Keys.CREAT_PROFILE);

        profileInfos.name = Trimmed(text);
        profileInfos.isEasy = Facile?.ActiveSelf ?? true;
        profileInfos.color = Field?.NormalColor ?? Color.White;

        profileInfos.difficultyData = new List<DifficultyData>();
        ProfileData? old = null;
        if (editing)
        {
            old = ProfileData.Load(ProfileFiles.PathOf(oldName));
            // Without the old file its progress cannot be carried over: nothing is written, nothing is lost.
            if (old is null)
            {
                Refuse();
                return;
            }
        }
        for (int d = 0; d < 2; d++)
        {
            if (old is not null)
            {
                var stored = old.difficultyData is { } list && d < list.Count ? list[d] : null;
                profileInfos.difficultyData.Add(new DifficultyData { worldData = stored?.worldData ?? new List<WorldData>() });
            }
            else profileInfos.difficultyData.Add(DifficultyData.Seed(WorldList()));
        }

        bool written = editing ? ProfileFiles.Replace(oldName, profileInfos) : ProfileFiles.Create(profileInfos);
        if (!written)
        {
            Refuse();
            return;
        }
        LastSaveWritten = true;

        if (slider is not null)
            for (int i = 0; i < slider.colors.Length && i < slider.isTaken.Length; i++)
                if (slider.colors[i] == profileInfos.color) slider.isTaken[i] = true;

        EditorWindow?.SetActive(false);
        Panel?.SetActive(true);
        ProfileSelection?.GetComponent<LoadProfiles>()?.UpdateList(profileInfos.name);
    }

    private void Refuse()
    {
        NewName?.GetComponent<RefusalShake>()?.Show();
    }

    private IEnumerable<(string worldName, IReadOnlyList<bool> defaultLocked)> WorldList()
    {
        var worlds = WorldManager?.GetComponent<WorldManager>()?.worldInfos ?? Array.Empty<WorldManager.WorldInfos>();
        foreach (var world in worlds)
            yield return (world.worldName, world.levelsInfos.Select(l => l.defaultLocked).ToArray());
    }
}
