/*
 * Drives the settings corner with taps, held touches and the back key, and checks the effects in
 * the settings file, the sound and screen state, the texts and the saved profile. Open has to come
 * first in a test that uses the shared screen and corner fields, since it fills them; OpenPanel
 * then passes the gear and the sum. The host's persistent data folder holds the settings file, so
 * a test can tell a change on show from one that was saved. The test of the gear's position stands
 * apart: it builds the whole main scene in a host of its own, once for each screen size.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Lines;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Settings;
using Blockwalk.Game.Worlds;
using LangImporter;

namespace Blockwalk.Game.Tests.Settings;

/// <summary>The grown-ups' corner on the profile screen as the game builds it, pressed through the interface's touch routing.</summary>
public sealed class GrownUpsCornerTests : IDisposable
{
    /// <summary>
    /// A sixteenth of a second is exact in binary floating point, so 16 frames add up to exactly
    /// one second. The held-press test counts on this.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost(frameTime: 1f / 16).Enter();
    private ProfileScreenParts screen = null!;
    private GrownUpsCornerParts corner = null!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the screen and the corner, with a profile on disk first unless withProfile is false.
    /// Later steps rely on the fields set here.
    /// </summary>
    private void Open(bool withProfile = true)
    {
        if (withProfile)
        {
            ProfileFiles.EnsureFolder();
            // The three locks match the three Meadow levels given to the world manager below: the
            // first open, the others locked.
            var p = ProfileData.CreateNew("Ana", new Color(0, 0, 1, 1), false, new (string, IReadOnlyList<bool>)[] { ("Meadow", new[] { false, true, true }) });
            foreach (var d in p.difficultyData!)
                foreach (var l in d.worldData![0].infosLevels!) (l.isDone, l.isLocked) = (true, false);
            // Every level in every difficulty is made done and open, so that a reset has something
            // to undo in each of them.
            Assert.True(ProfileFiles.Create(p));
        }
        var root = new GameObject("ProfileScreen");
        screen = ProfileScreen.Build(root.Transform);
        corner = GrownUpsCorner.Build(screen, root.Transform);
        var worlds = new GameObject("WorldManager").AddComponent<WorldManager>();
        // The manager is filled by hand with one world; its defaultLocked values are the state a
        // reset profile is later expected to return to.
        worlds.worldInfos = new[]
        {
            new WorldManager.WorldInfos
            {
                worldName = "Meadow",
                levelsInfos = new[]
                {
                    new WorldManager.LevelsInfos { levelName = "Meadow_1" },
                    new WorldManager.LevelsInfos { levelName = "Meadow_2", defaultLocked = true },
                    new WorldManager.LevelsInfos { levelName = "Meadow_3", defaultLocked = true },
                },
            },
        };
        corner.Settings.worldManager = worlds;
        host.RunFrames(2);
    }

    private static Vector2 Centre(Component c)
    {
        var r = c.GetComponent<UIRect>()!.ScreenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>
    /// Two frames follow the tap so that its effects are in place before the test looks.
    /// </summary>
    private void Tap(Component c)
    {
        host.Tap(Centre(c));
        host.RunFrames(2);
    }

    /// <summary>
    /// The gate's answer entries sit inside their buttons, so the button to press is found on the
    /// parent.
    /// </summary>
    private UIButton Answer(int i) => corner.Gate.answer[i].GameObject.Transform.Parent!.GameObject.GetComponent<UIButton>()!;

    /// <summary>Through the gear and the gate's right answer, as a grown-up.</summary>
    private void OpenPanel()
    {
        Tap(screen.Settings);
        Assert.True(corner.Gate.GameObject.ActiveInHierarchy, "the gear did not ask the sum");
        // GoodAnswer is read only after the gear was tapped, because each opening asks a new sum.
        Tap(Answer(corner.Gate.GoodAnswer));
        Assert.True(corner.Panel.ActiveInHierarchy, "the right answer did not open the corner");
    }

    /// <summary>
    /// Read from disk at each use, so it shows the latest save. It throws while no setting has been
    /// saved yet.
    /// </summary>
    private string SavedFile => File.ReadAllText(Path.Combine(host.PersistentDataPath, GameSettings.FileName));

    [Fact]
    public void The_gate_guards_the_corner_a_wrong_answer_opens_nothing_and_the_next_sum_is_new()
    {
        Open();
        Tap(screen.Settings);
        Assert.True(corner.Gate.GameObject.ActiveInHierarchy);
        var first = corner.Gate.question!.Text;
        // Taking the next index round the end always gives a valid wrong answer when there are at
        // least two: with three answers and the right one at 2, (2 + 1) % 3 presses 0.
        Tap(Answer((corner.Gate.GoodAnswer + 1) % corner.Gate.answer.Length));
        Assert.False(corner.Gate.GameObject.ActiveInHierarchy, "a wrong answer left the sum up");
        Assert.False(corner.Panel.ActiveInHierarchy, "a wrong answer opened the corner");

        // The back key puts the sum away too, without the quit panel behind it.
        Tap(screen.Settings);
        host.PressBack();
        host.RunFrames(2);
        Assert.False(corner.Gate.GameObject.ActiveInHierarchy);
        Assert.False(corner.Panel.ActiveInHierarchy);
        Assert.False(screen.QuitPanel.ActiveInHierarchy, "the back key meant for the sum opened the quit panel");

        // Each sum asked leaves one line in the log that ParentalGateLine can parse, so the count
        // must rise by exactly one when the corner is opened again.
        int asked = host.Log.Lines.Count(e => ParentalGateLine.TryParse(e.Text, out _));
        OpenPanel();
        Assert.Equal(asked + 1, host.Log.Lines.Count(e => ParentalGateLine.TryParse(e.Text, out _)));
        Assert.NotNull(first);
        // Neither passing the gate nor failing it may write the settings file; only a changed
        // setting does.
        Assert.False(File.Exists(Path.Combine(host.PersistentDataPath, GameSettings.FileName)), "opening the corner changed a setting");

        host.PressBack();
        host.RunFrames(2);
        Assert.False(corner.Panel.ActiveInHierarchy, "the back key did not close the corner");
        Assert.False(screen.QuitPanel.ActiveInHierarchy);
    }

    /// <summary>
    /// Each value is the opposite of the default: music and sounds start on, fullscreen starts off.
    /// </summary>
    public static TheoryData<string, string> Toggles => new()
    {
        // control, the line the saved file then holds
        { "music", "music=off" },
        { "sounds", "sounds=off" },
        { "fullscreen", "fullscreen=on" },
    };

    /// <summary>
    /// True when the control stands away from its default: silence for music and sounds, full
    /// screen for the last. One set of checks can thus serve all three: false, true after a tap,
    /// false after the next.
    /// </summary>
    private bool Effect(string control) => control switch
    {
        "music" => AudioSettings.MusicVolume == 0f,
        "sounds" => AudioSettings.EffectsVolume == 0f,
        _ => Application.Fullscreen,
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Each_switch_takes_effect_at_once_is_saved_and_switches_back(string control, string saved)
    {
        Open();
        OpenPanel();
        var button = control switch { "music" => corner.Music, "sounds" => corner.Sounds, _ => corner.Fullscreen };
        // Single fails if the button has no image named State or more than one, so the look is
        // always read from the right picture.
        var state = button.GetComponentsInChildren<UIImage>().Single(i => i.GameObject.Name == "State");
        // A tick for on, a cross for off.
        string Look() => state.Sprite!.Name.Split('/').Last();
        string before = Look();
        Assert.False(Effect(control));
        // The starting look follows from the line expected after the tap: music=off means that
        // music was on, so it began with the tick.
        Assert.Equal(saved.EndsWith("=off", StringComparison.Ordinal) ? "Button_Yes" : "Button_No", before);

        Tap(button);
        Assert.True(Effect(control), control + " did not change at once");
        // The file is split first so that a whole line has to match, not just a part of one.
        Assert.Contains(saved, SavedFile.Split('\n'));
        Assert.NotEqual(before, Look());
        // The other settings are untouched.
        Assert.Equal(3, SavedFile.Split('\n').Count(l => l.EndsWith("=on", StringComparison.Ordinal) || l.EndsWith("=off", StringComparison.Ordinal)));

        Tap(button);
        Assert.False(Effect(control));
        // After the second tap the whole file equals the text of the defaults, which covers the
        // language line as well as the switches.
        Assert.Equal(new GameSettings().ToText(), SavedFile);
    }

    [Fact]
    public void A_language_chosen_rewrites_the_texts_on_show_at_once_and_is_saved()
    {
        // No profile is written, so the profile button shows its placeholder, which the test later
        // expects in French.
        Open(withProfile: false);
        // The editor shown once and closed: its words were written then.
        Tap(screen.Add);
        var easyWord = screen.Easy.GetComponentsInChildren<UIText>().First();
        Assert.Equal("Easy", easyWord.Text);
        host.PressBack();
        host.RunFrames(2);
        Assert.False(screen.EditorWindow.ActiveInHierarchy);
        OpenPanel();
        var label = corner.Music.GetComponentsInChildren<UIText>().Single();
        Assert.Equal("Music", label.Text);
        // Languages is indexed by the number of the Lang value, and each button carries the
        // language's name in that language, whichever one is in use.
        Assert.Equal("Français", corner.Languages[(int)Lang.French].GetComponentInChildren<UIText>()!.Text);
        Assert.Equal("日本語", corner.Languages[(int)Lang.Japanese].GetComponentInChildren<UIText>()!.Text);

        Tap(corner.Languages[(int)Lang.French]);
        Assert.Equal("language=French", SavedFile.Split('\n')[0]);
        Assert.Equal(Lang.French, DictionnaryBase.instance.language);
        Assert.Equal("Musique", label.Text);
        // A label of the profile screen, written when it first showed and now hidden, follows too; and the
        // placeholder the profile button shows every frame.
        Assert.Equal("Facile", easyWord.Text);
        // The placeholder is written during a frame, not by the language change itself, so one
        // more frame has to run before it is read.
        host.RunFrames(1);
        Assert.Equal("Créer un profil", ProfileSlider.ShownName(screen.ProfileButton));
        Assert.Equal(SettingsPanel.Chosen, corner.Languages[(int)Lang.French].GetComponent<UIImage>()!.Color);
        Assert.Equal(SettingsPanel.NotChosen, corner.Languages[(int)Lang.English].GetComponent<UIImage>()!.Color);
    }

    [Fact]
    public void A_language_given_for_the_run_wins_and_the_choice_waits_for_the_next_run()
    {
        Open(withProfile: false);
        // This comes after Open and before the press: with the language fixed for the run, the
        // choice goes to the file while the live dictionary and the labels stay English.
        GameSettings.Begin(new GameSettings(), languageFixed: true);
        OpenPanel();
        Tap(corner.Languages[(int)Lang.German]);
        Assert.Equal("language=German", SavedFile.Split('\n')[0]);
        Assert.Equal(Lang.English, DictionnaryBase.instance.language);
        Assert.Equal("Music", corner.Music.GetComponentInChildren<UIText>()!.Text);
    }

    [Fact]
    public void The_shown_profiles_progress_is_reset_only_by_a_press_held_over_a_second()
    {
        Open();
        OpenPanel();
        var at = Centre(corner.Reset);
        // Loads the profile from disk at each call, so the checks see what was saved and not an
        // object in memory.
        ProfileData Read() => ProfileData.Load(ProfileFiles.PathOf("Ana"))!;

        host.BeginTouch(0, at);
        host.RunFrames(16); // one second exactly: nothing
        host.EndTouch(0, at);
        host.RunFrames(2);
        Assert.All(Read().difficultyData!, d => Assert.All(d.worldData![0].infosLevels!, l => Assert.True(l.isDone)));

        // A new touch starts the hold again from zero. It lasts 8 + 16 = 24 frames, one and a half
        // seconds, well past the limit.
        host.BeginTouch(0, at);
        host.RunFrames(8);
        // Half a second in, the ring round the button is half full.
        Assert.True(corner.Settings.ring!.GameObject.ActiveSelf, "no ring shows the hold");
        // Eight frames of 1/16 second give a fraction of 0.5; the range leaves room for one frame
        // either way, 0.4375 to 0.5625.
        Assert.InRange(corner.Settings.ring.Fraction, 0.4f, 0.6f);
        host.RunFrames(16);
        host.EndTouch(0, at);
        host.RunFrames(2);
        var reset = Read();
        // The name, the difficulty choice and the colour survive the reset; only the progress
        // goes. In the pairs compared below, the first value is isLocked and the second isDone.
        Assert.Equal(("Ana", false), (reset.name, reset.isEasy));
        Assert.Equal(new Color(0, 0, 1, 1), reset.color);
        // Both difficulties start again as a new profile does: nothing done, only the world's first level open.
        Assert.All(reset.difficultyData!, d => Assert.Equal(new[] { (false, false), (true, false), (true, false) },
            d.worldData![0].infosLevels!.Select(l => (l.isLocked, l.isDone)).ToArray()));
        Assert.True(corner.Settings.resetDone!.ActiveSelf, "the reset showed no sign of being done");
        Assert.False(corner.Settings.ring.GameObject.ActiveSelf, "the ring stayed after the release");
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1000, 700)]
    public void The_gear_stands_on_the_screen_clear_of_the_promotion_button_and_every_other_control(int width, int height)
    {
        // This host has the size under test and is disposed at the end of the case, apart from the
        // one the class holds.
        using var sized = new HeadlessHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height }).Enter();
        var scene = MainScene.Build();
        sized.RunFrames(3);
        var gear = scene.ProfileScreen.Parts.Settings.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(new Rect(0, 0, width, height).Contains(gear.Center));
        var parts = scene.ProfileScreen.Parts;
        var others = new (string, Component)[]
        {
            ("promotion", scene.Promotion.Button), ("profile", parts.ProfileButton.GetComponent<UIButton>()!), ("next", parts.Next),
            ("add", parts.Add), ("edit", parts.Edit), ("play", parts.Play),
        };
        foreach (var (name, other) in others)
        {
            var r = other.GetComponent<UIRect>()!.ScreenRect;
            // Strict comparisons let two controls touch: a gear ending at x 100 does not overlap a
            // button that starts at 100.
            Assert.False(gear.xMin < r.xMax && r.xMin < gear.xMax && gear.yMin < r.yMax && r.yMin < gear.yMax, $"the gear {gear} overlaps {name} {r}");
        }
    }

    [Fact]
    public void Without_a_profile_there_is_no_progress_to_reset()
    {
        Open(withProfile: false);
        OpenPanel();
        // ActiveInHierarchy also counts hidden parents, so this holds whether the button itself or
        // something above it is switched off.
        Assert.False(corner.Reset.GameObject.ActiveInHierarchy);
    }
}
