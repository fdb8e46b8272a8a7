using System.Xml.Linq;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Lines;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The road through the game in a real window, as a child would take it: a profile made by typing a name,
/// the world menu, the first level won with the mouse, the second one starting, back to the menu where the
/// first level shines and the second has lost its padlock, and on to the next world; and, from a profile whose
/// first world is done, the first world's story, the glide to the next world and its first level. Every screen is saved as a
/// picture, in three languages.
/// </summary>
public class RoadWindowTests
{
    private static Texture2D Shot(string lang, int step, string what)
    {
        Thread.Sleep(700);
        return X.Screenshot($"road-{lang.ToLowerInvariant()}-{step}-{what}");
    }

    private static string DataFolder() => Path.Combine(Path.GetTempPath(), "blockwalk-road-" + Guid.NewGuid().ToString("N"));

    private static (int X, int Y) Button(GameProcess game, string screen, string button) => LevelPlay.Button(game, screen, button);

    private static readonly ScreenLine MenuReady = new(ScreenNames.WorldMenu, Ready: true);

    /// <summary>Clicks a point and waits for the world menu to say its buttons again (it moved, or came back).</summary>
    private static void ClickAndWaitForMenu(GameProcess game, (int X, int Y) at, string what, int timeoutMs = 15000)
    {
        int said = game.Count(MenuReady);
        GameProcess.Click(at.X, at.Y);
        game.WaitUntil(() => game.Count(MenuReady) > said, what, timeoutMs);
    }

    // The "on" picture of a meadow level: a saturated green ring (the "off" one is a pale grey-green).
    private static bool Shining(Color c) => c.g > 0.6f && c.r < 0.5f && c.b < 0.45f;

    // The padlock's golden body.
    private static bool Padlock(Color c) => c.r > 0.9f && c.g > 0.65f && c.g < 0.9f && c.b < 0.35f;

