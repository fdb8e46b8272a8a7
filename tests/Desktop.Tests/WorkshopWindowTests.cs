namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The workshop in a real window: opened from the world menu with the mouse, a profile's own level and a
/// refused file shown, the level played and won, and the workshop back after the win; each screen saved.
/// </summary>
public class WorkshopWindowTests
{
    private static Blockwalk.Engine.Texture2D Shot(int step, string what)
    {
        Thread.Sleep(700);
        return X.Screenshot($"workshop-{step}-{what}");
    }

    [Fact]
    public void A_level_copied_into_the_workshop_is_played_from_its_button_and_won_and_the_workshop_comes_back()
    {
        var data = Path.Combine(Path.GetTempPath(), "blockwalk-workshop-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "Profiles"));
            File.WriteAllText(Path.Combine(data, "Profiles", "Mia.xml"), "<ProfileData><name>Mia</name><isEasy>true</isEasy></ProfileData>");
            var levels = Path.Combine(data, "Levels", "Mia");
            Directory.CreateDirectory(levels);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "Meadow_1.xml"), Path.Combine(levels, "bridge.xml"));
            File.WriteAllText(Path.Combine(levels, "broken.xml"), "<LevelData><positionCharacter>");
            var profileBefore = File.ReadAllText(Path.Combine(data, "Profiles", "Mia.xml"));

            using var game = GameProcess.Start(new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = data });
            game.WaitForLine("^Profile screen ready$");
            game.FindWindow();
            var play = LevelPlay.Button(game, "Profile screen", "play");
            GameProcess.Click(play.X, play.Y);
            game.WaitUntil(() => game.Count("World menu ready") == 1, "the world menu");
            Shot(1, "world-menu");

            var open = LevelPlay.Button(game, "World menu", "workshop");
            GameProcess.Click(open.X, open.Y);
            game.WaitUntil(() => game.Count("Workshop ready") == 1, "the workshop");
            var workshop = Shot(2, "levels");
            var first = LevelPlay.Button(game, "Workshop", "level1");
            var second = LevelPlay.Button(game, "Workshop", "level2");
            // The refused file's button carries the red sign; the level's own picture has none.
            static bool Red(Blockwalk.Engine.Color c) => c.r > 0.85f && c.g < 0.5f && c.b < 0.5f;
            int half = (second.X - first.X) / 3;
            int redSecond = LevelPlay.Count(workshop, Red, second.X - half, second.Y - half, second.X + half, second.Y + half);
            int redFirst = LevelPlay.Count(workshop, Red, first.X - half, first.Y - half, first.X + half, first.Y + half);
            Assert.True(redSecond > 40 && redFirst < redSecond / 4, $"the refused level's sign: {redSecond} red pixels, {redFirst} on the good level");

            GameProcess.Click(first.X, first.Y);
            var (gap, line, _) = LevelPlay.GapOfFirstLevel();
            game.WaitUntil(() => LevelPlay.LevelsReady(game) == 1, "the workshop's level", 60000);
            var place = LevelPlay.LastLevel(game);
            Shot(3, "level");
            LevelPlay.Drag(game, place, gap, line);
            LevelPlay.WaitForGravityCheck(game);
            GameProcess.Click(place.Goal.X, place.Goal.Y);
            game.WaitForWalkLine("Level state: FinishAnimation");
            Shot(4, "victory");

            game.WaitUntil(() => game.Count("Workshop ready") == 2, "the workshop after the win", 30000);
            Shot(5, "back-in-workshop");
            Assert.Equal(profileBefore, File.ReadAllText(Path.Combine(data, "Profiles", "Mia.xml")));
            Assert.Single(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains("broken.xml' is refused", StringComparison.Ordinal));
            Assert.Single(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
            Assert.False(game.HasExited);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
