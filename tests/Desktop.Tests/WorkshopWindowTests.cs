using Blockwalk.Game.Lines;
using Blockwalk.Game.Scenes;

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
            Shot(3, "new-level");
            var back = LevelPlay.Button(game, ScreenNames.WorkshopEditor, "back");
            MouseDrag(game, Cell(3, 4), (back.X, back.Y + 160), EditorLine.TookAway(new EditorItem(EditorKind.Ground), 3, 4));
            var oneBlock = new EditorItem(EditorKind.Piece, "Blockx1", 3);
            var block = EditorPlace(game, EditorPlaceLine.Places.Palette, EditorLine.Describe(oneBlock));
            var strip = EditorPlace(game, EditorPlaceLine.Places.Strip);
            MouseDrag(game, game.ToDisplay(block.At, block.Picture), game.ToDisplay(strip.At, strip.Picture), EditorLine.PutInStrip(oneBlock));
            // A click chooses a thing of the palette: its frame glows.
            var twoBlocks = new EditorItem(EditorKind.Piece, "Blockx2", 3);
            var two = EditorPlace(game, EditorPlaceLine.Places.Palette, EditorLine.Describe(twoBlocks));
            var twoAt = game.ToDisplay(two.At, two.Picture);
            GameProcess.Click(twoAt.X, twoAt.Y);
            game.WaitUntil(() => game.LogLines.Contains(EditorLine.Chose(twoBlocks)), "the chosen piece");
            Shot(4, "editor-made");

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