    /// <summary>A level button's looks in a screenshot: its shining ring, and the padlock in its lower-right corner.</summary>
    private static (int Shine, int Lock) Looks(Texture2D shot, (int X, int Y) centre, int radius) => (
        LevelPlay.Count(shot, Shining, centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius),
        LevelPlay.Count(shot, Padlock, centre.X, centre.Y, centre.X + radius + radius / 2, centre.Y + radius + radius / 2));

    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    [InlineData("Japanese")]
    public void A_new_profile_wins_the_first_level_and_the_menu_shows_it_done_and_the_next_one_open(string lang)
    {
        var data = DataFolder();
        try
        {
            using var game = GameProcess.Start(new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = data }, "--lang", lang);
            game.WaitFor(new ScreenLine(ScreenNames.ProfileScreen, Ready: true));
            game.FindWindow();
            Shot(lang, 1, "no-profile");

            var play = Button(game, ScreenNames.ProfileScreen, "play");
            GameProcess.Click(play.X, play.Y);
            game.WaitUntil(() => game.Count(new ScreenLine(ScreenNames.ProfileEditor, Ready: true)) == 1, "the editor");
            // The name field is ready for typing as the editor opens: typed on the real keyboard.
            game.Keys("L");
            X.Run("xdotool", "type --delay 60 ou");
            Shot(lang, 2, "editor");
            var save = Button(game, ScreenNames.ProfileEditor, "save");
            GameProcess.Click(save.X, save.Y);
            var file = Path.Combine(data, "Profiles", "Lou.xml");
            game.WaitUntil(() => File.Exists(file), "the profile's file");
            Shot(lang, 3, "profile");

            play = Button(game, ScreenNames.ProfileScreen, "play");
            GameProcess.Click(play.X, play.Y);
            game.WaitUntil(() => game.Count(MenuReady) == 1, "the world menu");
            var level1 = Button(game, ScreenNames.WorldMenu, "level1");
            var level2 = Button(game, ScreenNames.WorldMenu, "level2");
            var level3 = Button(game, ScreenNames.WorldMenu, "level3");
            int radius = (int)((level2.X - level1.X) * 0.34f);
            var before = Shot(lang, 4, "world-menu");
            var (shineBefore, _) = Looks(before, level1, radius);
            var (_, lockBefore) = Looks(before, level2, radius);

            // The first meadow level: one block fills the gap of the floor, then the goal is touched.
            GameProcess.Click(level1.X, level1.Y);
            var (gap, line, nextStart) = LevelPlay.GapOfFirstLevel();
            game.WaitUntil(() => LevelPlay.LevelsReady(game) == 1, "the first level", 60000);
            var place = LevelPlay.LastLevel(game);
            Shot(lang, 5, "level");
            LevelPlay.Drag(game, place, gap, line);
            LevelPlay.WaitForGravityCheck(game);
            GameProcess.Click(place.Goal.X, place.Goal.Y);
            game.WaitForWalkLine(new LevelStateLine(GameMode.States.FinishAnimation));
            Shot(lang, 6, "victory");

            // Won: the second level follows, with the bear on its start cell.
            game.WaitUntil(() => LevelPlay.LevelsReady(game) == 2, "the second level", 30000);
            var second = Shot(lang, 7, "next-level");
            var start = LevelPlay.LastLevel(game).Cell(nextStart.X, nextStart.Y);
            Assert.True(LevelPlay.FurIn(second, start.X - place.Half, start.Y - 2 * place.Half, start.X + place.Half, start.Y + place.Half) > 40,
                "the bear is not waiting on the second level's start cell");
            var stored = File.ReadAllText(file);
            Assert.Contains("<isDone>true</isDone>", stored, StringComparison.Ordinal);

            // The little house leaves the level: the world menu comes back.
            ClickAndWaitForMenu(game, Button(game, ScreenNames.LevelScreen, "leave"), "the world menu after the level", 30000);
            var after = Shot(lang, 8, "menu-after-win");
            var (shineAfter, _) = Looks(after, Button(game, ScreenNames.WorldMenu, "level1"), radius);
            var (shine2, lockAfter) = Looks(after, Button(game, ScreenNames.WorldMenu, "level2"), radius);
            var (_, lock3) = Looks(after, level3, radius);
            Assert.True(shineAfter > 4 * Math.Max(shineBefore, 10), $"level 1 does not shine as done (green ring {shineBefore} before, {shineAfter} after)");
            Assert.True(shine2 < shineAfter / 4, $"level 2 shines like a done level ({shine2} against {shineAfter})");
            Assert.True(lockBefore > 15 && lock3 > 15, $"no padlock seen on the locked buttons (level 2 before {lockBefore}, level 3 after {lock3})");
            Assert.True(lockAfter < lock3 / 4, $"level 2 still shows its padlock ({lockAfter} against level 3's {lock3})");

            // And on to the next world.
            ClickAndWaitForMenu(game, Button(game, ScreenNames.WorldMenu, "next"), "the next world");
            Shot(lang, 9, "next-world");
            Assert.Contains(game.Said<ButtonLine>(), l => l.Screen == ScreenNames.WorldMenu && l.Button == "level1");
            Assert.False(game.HasExited);
            Assert.DoesNotContain(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A profile of every shipped world, the first one done in the hard difficulty, the others as a new profile has them.</summary>
    private static string FinishedFirstWorld(string name)
    {
        var worlds = XDocument.Load(Path.Combine(AppContext.BaseDirectory, "Resources", "Worlds", "worlds.xml")).Root!.Elements("World").ToList();
        string Difficulty(bool firstDone) => "<DifficultyData><worldData>" + string.Concat(worlds.Select((w, i) =>
            "<WorldData><worldName>" + (string)w.Attribute("name")! + "</worldName><infosLevels>"
            + string.Concat(w.Element("Levels")!.Elements("Level").Select(l => firstDone && i == 0
                ? "<LevelsInfo><isLocked>false</isLocked><isDone>true</isDone></LevelsInfo>"
                : "<LevelsInfo><isLocked>" + (string)l.Attribute("defaultLocked")! + "</isLocked><isDone>false</isDone></LevelsInfo>"))
            + "</infosLevels></WorldData>")) + "</worldData></DifficultyData>";
        return "<?xml version=\"1.0\" encoding=\"utf-8\"?><ProfileData><name>" + name + "</name><color><r>0</r><g>0</g><b>1</b><a>1</a></color>"
            + "<isEasy>false</isEasy><difficultyData>" + Difficulty(false) + Difficulty(true) + "</difficultyData></ProfileData>";
    }

    /// <summary>The last level's line of places: where the level's cells, goal and pieces are on the screen.</summary>
    private static LevelReadyLine LevelReadyPlaces(GameProcess game) => game.Said<LevelReadyLine>()[^1];

    /// <summary>
    /// The two lines name the same places to within a pixel or two: a camera a hair's breadth off rounds a place to the
    /// next pixel, where the fault this guards against moved the grid and the strip by a hundred pixels or more.
    /// </summary>
    private static void AssertSamePlaces(LevelReadyLine expected, LevelReadyLine actual)
    {
        static IEnumerable<PicturePoint> Points(LevelReadyLine line) =>
            new[] { line.Cell00, line.Cell74 }.Concat(line.Goal is { } g ? new[] { g } : Array.Empty<PicturePoint>()).Concat(line.Pieces.SelectMany(p => new[] { p.Grip, p.Anchor }));
        static int[] Numbers(LevelReadyLine line) =>
            Points(line).SelectMany(p => new[] { p.X, p.Y }).Concat(new[] { line.Picture.Width, line.Picture.Height }).ToArray();
        var want = Numbers(expected);
        var got = Numbers(actual);
        Assert.True(want.Length == got.Length && want.Zip(got).All(p => Math.Abs(p.First - p.Second) <= 2),
            $"expected the places of\n  {expected}\nbut the level said\n  {actual}");
    }

    /// <summary>How many levels have said where their things are, whatever their number of pieces.</summary>
    private static int LevelsAnnounced(GameProcess game) => game.Said<LevelReadyLine>().Count;

    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    [InlineData("Japanese")]
    public void A_finished_world_plays_its_story_and_the_menu_glides_to_the_next_world(string lang)
    {
        var data = DataFolder();
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "Profiles"));
            File.WriteAllText(Path.Combine(data, "Profiles", "Zoe.xml"), FinishedFirstWorld("Zoe"));

            using var game = GameProcess.Start(new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = data }, "--lang", lang);
            game.WaitFor(new ScreenLine(ScreenNames.ProfileScreen, Ready: true));
            game.FindWindow();
            Shot(lang, 10, "finished-profile");
            var play = Button(game, ScreenNames.ProfileScreen, "play");
            GameProcess.Click(play.X, play.Y);
            game.WaitUntil(() => game.Count(MenuReady) == 1, "the world menu");
            game.WaitUntil(() => game.Count("_bt is now unlock Meadow") == 1, "the story book unlocked");
            Shot(lang, 11, "finished-world");

