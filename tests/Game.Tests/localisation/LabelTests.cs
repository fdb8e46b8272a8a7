/*
 * Runs the label components in a headless host against a French resource written to a temporary
 * folder. The constructor writes the texts, enters a host that reads from that folder, sets the
 * device language and then resets the dictionary, so that lookups start from these texts. Each
 * test builds a widget with its label, steps the host and compares the widget's text. The
 * dictionary is static and would outlast a test, so it is reset on the way out as well.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Localisation;
using LangImporter;

namespace Blockwalk.Game.Tests.Localisation;

/// <summary>The label components over a small French resource in a resources folder of the test's own.</summary>
public sealed class LabelTests : IDisposable
{
    private readonly DirectoryInfo resources = Directory.CreateTempSubdirectory("blockwalk-labels-");
    private readonly HeadlessHost host;

    public LabelTests()
    {
        // The lines carry no separate key column, so position matters: line i is the text for key
        // number i, for values 0 to 30. Keys.EASY then reads back as "fr EASY".
        var lines = Enumerable.Range(0, 31).Select(i => "fr " + (Keys)i);
        File.WriteAllText(Path.Combine(resources.FullName, "French.txt"), string.Join("\n", lines));
        host = new HeadlessHost(new RuntimeOptions { ResourcesRoot = resources.FullName }).Enter();
        host.Platform.DeviceLanguage = "French";
        DictionnaryBase.ResetForTests();
    }

    public void Dispose()
    {
        // The reset comes first, so no French text stays in the static dictionary once the host
        // and the folder are gone.
        DictionnaryBase.ResetForTests();
        host.Dispose();
        resources.Delete(recursive: true);
    }

    /// <summary>
    /// With useTextAsKey the scene text replaces the key field: "HARD" wins over Keys.EASY in the
    /// second row. The lookup is case-sensitive, and an empty text leaves two spaces in the error
    /// message.
    /// </summary>
    public static TheoryData<string, Keys, bool, string> Labels => new()
    {
        // text set in the scene, key, useTextAsKey, text shown
        { "placeholder", Keys.EASY, false, "fr EASY" },
        { "HARD", Keys.EASY, true, "fr HARD" },
        { "hard", Keys.EASY, true, "Error Key hard not Found !" },
        { "", Keys.DELETE, true, "Error Key  not Found !" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_text_label_shows_its_translation_once_it_is_first_active(string sceneText, Keys key, bool useTextAsKey, string shown)
    {
        var go = new GameObject("Label");
        var text = go.AddComponent<UIText>();
        text.Text = sceneText;
        var label = go.AddComponent<LabelWithLang>();
        label.key = key;
        label.useTextAsKey = useTextAsKey;

        host.Step();
        Assert.Equal(shown, text.Text);

        // It acts once: later changes of the widget stay.
        text.Text = "NAME";
        // Hiding and showing again would expose a label that translates at every enabling. "NAME"
        // is itself a key, so the useTextAsKey rows would then turn it into "fr NAME".
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        host.Step();
        Assert.Equal("NAME", text.Text);
    }

    /// <summary>
    /// The last row looks its text up twice at first show: "NAME" becomes "fr NAME", which is then
    /// taken as a key and not found. On reopening, the typed "Léa" is the key that fails.
    /// </summary>
    public static TheoryData<bool, bool, string, string> Fields => new()
    {
        // useTextAsKey, isResetOnEnable, shown at first, shown after the player typed and the screen reopened
        { false, false, "fr NAME", "Léa" },
        { false, true, "fr NAME", "fr NAME" },
        { true, false, "fr NAME", "Léa" },
        { true, true, "Error Key fr NAME not Found !", "Error Key Léa not Found !" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void An_input_field_label_translates_at_first_show_and_on_enable_when_asked(bool useTextAsKey, bool isResetOnEnable, string first, string reopened)
    {
        // Built switched off, as a scene gives its values before the object first shows.
        var go = new GameObject("NewName");
        go.SetActive(false);
        var field = go.AddComponent<UIInputField>();
        field.Text = "NAME";
        var label = go.AddComponent<LabelWithLangInputField>();
        label.key = Keys.NAME;
        label.useTextAsKey = useTextAsKey;
        label.isResetOnEnable = isResetOnEnable;
        go.SetActive(true);

        host.Step();
        Assert.Equal(first, field.Text);

        field.Text = "Léa";
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        host.Step();
        Assert.Equal(reopened, field.Text);
    }

    [Fact]
    public void A_label_without_its_widget_says_so_on_the_log()
    {
        new GameObject("Bare").AddComponent<LabelWithLang>();
        new GameObject("BareField").AddComponent<LabelWithLangInputField>();
        host.Step();
        Assert.Equal(new[] { "LabelWithLang on 'Bare' has no text widget", "LabelWithLangInputField on 'BareField' has no input field" },
            host.Log.Errors);
    }
}
