using System.Globalization;
using System.Text.RegularExpressions;
using Blockwalk.Engine;

namespace Blockwalk.Desktop.Tests;

/// <summary>The program's first screen, the profile screen, in a real window driven by real mouse and keys.</summary>
public class FirstScreenWindowTests
{
    private const string Ready = @"Profile screen: button play at (\d+),(\d+) of (\d+)x(\d+)";
    private const string Clicked = "Profile editor ready";

    private static Color At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.Height - 1 - yFromTop);

    private static bool IsBlack(Color c) => c.r < 0.02f && c.g < 0.02f && c.b < 0.02f;

    private static (GameProcess game, Match ready) Launch(params string[] args)
    {
        var game = GameProcess.Start(args);
        try
        {
            var ready = game.WaitForLine(Ready);
            game.FindWindow();
            return (game, ready);
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>A point of the game's picture (origin lower-left) as display coordinates, through the letterbox.</summary>
    private static (int X, int Y) ToDisplay(GameProcess game, float px, float py, float pictureW, float pictureH)
    {
        var g = game.Geometry();
        float aspect = 1920f / 1080f;
        float w = g.Width, h = MathF.Round(g.Width / aspect);
        if (h > g.Height) { h = g.Height; w = MathF.Round(g.Height * aspect); }
        float ox = (g.Width - w) / 2, oy = (g.Height - h) / 2;
        return ((int)(g.X + ox + px / pictureW * w), (int)(g.Y + oy + (pictureH - py) / pictureH * h));
    }

    private static void Click(int x, int y)
    {
        // Held for a few frames, as a finger would: the window samples the button once per frame.
        X.Run("xdotool", $"mousemove --sync {x} {y}");
        Thread.Sleep(100);
        X.Run("xdotool", "mousedown 1");
        Thread.Sleep(150);
        X.Run("xdotool", "mouseup 1");
    }

    /// <summary>Types keys into the game's window: pointer on it and focus given (there is no window manager to do it).</summary>
    private static int keyPresses;

    private static void Keys(GameProcess game, string keys)
    {
        var g = game.Geometry();
        // A move onto the point the pointer already rests on never ends with --sync: step aside each time.
        keyPresses++;
        X.Run("xdotool", $"mousemove --sync {g.X + g.Width / 2 + keyPresses % 2 * 3} {g.Y + 10}");
        X.Run("xdotool", $"windowfocus --sync {game.WindowId}");
        Thread.Sleep(100);
        X.Run("xdotool", $"key {keys}");
    }

    private static int Count(GameProcess game, string line) => game.Lines.Count(l => l.Contains(line, StringComparison.Ordinal));

    private static void WaitUntil(Func<bool> condition, string what, int timeoutMs = 10000)
    {
        var end = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return;
            Thread.Sleep(50);
        }
        Assert.Fail("Timed out waiting for " + what);
    }

    [Fact]
    public void The_window_shows_a_drawn_profile_screen()
    {
        var (game, _) = Launch();
        using var _game = game;
        Thread.Sleep(800);
        var g = game.Geometry();
        var shot = X.Screenshot("desktop-profile-screen");

        var colours = new HashSet<(int, int, int)>();
        for (int y = g.Y; y < g.Y + g.Height; y += 7)
            for (int x = g.X; x < g.X + g.Width; x += 7)
            {
                var c = At(shot, x, y);
                colours.Add(((int)(c.r * 31), (int)(c.g * 31), (int)(c.b * 31)));
            }
        Assert.True(colours.Count > 60, $"only {colours.Count} colours: a blank or flat frame");
        // Sky at the top, the meadow's grass at the bottom.
        var sky = At(shot, g.X + 20, g.Y + 20);
        var grass = At(shot, g.X + 20, g.Y + g.Height - 10);
        Assert.True(sky.b > sky.r && sky.b > 0.6f, $"sky is {sky}");
        Assert.True(grass.g > grass.r && grass.g > grass.b, $"grass is {grass}");
        // Every shader compiled and every picture loaded: the game wrote no error line.
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_on_play_opens_the_editor_and_the_back_key_asks_before_quitting()
    {
        var (game, ready) = Launch();
        using var _game = game;
        float bx = float.Parse(ready.Groups[1].Value, CultureInfo.InvariantCulture), by = float.Parse(ready.Groups[2].Value, CultureInfo.InvariantCulture);
        float pw = float.Parse(ready.Groups[3].Value, CultureInfo.InvariantCulture), ph = float.Parse(ready.Groups[4].Value, CultureInfo.InvariantCulture);
        var (x, y) = ToDisplay(game, bx, by, pw, ph);

        Click(x, y);
        WaitUntil(() => Count(game, Clicked) == 1, "the click action's log line");

        X.Screenshot("desktop-profile-editor");

        // The back key closes the editor, then opens the quit panel: the game keeps running until asked twice.
        Keys(game, "Escape");
        WaitUntil(() => Count(game, "Click by escape") == 1, "the editor closed by the back key");
        Keys(game, "Escape");
        game.WaitForLine("^Quit panel ready$");
        Thread.Sleep(500);
        Assert.False(game.HasExited, "one back press closed the game");
        X.Screenshot("desktop-quit-panel");
        var no = game.WaitForLine(@"Quit panel: button no at (\d+),(\d+) of (\d+)x(\d+)");
        var (nx, ny) = ToDisplay(game, float.Parse(no.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(no.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(no.Groups[3].Value, CultureInfo.InvariantCulture), float.Parse(no.Groups[4].Value, CultureInfo.InvariantCulture));
        Click(nx, ny);
        Thread.Sleep(500);
        Click(x, y);
        WaitUntil(() => Count(game, Clicked) == 2, "a click after the quit panel was closed");
        Assert.False(game.HasExited);

        Keys(game, "Escape");
        Thread.Sleep(300);
        Keys(game, "Escape");
        Thread.Sleep(300);
        Keys(game, "Escape");
        Assert.True(game.WaitForExit(20000), "the second back press on the quit panel did not end the game");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Application quit !", game.Lines);
    }

    [Fact]
    public void A_reshaped_window_keeps_the_pictures_proportions_and_clicks_still_land()
    {
        var (game, ready) = Launch();
        using var _game = game;
        X.Run("xdotool", $"windowsize --sync {game.WindowId} 900 900");
        Thread.Sleep(1200);
        var g = game.Geometry();
        Assert.Equal((900, 900), (g.Width, g.Height));
        var shot = X.Screenshot("desktop-letterboxed");

        int h = (int)MathF.Round(900 / (1920f / 1080f)), top = g.Y + (900 - h) / 2, cx = g.X + 450;
        Assert.True(IsBlack(At(shot, cx, g.Y + 10)), "no bar above the picture");
        Assert.True(IsBlack(At(shot, cx, top - 4)), "the bar ends too low");
        Assert.False(IsBlack(At(shot, cx, top + 4)), "the picture starts too low");
        Assert.False(IsBlack(At(shot, cx, top + h - 4)), "the picture ends too high");
        Assert.True(IsBlack(At(shot, cx, top + h + 4)), "no bar below the picture");
        Assert.True(IsBlack(At(shot, cx, g.Y + 890)), "no bar at the bottom");

        float bx = float.Parse(ready.Groups[1].Value, CultureInfo.InvariantCulture), by = float.Parse(ready.Groups[2].Value, CultureInfo.InvariantCulture);
        float pw = float.Parse(ready.Groups[3].Value, CultureInfo.InvariantCulture), ph = float.Parse(ready.Groups[4].Value, CultureInfo.InvariantCulture);
        var (x, y) = ToDisplay(game, bx, by, pw, ph);
        Click(x, y);
        WaitUntil(() => Count(game, Clicked) == 1, "a click through the letterbox");
    }

    [Fact]
    public void With_a_sound_device_a_click_plays_its_sound_and_the_run_ends_cleanly()
    {
        // ALSA's null device: a real sound stack that accepts audio and plays it nowhere.
        var conf = Path.Combine(Path.GetTempPath(), "blockwalk-null-sound.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        using var game = GameProcess.Start(new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf }, "--frames", "240");
        var ready = game.WaitForLine(Ready);
        game.FindWindow();
        float bx = float.Parse(ready.Groups[1].Value, CultureInfo.InvariantCulture), by = float.Parse(ready.Groups[2].Value, CultureInfo.InvariantCulture);
        var (x, y) = ToDisplay(game, bx, by, float.Parse(ready.Groups[3].Value, CultureInfo.InvariantCulture), float.Parse(ready.Groups[4].Value, CultureInfo.InvariantCulture));
        Click(x, y);
        WaitUntil(() => Count(game, Clicked) == 1, "the click");

        Assert.True(game.WaitForExit(60000), "the program did not end after its frames");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.Lines, l => Regex.IsMatch(l, @"^Audio device closed after [1-9]\d* sound\(s\)$"));
        Assert.DoesNotContain(game.Lines, l => l.Contains("No audio device", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.Contains("cannot be played", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void F11_and_alt_enter_switch_between_fullscreen_and_the_window()
    {
        var (game, _) = Launch();
        using var _game = game;
        var display = X.Run("xdotool", "getdisplaygeometry").Trim();
        Keys(game, "F11");
        game.WaitForLine("^Fullscreen on$");
        WaitUntil(() => $"{game.Geometry().Width} {game.Geometry().Height}" == display, "fullscreen after F11: " + game.Geometry());
        Keys(game, "F11");
        WaitUntil(() => game.Geometry() is { Width: 1280, Height: 720 }, "the window back after F11");

        Keys(game, "alt+Return");
        WaitUntil(() => $"{game.Geometry().Width} {game.Geometry().Height}" == display, "fullscreen after Alt+Enter");
        Thread.Sleep(500);
        var shot = X.Screenshot("desktop-fullscreen");
        var g = game.Geometry();
        var sky = At(shot, g.X + 30, g.Y + 30);
        Assert.True(sky.b > sky.r, $"fullscreen picture not drawn: {sky}");
        Assert.False(game.HasExited);
        Assert.Equal(3, game.Lines.Count(l => l.StartsWith("Fullscreen ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_with_an_error()
    {
        using var game = GameProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = ":1999" }, "--frames", "5");
        Assert.True(game.WaitForExit(30000));
        Assert.Equal(2, game.ExitCode);
        Assert.Contains(game.Lines, l => l.Contains("The window could not be opened", StringComparison.Ordinal));
    }

    [Fact]
    public void A_screenshot_run_saves_the_picture_and_ends_cleanly()
    {
        var path = Path.Combine(Artifacts.Screenshots, "program-screenshot.png");
        File.Delete(path);
        using var game = GameProcess.Start("--screenshot", path, "--frames", "20", "--lang", "Japanese");
        Assert.True(game.WaitForExit(60000), "the program did not end after its frames");
        Assert.Equal(0, game.ExitCode);
        var tex = Texture2D.FromPng(File.ReadAllBytes(path), out var error);
        Assert.True(tex is not null, error);
        Assert.Equal((1280, 720), (tex!.Width, tex.Height));
        Assert.Contains(game.Lines, l => l.Contains("Screenshot saved to", StringComparison.Ordinal));
    }
}