            var book = Button(game, ScreenNames.WorldMenu, "end");
            var menuClosed = new ScreenLine(ScreenNames.WorldMenu, Ready: false);
            int closed = game.Count(menuClosed);
            GameProcess.Click(book.X, book.Y);
            // The story takes the menu's buttons away.
            game.WaitUntil(() => game.Count(menuClosed) > closed, "the story");
            Shot(lang, 12, "story");
            var page = Button(game, ScreenNames.WorldMenu, "nextpage");
            for (int i = 0; i < 4; i++)
            {
                GameProcess.Click(page.X, page.Y);
                Thread.Sleep(400);
            }
            Shot(lang, 13, "story-end");
            var back = Button(game, ScreenNames.WorldMenu, "storyback");
            GameProcess.Click(back.X, back.Y);
            game.WaitFor(new GlideLine(1), 30000);
            game.WaitUntil(() => game.Said<ScreenLine>(game.IndexOf<GlideLine>(l => l.World == 1)).Contains(MenuReady), "the next world's buttons");
            Shot(lang, 14, "after-story");

            // The next world's first level, framed as any level: the same places as when it is opened
            // again from the menu after going a world back and forth.
            GameProcess.Click(Button(game, ScreenNames.WorldMenu, "level1").X, Button(game, ScreenNames.WorldMenu, "level1").Y);
            game.WaitUntil(() => LevelsAnnounced(game) == 1, "the next world's first level", 60000);
            var afterStory = LevelReadyPlaces(game);
            Shot(lang, 15, "level-after-story");
            ClickAndWaitForMenu(game, Button(game, ScreenNames.LevelScreen, "leave"), "the world menu after the level", 30000);

            // The next world is the one shown: its buttons answer, and back again is the first one.
            ClickAndWaitForMenu(game, Button(game, ScreenNames.WorldMenu, "previous"), "back on the first world");
            Shot(lang, 16, "first-world-again");
            ClickAndWaitForMenu(game, Button(game, ScreenNames.WorldMenu, "next"), "the next world again");
            GameProcess.Click(Button(game, ScreenNames.WorldMenu, "level1").X, Button(game, ScreenNames.WorldMenu, "level1").Y);
            game.WaitUntil(() => LevelsAnnounced(game) == 2, "the next world's first level again", 60000);
            AssertSamePlaces(afterStory, LevelReadyPlaces(game));
            Assert.False(game.HasExited);
            Assert.DoesNotContain(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
