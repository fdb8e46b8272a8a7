using Blockwalk.Game.Lines;
using Blockwalk.Game.Scenes;
using Blockwalk.Game.Solver;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The workshop in a real window: opened from the world menu with the mouse, a copied level and a refused
/// file shown, a new level made with the mouse in the editor, tried, won and saved; each screen saved.
/// </summary>
public class WorkshopWindowTests
{
    private static Blockwalk.Engine.Texture2D Shot(int step, string what)
    {
        Thread.Sleep(700);
        return X.Screenshot($"workshop-{step}-{what}");
    }

    // The editor's last line placing one of its things (the palette's by the thing's name).
    private static EditorPlaceLine EditorPlace(GameProcess game, EditorPlaceLine.Places place, string? item = null)
    {
        bool Wanted(EditorPlaceLine l) => l.Place == place && l.Item == item;
        game.WaitUntil(() => game.Said<EditorPlaceLine>().Any(Wanted), "the editor's " + place + " " + item);
        return game.Said<EditorPlaceLine>().Last(Wanted);
    }

    private static readonly ScreenLine WorkshopReady = new(ScreenNames.Workshop, Ready: true);
    private static readonly ScreenLine EditorReady = new(ScreenNames.WorkshopEditor, Ready: true);

    // A drag with the mouse, moving on only once the game has seen the press, ending when the editor says what it did (the line it writes).
    private static void MouseDrag(GameProcess game, (int X, int Y) from, (int X, int Y) to, string said)
    {
        X.MoveMouse(from.X, from.Y);
        Thread.Sleep(100);
        int mark = game.LogLines.Count;
        X.Run("xdotool", "mousedown 1");
        game.WaitUntil(() => game.Said<EditorLine>(mark).Any(l => l.IsHolding), "the editor to see the press");
        for (int i = 1; i <= 12; i++)
        {
            X.MoveMouse(from.X + (to.X - from.X) * i / 12, from.Y + (to.Y - from.Y) * i / 12);
            Thread.Sleep(40);
        }
        Thread.Sleep(200);
        X.Run("xdotool", "mouseup 1");
        game.WaitUntil(() => game.LogLines.Skip(mark).Contains(said), "the editor's line: " + said);
    }

    // Waits for the badge's newest answer to be the one given (with the fewest pieces a winnable level needs).
    private static void BadgeSays(GameProcess game, BadgeVerdict verdict, int pieces = 0)
    {
        game.WaitUntil(() => game.Said<BadgeLine>() is { Count: > 0 } said && said[^1].Verdict == verdict && said[^1].Pieces == pieces,
            "the badge to say " + BadgeAnswer.Describe(verdict) + (pieces > 0 ? " with " + pieces : ""), 30000);
    }

    [Fact]
    public void A_level_is_made_with_the_mouse_tried_won_and_saved_beside_a_copied_level_and_a_refused_file()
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
            game.WaitFor(new ScreenLine(ScreenNames.ProfileScreen, Ready: true));
            game.FindWindow();
            var play = LevelPlay.Button(game, ScreenNames.ProfileScreen, "play");
            GameProcess.Click(play.X, play.Y);
            game.WaitUntil(() => game.Count(new ScreenLine(ScreenNames.WorldMenu, Ready: true)) == 1, "the world menu");
            Shot(1, "world-menu");

            var open = LevelPlay.Button(game, ScreenNames.WorldMenu, "workshop");
            GameProcess.Click(open.X, open.Y);
            game.WaitUntil(() => game.Count(WorkshopReady) == 1, "the workshop");
            var workshop = Shot(2, "levels");
            var first = LevelPlay.Button(game, ScreenNames.Workshop, "level1");
            var second = LevelPlay.Button(game, ScreenNames.Workshop, "level2");
            // The refused file's button carries the red sign; the level's own picture has none.
            static bool Red(Blockwalk.Engine.Color c) => c.r > 0.85f && c.g < 0.5f && c.b < 0.5f;
            int half = (second.X - first.X) / 3;
            int redSecond = LevelPlay.Count(workshop, Red, second.X - half, second.Y - half, second.X + half, second.Y + half);
            int redFirst = LevelPlay.Count(workshop, Red, first.X - half, first.Y - half, first.X + half, first.Y + half);
            Assert.True(redSecond > 40 && redFirst < redSecond / 4, $"the refused level's sign: {redSecond} red pixels, {redFirst} on the good level");

