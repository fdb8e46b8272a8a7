using Blockwalk.Engine;
using Blockwalk.Game.Presentation;
using Blockwalk.Game.Worlds;
using LangImporter;

namespace Blockwalk.Game.Settings;

/// <summary>
/// The grown-ups' corner, opened through the parental gate: the language (each written in itself), music, sounds
/// and fullscreen on or off, and the shown profile's progress reset by a press held for more than a second, as the
/// profile editor's bin deletes. Every change takes effect at once and is saved (see <see cref="GameSettings"/>).
/// </summary>
public class SettingsPanel : Component
{
    /// <summary>A press on the reset button must last longer than this to reset anything.</summary>
    public const float HoldSeconds = 1f;

    /// <summary>One per language, in the order of <see cref="Lang"/>.</summary>
    public UIButton[] languages = Array.Empty<UIButton>();
    public UIText[] languageNames = Array.Empty<UIText>();
    public UIText? languageLabel, musicLabel, soundsLabel, fullscreenLabel, resetLabel, resetName;
    public UIImage? musicState, soundsState, fullscreenState;
    public UIImage? musicIcon, soundsIcon, fullscreenIcon;

    /// <summary>The reset row: shown only while a profile is.</summary>
    public GameObject? resetRow;

    /// <summary>Shown once the progress is reset, until the panel opens again.</summary>
    public GameObject? resetDone;

    public Sprite? on, off;

    /// <summary>Round the reset button: fills while it is held, as round the editor's bin.</summary>
    public HoldRing? ring;

    /// <summary>The profile button: its text names the profile a reset is for.</summary>
    public GameObject? profileButton;

    /// <summary>Knows each world's levels and which of them start unlocked.</summary>
    public WorldManager? worldManager;

    public static readonly Color Chosen = new(0.55f, 0.86f, 0.5f, 1);
    public static readonly Color NotChosen = Color.White;

    private float pressedAt = float.NaN;

    protected override void OnEnable()
    {
        resetDone?.SetActive(false);
        Refresh();
    }

    protected override void Update()
    {
        float held = float.IsNaN(pressedAt) ? 0 : Time.GameTime - pressedAt;
        ring?.Show(held >= DeleteProfile.RingAfter ? held / HoldSeconds : 0);
    }

    protected override void OnDisable()
    {
        // Closed under the finger: the next opening starts with no hold.
        pressedAt = float.NaN;
        ring?.Show(0);
    }

    /// <summary>Writes every label in the language on show and every control's state from the run's settings.</summary>
    public void Refresh()
    {
        var lang = DictionnaryBase.instance.language;
        SetText(languageLabel, CornerTexts.Text(lang, CornerTexts.Line.Language));
        SetText(musicLabel, CornerTexts.Text(lang, CornerTexts.Line.Music));
        SetText(soundsLabel, CornerTexts.Text(lang, CornerTexts.Line.Sounds));
        SetText(fullscreenLabel, CornerTexts.Text(lang, CornerTexts.Line.Fullscreen));
        SetText(resetLabel, CornerTexts.Text(lang, CornerTexts.Line.Reset));
        // The chosen language, or the one the run plays in when none was chosen (or --lang has the run).
        var chosen = GameSettings.LanguageFixedForRun ? lang : GameSettings.Current.Language ?? lang;
        for (int i = 0; i < languages.Length; i++)
        {
            if (languages[i].GetComponent<UIImage>() is { } back) back.Color = (Lang)i == chosen ? Chosen : NotChosen;
            if (i < languageNames.Length) languageNames[i].Text = CornerTexts.Text((Lang)i, CornerTexts.Line.OwnName);
        }
        var s = GameSettings.Current;
        Show(musicState, musicIcon, s.Music);
        Show(soundsState, soundsIcon, s.Sounds);
        // F11 switches the window too: the control shows the window as it is.
        Show(fullscreenState, fullscreenIcon, Application.Fullscreen);
        var name = ShownProfile();
        resetRow?.SetActive(name is not null);
        SetText(resetName, name ?? "");
    }

    private static void SetText(UIText? widget, string text)
    {
        if (widget is not null) widget.Text = text;
    }

    private void Show(UIImage? state, UIImage? icon, bool isOn)
    {
        if (state is not null) state.Sprite = isOn ? on : off;
        if (icon is not null) icon.Color = isOn ? Color.White : new Color(1, 1, 1, 0.45f);
    }

    /// <summary>The profile the profile button shows, or null when there is none yet.</summary>
    private string? ShownProfile()
    {
        var name = ProfileSlider.ShownName(profileButton);
        return name.Length > 0 && ProfileFiles.IsAcceptableName(name) && File.Exists(ProfileFiles.PathOf(name)) ? name : null;
    }

    public void ChooseLanguage(int index)
    {
        if (index < 0 || index >= (int)Lang.Count) return;
        GameSettings.Change(s => s.Language = (Lang)index);
        Refresh();
    }

    public void ToggleMusic()
    {
        GameSettings.Change(s => s.Music = !s.Music);
        Refresh();
    }

    public void ToggleSounds()
    {
        GameSettings.Change(s => s.Sounds = !s.Sounds);
        Refresh();
    }

    public void ToggleFullscreen()
    {
        bool wanted = !Application.Fullscreen;
        GameSettings.Change(s => s.Fullscreen = wanted);
        Application.Fullscreen = wanted;
        Refresh();
    }

    /// <summary>The reset button is pressed.</summary>
    public void PressReset() => pressedAt = Time.GameTime;

    /// <summary>The reset button is let go: after a press of more than <see cref="HoldSeconds"/>, the shown profile starts again.</summary>
    public void ReleaseReset()
    {
        float held = Time.GameTime - pressedAt;
        pressedAt = float.NaN;
        ring?.Show(0);
        if (!(held > HoldSeconds)) return;
        if (ShownProfile() is not { } name) return;
        if (ResetProgress(name, worldManager)) resetDone?.SetActive(true);
    }

    /// <summary>
    /// Puts the progress of profile <paramref name="name"/> back to a new profile's, in both difficulties: no level
    /// done, and each level locked as the world's levels start (<paramref name="worlds"/>; without them, every level
    /// but a world's first). The name, colour and difficulty stay.
    /// </summary>
    public static bool ResetProgress(string name, WorldManager? worlds)
    {
        var profile = ProfileFiles.Read(ProfileFiles.PathOf(name));
        if (profile is null)
        {
            Log.Error("The progress of profile '" + name + "' cannot be reset: its file cannot be read");
            return false;
        }
        foreach (var difficulty in profile.difficultyData ?? new())
        {
            foreach (var world in difficulty.worldData ?? new())
            {
                var levels = worlds?.worldInfos?.FirstOrDefault(w => w.worldName == world.worldName)?.levelsInfos;
                var list = world.infosLevels ?? new();
                for (int i = 0; i < list.Count; i++)
                {
                    list[i].isDone = false;
                    list[i].isLocked = levels is not null && i < levels.Length ? levels[i].defaultLocked : i > 0;
                }
            }
        }
        if (!ProfileFiles.Replace(name, profile)) return false;
        Log.Info("The progress of profile '" + name + "' is reset");
        return true;
    }
}
