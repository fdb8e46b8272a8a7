using System.Globalization;
using System.Text.RegularExpressions;
using Blockwalk.Engine;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The road through the game in a real window, as a child would take it: a profile made by typing a name,
/// the world menu, the first level started from its button; and, from a profile whose first world is done,
/// the next world and the first world's story. Every screen is saved as a picture, in three languages.
/// </summary>
public class RoadWindowTests
{
    private static (int X, int Y) At(GameProcess game, Match m) => game.ToDisplay(
        float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
        float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));

    // The last place announced for a button of a screen (a screen says it again each time it shows).
    private static (int X, int Y) Button(GameProcess game, string screen, string button)
    {
        var pattern = new Regex("^" + Regex.Escape(screen) + ": button " + button + @" at (\d+),(\d+) of (\d+)x(\d+)$");
        game.WaitUntil(() => game.LogLines.Any(pattern.IsMatch), screen + "'s " + button + " button");
        return At(game, pattern.Match(game.LogLines.Last(pattern.IsMatch)));
    }

    private static void Shot(string lang, int step, string what)
    {
        Thread.Sleep(700);
        X.Screenshot($"road-{lang.ToLowerInvariant()}-{step}-{what}");
    }

    private static string DataFolder() => Path.Combine(Path.GetTempPath(), "blockwalk-road-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    [InlineData("Japanese")]
    public void A_new_profile_is_typed_saved_and_plays_the_first_level(string lang)
    {
        var data = DataFolder();
        try
        {
            using var game = GameProcess.Start(new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = data }, "--lang", lang);
            game.WaitForLine("^Profile screen ready$");
            game.FindWindow();
            Shot(lang, 1, "no-profile");

            GameProcess.Click(Button(game, "Profile screen", "play").X, Button(game, "Profile screen", "play").Y);
            game.WaitUntil(() => game.Count("Profile editor ready") == 1, "the editor");
            // The name field is ready for typing as the editor opens: typed on the real keyboard.
            game.Keys("L");
            X.Run("xdotool", "type --delay 60 ou");
            Shot(lang, 2, "editor");
            var save = Button(game, "Profile editor", "save");
            GameProcess.Click(save.X, save.Y);
            var file = Path.Combine(data, "Profiles", "Lou.xml");
            game.WaitUntil(() => File.Exists(file), "the profile's file");
            Shot(lang, 3, "profile");

            var play = Button(game, "Profile screen", "play");
            GameProcess.Click(play.X, play.Y);
            game.WaitForLine("^World menu ready$");
            Shot(lang, 4, "world-menu");

            var level = Button(game, "World menu", "level1");
            GameProcess.Click(level.X, level.Y);
            game.WaitForLine("^CallBack, LevelIsReady$");
            Shot(lang, 5, "level");
            Assert.DoesNotContain(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    [InlineData("Japanese")]
    public void A_finished_world_plays_its_story_and_the_menu_moves_between_worlds(string lang)
    {
        var data = DataFolder();
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "Profiles"));
            var levels = string.Concat(Enumerable.Repeat("<LevelsInfo><isLocked>false</isLocked><isDone>true</isDone></LevelsInfo>", 8));
            File.WriteAllText(Path.Combine(data, "Profiles", "Zoe.xml"),
                "<?xml version=\"1.0\" encoding=\"utf-8\"?><ProfileData><name>Zoe</name><color><r>0</r><g>0</g><b>1</b><a>1</a></color>"
                + "<isEasy>false</isEasy><difficultyData><DifficultyData><worldData /></DifficultyData><DifficultyData><worldData>"
                + "<WorldData><worldName>Meadow</worldName><infosLevels>" + levels + "</infosLevels></WorldData>"
                + "</worldData></DifficultyData></difficultyData></ProfileData>");

            using var game = GameProcess.Start(new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = data }, "--lang", lang);
            game.WaitForLine("^Profile screen ready$");
            game.FindWindow();
            Shot(lang, 6, "finished-profile");
            var play = Button(game, "Profile screen", "play");
            GameProcess.Click(play.X, play.Y);
            game.WaitUntil(() => game.Count("World menu ready") == 1, "the world menu");

            var next = Button(game, "World menu", "next");
            GameProcess.Click(next.X, next.Y);
            game.WaitUntil(() => game.Count("World menu ready") == 2, "the next world");
            Shot(lang, 7, "next-world");
            var previous = Button(game, "World menu", "previous");
            GameProcess.Click(previous.X, previous.Y);
            game.WaitUntil(() => game.Count("World menu ready") == 3, "back on the first world");
            game.WaitUntil(() => game.Count("_bt is now unlock Meadow") == 1, "the story book unlocked");

            var book = Button(game, "World menu", "end");
            GameProcess.Click(book.X, book.Y);
            Shot(lang, 8, "story");
            var page = Button(game, "World menu", "nextpage");
            for (int i = 0; i < 4; i++)
            {
                GameProcess.Click(page.X, page.Y);
                Thread.Sleep(400);
            }
            Shot(lang, 9, "story-end");
            var back = Button(game, "World menu", "storyback");
            GameProcess.Click(back.X, back.Y);
            Thread.Sleep(4500);
            Shot(lang, 10, "after-story");
            Assert.False(game.HasExited);
            Assert.DoesNotContain(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
