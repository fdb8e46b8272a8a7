/*
 * Checks how a value given to --lang becomes the language override in the options, and how that
 * override reaches the device language the game reads. The tests call LanguageOption.Apply
 * directly, with a host entered beforehand so that warnings land on its log.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Localisation;

namespace Blockwalk.Game.Tests.Localisation;

public sealed class LanguageOptionTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Matching ignores case, and the override takes the canonical spelling: "ITALIAN" gives
    /// "Italian". A refused value leaves the override null and is quoted in the warning.
    /// </summary>
    public static TheoryData<string?, string?, string?> Cases => new()
    {
        // value given to --lang (null: not given), override, warning fragment
        { null, null, null },
        { "French", "French", null },
        { "chinese", "Chinese", null },
        { "ITALIAN", "Italian", null },
        { "Klingon", null, "Unknown language 'Klingon' ignored" },
        { "ChineseTraditional", null, "Unknown language 'ChineseTraditional' ignored" },
        { "Count", null, "Unknown language 'Count' ignored" },
        { "", null, "Unknown language '' ignored" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_lang_option_overrides_the_device_language(string? value, string? expected, string? warning)
    {
        var options = new RuntimeOptions();
        LanguageOption.Apply(value, options);
        Assert.Equal(expected, options.LanguageOverride);
        if (warning is null) Assert.Empty(host.Log.Lines);
        else Assert.Contains(warning, Assert.Single(host.Log.Warnings));
    }

    [Fact]
    public void The_override_reaches_the_device_language_the_game_reads()
    {
        var options = new RuntimeOptions { Platform = new RecordingPlatformServices { DeviceLanguage = "English" } };
        LanguageOption.Apply("portuguese", options);
        using var run = new HeadlessHost(options).Enter();
        Assert.Equal("Portuguese", Application.DeviceLanguage);
        // The outer host is entered again while the inner one still lives; the inner one is
        // disposed as the method ends, before the class disposes the outer one.
        host.Enter();
    }
}
