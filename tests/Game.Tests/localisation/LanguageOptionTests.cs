using Blockwalk.Engine;
using Blockwalk.Game.Localisation;

namespace Blockwalk.Game.Tests.Localisation;

public sealed class LanguageOptionTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    public static TheoryData<string[], string?, string?> Cases => new()
    {
        // arguments, override, warning fragment
        { Array.Empty<string>(), null, null },
        { new[] { "--lang", "French" }, "French", null },
        { new[] { "--lang", "chinese" }, "Chinese", null },
        { new[] { "--lang=ITALIAN" }, "Italian", null },
        { new[] { "--windowed", "--lang", "german", "--other" }, "German", null },
        { new[] { "--lang", "Klingon" }, null, "Unknown language 'Klingon' ignored" },
        { new[] { "--lang", "ChineseTraditional" }, null, "Unknown language 'ChineseTraditional' ignored" },
        { new[] { "--lang", "Count" }, null, "Unknown language 'Count' ignored" },
        { new[] { "--lang=" }, null, "Unknown language '' ignored" },
        { new[] { "--lang" }, null, "Option --lang needs a language name" },
        { new[] { "--lang", "Spanish", "--lang", "Elvish" }, "Spanish", "Unknown language 'Elvish' ignored" },
        { new[] { "--lang", "Elvish", "--lang", "Russian" }, "Russian", "Unknown language 'Elvish' ignored" },
        { new[] { "--language", "French", "lang" }, null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_lang_option_overrides_the_device_language(string[] args, string? expected, string? warning)
    {
        var options = new RuntimeOptions();
        LanguageOption.Apply(args, options);
        Assert.Equal(expected, options.LanguageOverride);
        if (warning is null) Assert.Empty(host.Log.Lines);
        else Assert.Contains(warning, Assert.Single(host.Log.Warnings));
    }

    [Fact]
    public void The_override_reaches_the_device_language_the_game_reads()
    {
        var options = new RuntimeOptions { Platform = new RecordingPlatformServices { DeviceLanguage = "English" } };
        LanguageOption.Apply(new[] { "--lang", "portuguese" }, options);
        using var run = new HeadlessHost(options).Enter();
        Assert.Equal("Portuguese", Application.DeviceLanguage);
        host.Enter();
    }
}
