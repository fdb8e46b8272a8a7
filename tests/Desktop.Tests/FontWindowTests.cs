using System.Globalization;
using System.Security;
using Blockwalk.Engine;
using Blockwalk.Game.Lines;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The CJK face is loaded when a text needs it, and only then: Chinese and Japanese still draw with it. A name in
/// characters that no language text uses is drawn with glyphs of its own, looked for in the face files.
/// </summary>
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
        Assert.Contains(new ScreenLine(ScreenNames.ProfileScreen, Ready: true), game.Said<ScreenLine>());
        Assert.Equal(loaded ? 1 : 0, game.LogLines.Count(l => l.Contains(CjkLoaded, StringComparison.Ordinal)));
        Assert.DoesNotContain(game.LogLines, l => l.Contains("could not be loaded", StringComparison.Ordinal));
    }

    [Theory]
    // A Chinese and a Japanese child's name: characters no text of the game has.
    [InlineData("王梓涵", "CJK.ttf")]
    [InlineData("翔太", "CJK.ttf")]
    // Greek and Vietnamese letters, from the rounded face.
    [InlineData("Ζωή", "Rounded.ttf")]
    [InlineData("Nguyễn", "Rounded.ttf")]
    // One glyph taller than the font size, in an atlas of its own.
    [InlineData("Ǻ", "Rounded.ttf")]
    // No shipped face draws it: the name shows as question marks, and the log says which characters.
    [InlineData("😀", null)]
    public void A_name_in_characters_of_no_text_is_drawn_with_their_own_glyphs(string name, string? face)
    {
        var (picture, log) = ProfileScreenWith(name);
        var (marks, _) = ProfileScreenWith(new string('?', name.EnumerateRunes().Count()));
        // The name's place on the profile button (the clouds drift above it).
        int differ = 0;
        for (int y = 305; y < 360; y++)
            for (int x = 490; x < 790; x++)
            {
                Color a = picture.GetPixel(x, picture.Height - 1 - y), b = marks.GetPixel(x, marks.Height - 1 - y);
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 0.3f) differ++;
            }
        if (face is null)
        {
            Assert.Equal(0, differ);
            Assert.Contains(log, l => l.Contains("No shipped font draws U+1F600", StringComparison.Ordinal));
        }
        else
        {
            Assert.True(differ > 300, $"the name '{name}' drew like question marks ({differ} pixels differ)");
            Assert.Contains(log, l => l.Contains($"loaded from '{face}' for a text that needs them", StringComparison.Ordinal));
            Assert.DoesNotContain(log, l => l.Contains("No shipped font draws", StringComparison.Ordinal));
        }
    }

    /// <summary>The profile screen of one prepared profile with this name, after its first frames; and the log.</summary>
    private static (Texture2D Picture, IReadOnlyList<string> Log) ProfileScreenWith(string name)
    {
        var data = Directory.CreateTempSubdirectory("blockwalk-names-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "Profiles"));
            // A profile's name is its file's.
            File.WriteAllText(Path.Combine(data, "Profiles", name + ".xml"),
                "<?xml version=\"1.0\" encoding=\"utf-8\"?><ProfileData><name>" + SecurityElement.Escape(name) + "</name>"
                + "<color><r>0</r><g>0</g><b>1</b><a>1</a></color><isEasy>false</isEasy><difficultyData></difficultyData></ProfileData>");
            var path = Path.Combine(Artifacts.Screenshots, "name-" + string.Concat(name.EnumerateRunes().Select(r => r.Value.ToString("X", CultureInfo.InvariantCulture))) + ".png");
            File.Delete(path);
            using var game = GameProcess.Start(new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = data },
                "--size", "1280x720", "--screenshot", path, "--frames", "20");
            Assert.True(game.WaitForExit(60000), "the program did not end after its frames");
            Assert.Equal(0, game.ExitCode);
            var picture = Texture2D.FromPng(File.ReadAllBytes(path), out var error) ?? throw new Xunit.Sdk.XunitException(error);
            return (picture, game.LogLines.ToList());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
