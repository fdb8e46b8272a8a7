/*
 * Looks up each key in nine device languages and expects a real text with nothing on the log. The
 * dictionary is static, so it is reset before and after each case; the device language is set
 * before the instance is first asked for.
 */
using Blockwalk.Engine;
using LangImporter;

namespace Blockwalk.Game.Tests.Localisation;

/// <summary>The dictionary over the language texts the game ships (copied beside the tests).</summary>
public sealed class ShippedLanguagesTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public ShippedLanguagesTests() => DictionnaryBase.ResetForTests();

    public void Dispose()
    {
        DictionnaryBase.ResetForTests();
        host.Dispose();
    }

    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    [InlineData("ChineseSimplified")]
    [InlineData("German")]
    [InlineData("Japanese")]
    [InlineData("Spanish")]
    [InlineData("Portuguese")]
    [InlineData("Russian")]
    [InlineData("Italian")]
    public void Every_language_has_a_text_for_every_key(string device)
    {
        host.Platform.DeviceLanguage = device;
        var dictionary = DictionnaryBase.instance;
        // Keys.Count is the exclusive end of the enum, not a key with a text.
        for (var key = (Keys)0; key < Keys.Count; key++)
        {
            var text = dictionary.LabelToText(key);
            // A missing text does not throw but returns a message holding "not Found", so the
            // message itself is what to look for.
            Assert.DoesNotContain("not Found", text);
            Assert.Equal(text, dictionary.LabelToText(key.ToString()));
        }
        Assert.Empty(host.Log.Lines);
    }
}
