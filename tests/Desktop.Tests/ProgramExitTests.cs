/*
 * Starts the game as a separate process with a bad setting and checks from outside how it ends:
 * exit code 3 for a screenshot path, 4 for a data folder, 2 for a display and 1 for a refused
 * level. Each failing run goes through `AssertEnds`, which waits for the end before it looks at
 * the captured lines and the code. The tests work inside the temporary folder `root`, and after
 * the run they also look at the disk, so that a refusal which still leaves something behind fails
 * too. Two tests also cover runs that must succeed with code 0.
 */
namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The program facing a command line or a disk it cannot use: one line saying why, and the exit code
/// the README gives, never a stack trace.
/// </summary>
public sealed class ProgramExitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has a folder of
    /// its own and can check its exact contents.
    /// </summary>
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("blockwalk-exit-");

    /// <summary>
    /// Runs after the test method has returned, when its `using` variables have already been
    /// disposed, so the game is let go before its folder is deleted.
    /// </summary>
    public void Dispose() => root.Delete(recursive: true);

    private string Prepare(string kind)
    {
        // Written for each kind, even those that don't use it: the test's closing check expects
        // exactly this one file in the folder.
        var file = Path.Combine(root.FullName, "plain.txt");
        File.WriteAllText(file, "x");
        return kind switch
        {
            "empty" => "",
            "root folder" => "/",
            "existing folder" => root.FullName,
            "under a regular file" => Path.Combine(file, "shot.png"),
            "uncreatable folder" => "/proc/blockwalk-nothing/shot.png",
            "not a png" => Path.Combine(root.FullName, "shot.bmp"),
            _ => throw new ArgumentException(kind),
        };
    }

    // Ends the run with the code and one error line matching the pattern; no exception escapes.
    private static void AssertEnds(GameProcess game, int code, string pattern)
    {
        // Must come first: the exit code and the full set of lines only mean something once the
        // process has ended. On a timeout the captured lines go into the failure message.
        Assert.True(game.WaitForExit(60000), "the program did not end:\n" + string.Join("\n", game.Lines));
        game.WaitForExit(5000);
        var errors = game.Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        // Exactly one: a silent failure breaks this as much as the same error reported twice.
        Assert.True(errors.Length == 1, "expected one error line:\n" + string.Join("\n", game.Lines));
        // The pattern is an unanchored regular expression, so a caller that puts a path into it
        // has to escape the path first.
        Assert.Matches(pattern, errors[0]);
        Assert.DoesNotContain(game.Lines, l => l.Contains("Unhandled exception", StringComparison.Ordinal) || l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.Equal(code, game.ExitCode);
    }

    /// <summary>
    /// Each row pairs a kind for `Prepare` with the regular expression for the reason that must end
    /// the error line.
    /// </summary>
    [Theory]
    [InlineData("empty", "the path is empty")]
    [InlineData("root folder", "names a folder")]
    [InlineData("existing folder", "names a folder")]
    [InlineData("under a regular file", "its folder .* cannot be created")]
    [InlineData("uncreatable folder", "its folder .* cannot be created")]
    [InlineData("not a png", "must end in \"\\.png\"")]
    public void A_screenshot_that_cannot_be_written_ends_the_program_with_code_3(string kind, string reason)
    {
        var path = Prepare(kind);
        using var game = GameProcess.Start("--screenshot", path, "--frames", "2");
        // The `'.*'` also matches nothing between the quotes, which the "empty" row needs: its
        // message names the path as `''`.
        AssertEnds(game, 3, "The screenshot cannot be written to '.*': .*" + reason);
        // Neither a picture nor a folder on the way to it may be left in `root`; only the file
        // from `Prepare` remains.
        Assert.Equal(new[] { "plain.txt" }, root.GetFileSystemInfos().Select(f => f.Name));
    }

    [Theory]
    [InlineData("a regular file")]
    [InlineData("a folder under a regular file")]
    [InlineData("under /proc")]
    public void A_data_folder_that_cannot_be_used_ends_the_program_with_code_4(string kind)
    {
        var file = Path.Combine(root.FullName, "plain.txt");
        File.WriteAllText(file, "x");
        var data = kind switch
        {
            "a regular file" => file,
            "a folder under a regular file" => Path.Combine(file, "Blockwalk"),
            _ => "/proc/blockwalk-nothing/Blockwalk",
        };
        using var game = GameProcess.Start(new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = data }, "--frames", "2");
        // Escaped because the path is matched literally: the dot in "plain.txt" would otherwise
        // match any character. The closing `.+` demands a reason after the colon.
        AssertEnds(game, 4, "The data folder '" + System.Text.RegularExpressions.Regex.Escape(data) + "' cannot be used: .+");
        // The file standing where the folder should be must keep its content.
        Assert.Equal("x", File.ReadAllText(file));
    }

    // The default folder under a home that is not there would be relative to wherever the game was
    // started; a Profiles file would let it start with every save failing.
    [Theory]
    [InlineData("a home that does not exist")]
    [InlineData("a file named Profiles")]
    public void A_data_folder_without_its_home_or_profiles_folder_ends_the_program_with_code_4(string kind)
    {
        // Only a name in both cases: the folder is never created here, and the last check makes
        // sure the game does not create it either.
        var home = Path.Combine(root.FullName, "gone");
        var data = Path.Combine(root.FullName, "data");
        var environment = new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = data };
        string named;
        if (kind == "a file named Profiles")
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "Profiles"), "x");
            // The error has to name the blocked Profiles path, not the data folder above it, which
            // exists and is fine.
            named = Path.Combine(data, "Profiles");
        }
        else
        {
            // With both variables empty, only HOME is left to lead to the data folder, hence the
            // expected `gone/.local/share/Blockwalk`.
            environment["BLOCKWALK_DATA_DIR"] = "";
            environment["XDG_DATA_HOME"] = "";
            environment["HOME"] = home;
            named = Path.Combine(home, ".local", "share", "Blockwalk");
        }
        // An empty starting folder makes a wrongly relative data folder visible: it would turn up
        // here.
        var cwd = Directory.CreateDirectory(Path.Combine(root.FullName, "cwd"));
        using var game = GameProcess.StartIn(cwd.FullName, environment, "--frames", "2");
        AssertEnds(game, 4, "The data folder '" + System.Text.RegularExpressions.Regex.Escape(named) + "' cannot be used: .+");
        Assert.Empty(cwd.GetFileSystemInfos());
        Assert.False(Directory.Exists(home));
    }

    // The window system cannot start on these displays although they answer: raylib would go on and crash.
    [Theory]
    [InlineData("refuses the game", "the display '{0}' does not let the game connect")]
    [InlineData("has no OpenGL", "the display '{0}' has no OpenGL support")]
    [InlineData("offers only OpenGL 2.1", "GLX: Failed to create context.* \\(the game needs OpenGL 3\\.3\\)")]
    public void A_display_that_cannot_take_the_window_ends_the_program_with_code_2(string kind, string reason)
    {
        // Null in the OpenGL 2.1 case, which needs no display of its own; `using` accepts null,
        // and that row's reason has no `{0}` to fill.
        using var display = kind switch
        {
            "refuses the game" => PrivateDisplay.WithCookie(),
            "has no OpenGL" => PrivateDisplay.WithoutOpenGl(),
            _ => null,
        };
        // A usable data folder, so the run gets as far as the window and the log can be read
        // afterwards.
        var data = Path.Combine(root.FullName, "data");
        var environment = new Dictionary<string, string>
        {
            ["XAUTHORITY"] = Path.Combine(root.FullName, "no-cookie-here"),
            ["BLOCKWALK_DATA_DIR"] = data,
        };
        if (display is not null) environment["DISPLAY"] = display.Name;
        // Mesa's software renderer told to offer no more than an old graphics chip would.
        else environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        using var game = GameProcess.Start(environment, "--frames", "5");
        var why = string.Format(System.Globalization.CultureInfo.InvariantCulture, reason, display?.Name);
        AssertEnds(game, 2, "The window could not be opened: " + why);
        // The display's own reason, printed by the window system's library, comes once, not once per attempt.
        Assert.True(game.Lines.Count(l => l.Contains("Authorization required", StringComparison.Ordinal)) <= 1, string.Join("\n", game.Lines));
        // The log must carry the same error as the output, at the start of a line.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "blockwalk.log")), l => System.Text.RegularExpressions.Regex.IsMatch(l, "^\\[error\\] The window could not be opened: " + why));
    }

    [Fact]
    public void A_relative_xdg_data_home_is_ignored_for_the_home_folder()
    {
        var home = Path.Combine(root.FullName, "home");
        Directory.CreateDirectory(home);
        var shot = Path.Combine(root.FullName, "shot.png");
        // A fresh name for each run, so a folder left by an earlier one cannot spoil the last
        // check.
        var relative = "blockwalk-relative-" + Guid.NewGuid().ToString("N");
        using var game = GameProcess.Start(new Dictionary<string, string>
        {
            ["BLOCKWALK_DATA_DIR"] = "",
            ["XDG_DATA_HOME"] = relative,
            ["HOME"] = home,
        }, "--screenshot", shot, "--frames", "2");
        Assert.True(game.WaitForExit(60000), string.Join("\n", game.Lines));
        game.WaitForExit(5000);
        Assert.True(game.ExitCode == 0, string.Join("\n", game.Lines));
        // Success alone would not show which folder was used; this proves that the one under HOME
        // was.
        Assert.True(Directory.Exists(Path.Combine(home, ".local", "share", "Blockwalk")));
        Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, relative)));
    }

    /// <summary>
    /// A grown-up shares a level through the command line: it goes out of one data folder's workshop and
    /// into another's, without a window; a refused file or a name leading out of the folder ends with code 1
    /// and one line, and nothing is written.
    /// </summary>
    [Fact]
    public void Levels_are_exported_and_imported_on_the_command_line()
    {
        // Makes a data folder with a single profile, both named after `who`.
        string Data(string who)
        {
            var data = Path.Combine(root.FullName, who);
            Directory.CreateDirectory(Path.Combine(data, "Profiles"));
            File.WriteAllText(Path.Combine(data, "Profiles", who + ".xml"), "<ProfileData><name>" + who + "</name><isEasy>true</isEasy></ProfileData>");
            return data;
        }
        var tom = Data("Tom");
        var sam = Data("Sam");
        Directory.CreateDirectory(Path.Combine(tom, "Levels", "Tom"));
        var level = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "Meadow_1.xml"));
        File.WriteAllText(Path.Combine(tom, "Levels", "Tom", "bridge.xml"), level);
        var shared = Path.Combine(root.FullName, "bridge.xml");

        // Only starts the game; the caller waits for its end and disposes it.
        GameProcess Run(string data, params string[] args) =>
            GameProcess.Start(new Dictionary<string, string> { ["BLOCKWALK_DATA_DIR"] = data }, args);

        using (var export = Run(tom, "--export-level", "bridge", shared))
        {
            Assert.True(export.WaitForExit(60000), string.Join("\n", export.Lines));
            export.WaitForExit(5000);
            Assert.True(export.ExitCode == 0, string.Join("\n", export.Lines));
        }
        using (var import = Run(sam, "--profile", "Sam", "--import-level", shared))
        {
            Assert.True(import.WaitForExit(60000), string.Join("\n", import.Lines));
            import.WaitForExit(5000);
            Assert.True(import.ExitCode == 0, string.Join("\n", import.Lines));
        }
        Assert.Equal(File.ReadAllText(shared), File.ReadAllText(Path.Combine(sam, "Levels", "Sam", "bridge.xml")));

        // Depends on the import above: the same file is now refused because its name is taken.
        using (var again = Run(sam, "--import-level", shared))
            AssertEnds(again, 1, "already has a level named 'bridge'");
        // From `Levels/Tom`, the name `../../Profiles/Tom` leads to `Profiles/Tom.xml`, which
        // exists, so the refusal cannot be put down to a missing file.
        using (var escape = Run(tom, "--export-level", "../../Profiles/Tom", Path.Combine(root.FullName, "stolen.xml")))
            AssertEnds(escape, 1, "Level name '\\.\\./\\.\\./Profiles/Tom' is refused");
        // The elements are never closed, so the file cannot be read as XML.
        File.WriteAllText(Path.Combine(root.FullName, "bad.xml"), "<LevelData><positionCharacter>");
        using (var bad = Run(sam, "--import-level", Path.Combine(root.FullName, "bad.xml")))
            AssertEnds(bad, 1, "is not imported: unreadable: ");
        Assert.False(File.Exists(Path.Combine(root.FullName, "stolen.xml")));
        // Still just the first import's `bridge.xml` after two refused ones.
        Assert.Single(Directory.GetFiles(Path.Combine(sam, "Levels", "Sam")));
    }
}
