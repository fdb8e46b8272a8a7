namespace Blockwalk.Desktop.Tests;

/// <summary>The CJK face is loaded when a text needs it, and only then: Chinese and Japanese still draw with it.</summary>
public class FontWindowTests
{
    private const string CjkLoaded = "Font 'CJK.ttf' loaded for the first text that needs it";

    [Theory]
    [InlineData("English", false)]
    [InlineData("French", false)]
    [InlineData("Chinese", true)]
    [InlineData("Japanese", true)]
    public void The_cjk_face_is_loaded_for_the_languages_that_draw_it(string language, bool loaded)
    {
        using var game = GameProcess.Start("--frames", "20", "--lang", language);
        Assert.True(game.WaitForExit(60000), "the program did not end after its frames");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.LogLines, l => l.StartsWith("Profile screen ready", StringComparison.Ordinal));
        Assert.Equal(loaded ? 1 : 0, game.LogLines.Count(l => l.Contains(CjkLoaded, StringComparison.Ordinal)));
        Assert.DoesNotContain(game.LogLines, l => l.Contains("could not be loaded", StringComparison.Ordinal));
    }
}