            // A new level, made with the mouse: the floor's fourth block dragged away, one block dragged into the strip.
            var add = LevelPlay.Button(game, ScreenNames.Workshop, "new");
            GameProcess.Click(add.X, add.Y);
            game.WaitUntil(() => game.Count(EditorReady) == 1, "the editor");
            var cell = EditorPlace(game, EditorPlaceLine.Places.Grid);
            (int X, int Y) Cell(int column, int line) =>
                game.ToDisplay(cell.At.X + column * cell.Step.X, cell.At.Y + line * cell.Step.Y, cell.Picture.Width, cell.Picture.Height);
            // The badge beside the strip: a new level's flat floor is won with no piece, the red sign.
            var badge = game.WaitFor<BadgePlaceLine>();
            var badgeAt = game.ToDisplay(badge.At, badge.Picture);
            int badgeHalf = game.ToDisplay(badge.At.X + badge.Size / 2f, badge.At.Y, badge.Picture.Width, badge.Picture.Height).X - badgeAt.X;
            int InBadge(Blockwalk.Engine.Texture2D shot, Func<Blockwalk.Engine.Color, bool> what) =>
                LevelPlay.Count(shot, what, badgeAt.X - badgeHalf, badgeAt.Y - badgeHalf, badgeAt.X + badgeHalf, badgeAt.Y + badgeHalf);
            static bool Green(Blockwalk.Engine.Color c) => c.g > 0.65f && c.r < 0.5f && c.b < 0.5f;
            BadgeSays(game, BadgeVerdict.WonWithNoPiece);
            var newLevel = Shot(3, "new-level");
            var back = LevelPlay.Button(game, ScreenNames.WorkshopEditor, "back");
            MouseDrag(game, Cell(3, 4), (back.X, back.Y + 160), EditorLine.TookAway(new EditorItem(EditorKind.Ground), 3, 4));
            // A hole and an empty strip: no way across yet, the grey badge.
            BadgeSays(game, BadgeVerdict.NotYet);
            var oneBlock = new EditorItem(EditorKind.Piece, "Blockx1", 3);
            var block = EditorPlace(game, EditorPlaceLine.Places.Palette, EditorLine.Describe(oneBlock));
            var strip = EditorPlace(game, EditorPlaceLine.Places.Strip);
            MouseDrag(game, game.ToDisplay(block.At, block.Picture), game.ToDisplay(strip.At, strip.Picture), EditorLine.PutInStrip(oneBlock));
            // The block fills the hole: the green tick, one piece needed.
            BadgeSays(game, BadgeVerdict.Winnable, 1);
            // A click chooses a thing of the palette: its frame glows.
            var twoBlocks = new EditorItem(EditorKind.Piece, "Blockx2", 3);
            var two = EditorPlace(game, EditorPlaceLine.Places.Palette, EditorLine.Describe(twoBlocks));
            var twoAt = game.ToDisplay(two.At, two.Picture);
            GameProcess.Click(twoAt.X, twoAt.Y);
            game.WaitUntil(() => game.LogLines.Contains(EditorLine.Chose(twoBlocks)), "the chosen piece");
            var made = Shot(4, "editor-made");
            int red3 = InBadge(newLevel, Red), red4 = InBadge(made, Red), green3 = InBadge(newLevel, Green), green4 = InBadge(made, Green);
            Assert.True(red3 > 40 && red4 < red3 / 4, $"the red sign on the flat level: {red3} red pixels, {red4} once winnable");
            Assert.True(green4 > 40 && green3 < green4 / 4, $"the green tick on the winnable level: {green4} green pixels, {green3} on the flat one");

            // Tried: the level plays, the block fills the gap, the bear walks to the goal.
            var tryIt = LevelPlay.Button(game, ScreenNames.WorkshopEditor, "try");
            GameProcess.Click(tryIt.X, tryIt.Y);
            game.WaitUntil(() => LevelPlay.LevelsReady(game) == 1, "the tried level", 60000);
            var place = LevelPlay.LastLevel(game);
            Shot(5, "trying");
            LevelPlay.Drag(game, place, 3, 3);
            LevelPlay.WaitForGravityCheck(game);
            GameProcess.Click(place.Goal.X, place.Goal.Y);
            game.WaitForWalkLine(new LevelStateLine(Blockwalk.Game.Core.GameMode.States.FinishAnimation));
            Shot(6, "victory");
            game.WaitUntil(() => game.Count(EditorReady) == 2, "the editor after the win", 30000);
            Shot(7, "back-in-editor");

            var save = LevelPlay.Button(game, ScreenNames.WorkshopEditor, "save");
            GameProcess.Click(save.X, save.Y);
            game.WaitUntil(() => File.Exists(Path.Combine(levels, "level-01.xml")), "the saved level");
            // Saved with the green tick: a finished level.
            game.WaitUntil(() => File.ReadAllText(Path.Combine(levels, "level-01.xml")).Contains("<finished>true</finished>", StringComparison.Ordinal), "the level saved finished");
            game.WaitUntil(() => game.Count(WorkshopReady) == 2, "the workshop after saving", 30000);
            Shot(8, "workshop-saved");
            // The saved level is the third button now: the copied one, the refused one and the new one.
            Assert.Contains(game.Said<ButtonLine>(), l => l.Screen == ScreenNames.Workshop && l.Button == "level3");
            Assert.Equal(profileBefore, File.ReadAllText(Path.Combine(data, "Profiles", "Mia.xml")));
            // The one error: the refused file, named once each time the workshop read its folder (opened, and after saving).
            var errors = game.LogLines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, errors.Count);
            Assert.All(errors, e => Assert.Contains("broken.xml' is refused", e));
            Assert.False(game.HasExited);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
