using Blockwalk.Engine;
using Blockwalk.Game.Lines;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The profile editor in a real window, with the real keyboard and mouse: Enter saves a new name, a rename to a
/// name another profile has keeps the editor open, and holding the bin shows a ring filling round it.
/// </summary>
public class ProfileEditorWindowTests
{
    private static (int X, int Y) Button(GameProcess game, string screen, string button) => LevelPlay.Button(game, screen, button);

    // The ring's red, as drawn over the card.
    private static readonly ScreenLine EditorClosed = new(ScreenNames.ProfileEditor, Ready: false);

    private static bool RingRed(Color c) => c.r > 0.8f && c.g < 0.4f && c.b < 0.4f;

    private static void OpenEditor(GameProcess game, string screen, string button)
    {
        var ready = new ScreenLine(ScreenNames.ProfileEditor, Ready: true);
        int opened = game.Count(ready);
        var at = Button(game, screen, button);
        GameProcess.Click(at.X, at.Y);
        game.WaitUntil(() => game.Count(ready) > opened, "the editor opened by " + button);
    }

    [Fact]
    public void Enter_saves_a_taken_name_keeps_the_editor_open_and_the_bin_shows_its_hold_filling()
    {
        var data = Path.Combine(Path.GetTempPath(), "blockwalk-editor-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = GameProcess.Start(new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = data });
            game.WaitFor(new ScreenLine(ScreenNames.ProfileScreen, Ready: true));
            game.FindWindow();
            string File(string name) => Path.Combine(data, "Profiles", name + ".xml");

            foreach (var (name, way) in new[] { ("Ana", "play"), ("Bob", "add") })
            {
                OpenEditor(game, ScreenNames.ProfileScreen, way);
                game.Keys(name[..1]);
                X.Run("xdotool", "type --delay 60 " + name[1..]);
                game.Keys("Return");
                game.WaitUntil(() => System.IO.File.Exists(File(name)), name + "'s file, saved by Enter");
                game.WaitUntil(() => game.Count(EditorClosed) == (name == "Ana" ? 1 : 2), "the editor closed by Enter");
            }

            // Bob is shown: renamed to Ana, he is refused, and the editor stays open on his name.
            OpenEditor(game, ScreenNames.ProfileScreen, "edit");
            // Three backspaces sent at once can fall in one frame and count as one, and a name other than Ana is then
            // saved instead of refused: a person's presses come a frame or more apart.
            X.Run("xdotool", "key --delay 120 BackSpace BackSpace BackSpace");
            X.Run("xdotool", "type --delay 60 Ana");
            game.Keys("Return");
            game.WaitUntil(() => game.Count("A profile named 'Ana' already exists") == 1, "the refusal of a taken name");
            X.Screenshot("editor-1-taken-name-refused");
            Thread.Sleep(1500);
            Assert.Equal(2, game.Count(EditorClosed));
            Assert.True(System.IO.File.Exists(File("Bob")) && System.IO.File.Exists(File("Ana")));

            // Held: a red ring fills round the bin until the finger lifts, and then the profile goes.
            var bin = Button(game, ScreenNames.ProfileEditor, "delete");
            var save = Button(game, ScreenNames.ProfileEditor, "save");
            // The bin and the tick stand 400 canvas units apart; the ring's band lies 44 to 52 units from the bin's centre.
            float unit = (save.X - bin.X) / 400f;
            int RingPixels(Texture2D shot)
            {
                int n = 0;
                int reach = (int)(52 * unit);
                for (int y = bin.Y - reach; y <= bin.Y + reach; y++)
                    for (int x = bin.X - reach; x <= bin.X + reach; x++)
                    {
                        float d = MathF.Sqrt((x - bin.X) * (x - bin.X) + (y - bin.Y) * (y - bin.Y)) / unit;
                        if (d > 45 && d < 51 && RingRed(LevelPlay.At(shot, x, y))) n++;
                    }
                return n;
            }
            var before = X.Screenshot("editor-2-bin-untouched");
            X.MoveMouse(bin.X, bin.Y);
            Thread.Sleep(100);
            X.Run("xdotool", "mousedown 1");
            var holding = System.Diagnostics.Stopwatch.StartNew();
            var held = X.ScreenshotWhen("editor-3-bin-held", shot => RingPixels(shot) > RingPixels(before) + 100, 5000);
            // Held on past the second, however quickly the picture came.
            Thread.Sleep(Math.Max(0, 1500 - (int)holding.ElapsedMilliseconds));
            X.Run("xdotool", "mouseup 1");
            Assert.True(RingPixels(held) > RingPixels(before) + 100, $"no ring round the held bin at {bin} ({RingPixels(before)} red pixels before, {RingPixels(held)} held)");
            game.WaitUntil(() => !System.IO.File.Exists(File("Bob")), "Bob deleted by the long press");
            Assert.False(game.HasExited);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
