/*
 * Runs the program as a process of its own and judges it from outside: by its log and console
 * lines, its exit code, and pictures of the display or saved by the program. The interactive tests
 * start with Launch, which waits until the play button is reported, then turn button places into
 * display points with Button and send real clicks and keys. They wait on how often a line has been
 * logged; these counts run over the whole life of the process, so each step expects the next
 * total. The other tests pass --frames or --help and wait for the program to end by itself.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Blockwalk.Engine;
using Blockwalk.Game.Lines;

namespace Blockwalk.Desktop.Tests;

/// <summary>The program's first screen, the profile screen, in a real window driven by real mouse and keys.</summary>
public class FirstScreenWindowTests
{
    private static bool Ready(ButtonLine l) => l.Screen == ScreenNames.ProfileScreen && l.Button == "play";

    /// <summary>
    /// With no profile yet, play leads to the profile editor, so the number of these lines is the
    /// number of presses on play that took effect.
    /// </summary>
    private static readonly ScreenLine Clicked = new(ScreenNames.ProfileEditor, Ready: true);

    /// <summary>
    /// GetPixel counts rows from the bottom while window and mouse places count from the top: in a
    /// shot 720 high, 10 from the top is row 709.
    /// </summary>
    private static Color At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.Height - 1 - yFromTop);

    /// <summary>
    /// The margin of 0.02 accepts channel values up to 5 of 255.
    /// </summary>
    private static bool IsBlack(Color c) => c.r < 0.02f && c.g < 0.02f && c.b < 0.02f;

    /// <summary>
    /// On success the caller owns the process and must dispose it. If a wait fails here the caller
    /// never receives it, so it is disposed before the exception goes on.
    /// </summary>
    private static (GameProcess game, ButtonLine ready) Launch(params string[] args)
    {
        var game = GameProcess.Start(args);
        try
        {
            var ready = game.WaitFor<ButtonLine>(Ready);
            game.FindWindow();
            return (game, ready);
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The place is mapped through the window as it stands at the time of the call, so work it out
    /// again after a resize; the line logged at the start can still be used for that.
    /// </summary>
    private static (int X, int Y) Button(GameProcess game, ButtonLine ready) => game.ToDisplay(ready.At, ready.Picture);

    [Fact]
    public void The_window_shows_a_drawn_profile_screen()
    {
        var (game, _) = Launch();
        using var _game = game;
        // The button's line comes from the log, not from the display, so the drawn frame is given
        // time to arrive there.
        Thread.Sleep(800);
        var g = game.Geometry();
        var shot = X.Screenshot("desktop-profile-screen");

        // Each channel is cut to 32 levels, so that faint differences in shade do not count as new
        // colours. One pixel in 7 each way gives about 18,800 samples for a 1280x720 window.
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
        // Which channel leads is compared, not an exact colour, so small changes of shade do not
        // fail the test.
        Assert.True(sky.b > sky.r && sky.b > 0.6f, $"sky is {sky}");
        Assert.True(grass.g > grass.r && grass.g > grass.b, $"grass is {grass}");
        // Every shader compiled and every picture loaded: the game wrote no error line.
        Assert.DoesNotContain(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_on_play_opens_the_editor_and_the_back_key_asks_before_quitting()
    {
        var (game, ready) = Launch();
        using var _game = game;
        var (x, y) = Button(game, ready);

        GameProcess.Click(x, y);
        game.WaitUntil(() => game.Count(Clicked) == 1, "the editor opened by play with no profile yet");
        X.Screenshot("desktop-profile-editor");

        // The back key closes the editor, then opens the quit panel: the game keeps running until asked twice.
        game.Keys("Escape");
        game.WaitUntil(() => game.Count("Click by escape") == 1, "the editor closed by the back key");
        game.Keys("Escape");
        // Both lines are needed before the click: this one gives the button's place, the next says
        // that the panel is ready.
        var no = game.WaitFor<ButtonLine>(l => l.Screen == ScreenNames.QuitPanel && l.Button == "no");
        game.WaitFor(new ScreenLine(ScreenNames.QuitPanel, Ready: true));
        Assert.False(game.HasExited, "one back press closed the game");
        X.Screenshot("desktop-quit-panel");
        var (nx, ny) = Button(game, no);
        GameProcess.Click(nx, ny);
        // A busy machine may draw the panel's last frame late: press play again as a child would until it answers.
        // Press again only once the quit panel is seen gone and the editor has had time to say it is open: the
        // editor's back button stands where play is, so a press too many closes the editor again.
        game.WaitUntil(() => game.Count(new ScreenLine(ScreenNames.QuitPanel, Ready: false)) == 1, "the quit panel closed by its no button");
        // Up to five presses, each followed by at most 3 seconds of waiting (30 times 100 ms), and
        // none after the editor's second line has come.
        for (int attempt = 0; attempt < 5 && game.Count(Clicked) < 2; attempt++)
        {
            GameProcess.Click(x, y);
            for (int wait = 0; wait < 30 && game.Count(Clicked) < 2; wait++) Thread.Sleep(100);
        }
        // Exactly 2 is asked for: an editor opened once too often would make it 3 and the wait
        // would fail.
        game.WaitUntil(() => game.Count(Clicked) == 2, "play pressed again once the quit panel was closed");
        Assert.False(game.HasExited);

        game.Keys("Escape");
        // The first back press closed the editor, the second opened the quit panel and this is the
        // third, so the total is 3 although the editor was closed only twice.
        game.WaitUntil(() => game.Count("Click by escape") == 3, "the editor closed again");
        game.Keys("Escape");
        game.WaitUntil(() => game.Count(new ScreenLine(ScreenNames.QuitPanel, Ready: true)) == 2, "the quit panel again");
        // Back on the open quit panel counts as the answer to quit, unlike the no button used
        // earlier.
        game.Keys("Escape");
        Assert.True(game.WaitForExit(20000), "the second back press on the quit panel did not end the game");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Application quit !", game.LogLines);
    }

    [Fact]
    public void A_click_let_go_before_the_next_frame_still_presses_and_one_off_the_window_does_not()
    {
        // xdotool's click sends the press and the release together, as a touchpad's tap does: both reach the window
        // between two of its frames, and the button is up again when the window looks at it.
        var (game, ready) = Launch();
        using var _game = game;
        var g = game.Geometry();
        // The point lies 40 pixels up and left of the window's corner, held at 0 so that it stays
        // on the display.
        X.MoveMouse(Math.Max(0, g.X - 40), Math.Max(0, g.Y - 40));
        X.Run("xdotool", "click 1");
        // A line that must not come cannot be waited for, so the program gets a fixed time in
        // which it would have written it.
        Thread.Sleep(600);
        Assert.Equal(0, game.Count(Clicked));

        var (x, y) = Button(game, ready);
        X.MoveMouse(x, y);
        // The pointer rests over the button for a few frames first, so that only the click itself
        // falls between two frames.
        Thread.Sleep(300);
        X.Run("xdotool", "click 1");
        game.WaitUntil(() => game.Count(Clicked) == 1, "the editor opened by a quick click on play");
    }

    [Fact]
    public void A_reshaped_window_keeps_the_pictures_proportions_and_clicks_still_land()
    {
        var (game, ready) = Launch();
        using var _game = game;
        X.Run("xdotool", $"windowsize --sync {game.WindowId} 900 900");
        // The width limits the picture: 900 * 9 / 16 is 506.25, rounded to 506.
        game.WaitForLine("Picture 900x506 in a window of 900x900");
        Thread.Sleep(300); // that frame and the next reach the display
        var g = game.Geometry();
        Assert.Equal((900, 900), (g.Width, g.Height));
        var shot = X.Screenshot("desktop-letterboxed");

        // Each bar is (900 - 506) / 2 = 197 pixels high, so the picture covers rows 197 to 702 of
        // the window. The checks below look 4 pixels to either side of both edges, and 10 pixels
        // in from the window's top and bottom.
        int h = (int)MathF.Round(900 / (1920f / 1080f)), top = g.Y + (900 - h) / 2, cx = g.X + 450;
        Assert.True(IsBlack(At(shot, cx, g.Y + 10)), "no bar above the picture");
        Assert.True(IsBlack(At(shot, cx, top - 4)), "the bar ends too low");
        Assert.False(IsBlack(At(shot, cx, top + 4)), "the picture starts too low");
        Assert.False(IsBlack(At(shot, cx, top + h - 4)), "the picture ends too high");
        Assert.True(IsBlack(At(shot, cx, top + h + 4)), "no bar below the picture");
        Assert.True(IsBlack(At(shot, cx, g.Y + 890)), "no bar at the bottom");

        // The button was reported before the resize; the click lands only if both the mapping here
        // and the program's own take the bars into account.
        var (x, y) = Button(game, ready);
        GameProcess.Click(x, y);
        game.WaitUntil(() => game.Count(Clicked) == 1, "a click through the letterbox");
    }

    [Fact]
    public void With_a_sound_device_a_click_plays_its_sound_and_the_run_ends_cleanly()
    {
        // ALSA's null device: a real sound stack that accepts audio and plays it nowhere.
        var conf = Path.Combine(Path.GetTempPath(), "blockwalk-null-sound.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // Started directly because Launch takes no environment. The 240 frames let the run end by
        // itself, so the click has to be made before they are used up.
        using var game = GameProcess.Start(new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf }, "--frames", "240");
        var ready = game.WaitFor<ButtonLine>(Ready);
        game.FindWindow();
        var (x, y) = Button(game, ready);
        GameProcess.Click(x, y);
        game.WaitUntil(() => game.Count(Clicked) == 1, "the click");

        Assert.True(game.WaitForExit(60000), "the program did not end after its frames");
        Assert.Equal(0, game.ExitCode);
        // The pattern refuses a count of 0, so opening and closing the device without playing a
        // sound is not enough.
        Assert.Contains(game.LogLines, l => Regex.IsMatch(l, @"^Audio device closed after [1-9]\d* sound\(s\)$"));
        Assert.DoesNotContain(game.LogLines, l => l.Contains("No audio device", StringComparison.Ordinal));
        Assert.DoesNotContain(game.LogLines, l => l.Contains("cannot be played", StringComparison.Ordinal));
        Assert.DoesNotContain(game.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void F11_and_alt_enter_switch_between_fullscreen_and_the_window()
    {
        var (game, _) = Launch();
        using var _game = game;
        // xdotool answers with width and height parted by a space, so the geometry below is
        // written in the same form and compared as text.
        var display = X.Run("xdotool", "getdisplaygeometry").Trim();
        game.Keys("F11");
        game.WaitForLine("^Fullscreen on$");
        game.WaitUntil(() => $"{game.Geometry().Width} {game.Geometry().Height}" == display, "fullscreen after F11: " + game.Geometry());
        game.Keys("F11");
        game.WaitUntil(() => game.Geometry() is { Width: 1280, Height: 720 }, "the window back after F11");

        game.Keys("alt+Return");
        game.WaitUntil(() => $"{game.Geometry().Width} {game.Geometry().Height}" == display, "fullscreen after Alt+Enter");
        Thread.Sleep(500);
        var shot = X.Screenshot("desktop-fullscreen");
        var g = game.Geometry();
        var sky = At(shot, g.X + 30, g.Y + 30);
        Assert.True(sky.b > sky.r, $"fullscreen picture not drawn: {sky}");
        Assert.False(game.HasExited);
        // On by F11, off by F11 and on by Alt+Enter make three lines; a key press acted on twice
        // would add another.
        Assert.Equal(3, game.LogLines.Count(l => l.StartsWith("Fullscreen ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_with_an_error()
    {
        // No X server is expected at this display number. The frame limit keeps the run short
        // should a window open after all.
        using var game = GameProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = ":1999" }, "--frames", "5");
        Assert.True(game.WaitForExit(30000));
        Assert.Equal(2, game.ExitCode);
        Assert.Contains(game.LogLines, l => l.Contains("The window could not be opened", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs the program for this many frames and returns the picture it saved. The extra arguments
    /// become part of the file name, as in program-frame-1--size1280x720.png, so runs of different
    /// sizes do not overwrite each other.
    /// </summary>
    private static Texture2D PictureAfter(int frames, params string[] more)
    {
        var path = Path.Combine(Artifacts.Screenshots, $"program-frame-{frames}{string.Concat(more)}.png");
        // A picture left by an earlier run would otherwise be read as this one's if the program
        // saved none.
        File.Delete(path);
        using var game = GameProcess.Start(new[] { "--screenshot", path, "--frames", frames.ToString(CultureInfo.InvariantCulture) }.Concat(more).ToArray());
        Assert.True(game.WaitForExit(60000), "the program did not end after its frames");
        Assert.Equal(0, game.ExitCode);
        return Texture2D.FromPng(File.ReadAllBytes(path), out var error) ?? throw new Xunit.Sdk.XunitException(error);
    }

    [Theory]
    [InlineData("1280x720")]
    [InlineData("1000x700")]
    public void The_first_frame_shows_the_profile_screen_as_set_up(string size)
    {
        // The screen's first update hides next and edit (no profile yet) and writes the placeholder name: a first
        // frame drawn before it showed both buttons, a star badge and no name. Later frames differ from the first
        // only by the clouds' drift.
        var first = PictureAfter(1, "--size", size);
        var later = PictureAfter(15, "--size", size);
        // The pixels are compared by index, which means the same place in both only if the sizes
        // agree.
        Assert.Equal((later.Width, later.Height), (first.Width, first.Height));
        var a = first.GetPixels();
        var b = later.GetPixels();
        int differ = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].r - b[i].r) > 0.25f || Math.Abs(a[i].g - b[i].g) > 0.25f || Math.Abs(a[i].b - b[i].b) > 0.25f) differ++;
        // Fewer than one pixel in 200 may differ by more than a quarter in some channel. For
        // 1280x720 that is fewer than 4608 of 921,600, which leaves room for the moving clouds but
        // not for a button too many.
        Assert.True(differ < a.Length / 200, $"{differ} of {a.Length} pixels of the first frame differ from the set-up screen's");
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
        // No --size is given, so this also pins down the default size of the picture.
        Assert.Equal((1280, 720), (tex!.Width, tex.Height));
        Assert.Contains(game.LogLines, l => l.Contains("Screenshot saved to", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_only_the_games_own_lines_and_developer_lines_only_when_verbose(bool verbose)
    {
        var args = verbose ? new[] { "--frames", "30", "--verbose" } : new[] { "--frames", "30" };
        using var game = GameProcess.Start(args);
        Assert.True(game.WaitForExit(60000), "the program did not end after its frames");
        Assert.Equal(0, game.ExitCode);
        var console = game.Lines;
        // No library prints on its own: not raylib's trace log, not the sound library's probing; what they say
        // comes through the game's log, and its notes for developers only when verbose.
        Assert.DoesNotContain(console, l => l.StartsWith("INFO:", StringComparison.Ordinal) || l.StartsWith("WARNING:", StringComparison.Ordinal)
                                            || l.StartsWith("ALSA lib", StringComparison.Ordinal));
        var profileReady = new ScreenLine(ScreenNames.ProfileScreen, Ready: true);
        // Comparing with verbose tests both ways: the line must be there when asked for and absent
        // otherwise. The prefix is cut off first because TryParse is given the bare line.
        Assert.Equal(verbose, console.Any(l => l.StartsWith("[debug] ", StringComparison.Ordinal) && ScreenLine.TryParse(l["[debug] ".Length..], out var said) && said == profileReady));
        Assert.Equal(verbose, console.Any(l => l.StartsWith("[debug] raylib: FONT", StringComparison.Ordinal)));
        // The log file has every line either way.
        Assert.Contains(profileReady, game.Said<ScreenLine>());
    }

    [Fact]
    public void Help_lists_the_options_without_opening_a_window_and_the_data_folder_option_wins_over_the_environment()
    {
        // The block ends the help process before the second program is started.
        using (var help = GameProcess.Start("--help"))
        {
            Assert.True(help.WaitForExit(30000));
            Assert.Equal(0, help.ExitCode);
            Assert.Contains(help.Lines, l => l.Contains("--data-dir DIR", StringComparison.Ordinal));
            Assert.Contains(help.Lines, l => l.Contains("--fullscreen", StringComparison.Ordinal));
        }

        // The folder is named but not made here, so the log and the profile folder found in it
        // later must come from the program.
        var folder = Path.Combine(Path.GetTempPath(), "blockwalk-data-dir-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = GameProcess.Start("--data-dir", folder, "--frames", "10", "--mute");
            Assert.True(game.WaitForExit(60000));
            Assert.Equal(0, game.ExitCode);
            Assert.True(File.Exists(Path.Combine(folder, "blockwalk.log")), "the log is not in the folder given");
            Assert.True(Directory.Exists(Path.Combine(folder, "Profiles")), "the profiles are not in the folder given");
        }
        finally
        {
            // If the program failed before making the folder, deleting it would throw and hide the
            // real failure. The game is disposed before this runs, since its using lies inside the
            // try.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
