/*
 * Writes settings files into a temporary folder and checks what GameSettings makes of them. A read
 * gives back settings, a log level and a line: Debug for a good or missing file, Warning for a
 * rejected one. Write returns null on success and a reason otherwise. Defaults are compared
 * through ToText, which covers the whole written form at once.
 */
using System.Text;
using Blockwalk.Engine;
using Blockwalk.Game.Settings;
using LangImporter;

namespace Blockwalk.Game.Tests.Settings;

/// <summary>The settings file: what is written reads back, and a file that is not ours gives the defaults and one line.</summary>
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and no file is
    /// left over from another case.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockwalk-settings-" + Guid.NewGuid().ToString("N"));

    public GameSettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, GameSettings.FileName);

    /// <summary>
    /// A null language means that none was chosen, and it has to come back as null rather than as
    /// some default language.
    /// </summary>
    [Theory]
    [InlineData(null, true, true, false)]
    [InlineData(Lang.Japanese, false, true, true)]
    [InlineData(Lang.Italian, true, false, false)]
    public void Settings_written_read_back_the_same(Lang? language, bool music, bool sounds, bool fullscreen)
    {
        var written = new GameSettings { Language = language, Music = music, Sounds = sounds, Fullscreen = fullscreen };
        Assert.Null(written.Write(folder));
        var read = GameSettings.Read(folder);
        Assert.Equal(LogLevel.Debug, read.Level);
        Assert.Equal((language, music, sounds, fullscreen), (read.Settings.Language, read.Settings.Music, read.Settings.Sounds, read.Settings.Fullscreen));
        // Written in one step: no temporary file is left beside it.
        Assert.Equal(new[] { GameSettings.FileName }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_quietly()
    {
        var read = GameSettings.Read(folder);
        Assert.Equal(LogLevel.Debug, read.Level);
        Assert.Equal(new GameSettings().ToText(), read.Settings.ToText());
    }

    [Fact]
    public void A_partial_file_keeps_the_defaults_of_what_it_leaves_out()
    {
        // Windows line ends, blank lines and spaces round the '=' are all accepted here. Only
        // music changes; language stays null, sounds on and fullscreen off.
        File.WriteAllText(FilePath, "\r\nmusic = off\r\n\r\n");
        var read = GameSettings.Read(folder).Settings;
        Assert.Equal((null, false, true, false), (read.Language, read.Music, read.Sounds, read.Fullscreen));
    }

    /// <summary>
    /// The last two names are matched as text in the test, which builds those cases itself, so a
    /// rename has to be made in both places. The large file is 2000 lines of 9 bytes, 18,000 bytes.
    /// </summary>
    public static TheoryData<string, byte[]> Hostile => new()
    {
        // what the file is, its bytes (a null content stands for the cases built in the test)
        { "an unknown setting", Encoding.UTF8.GetBytes("music=on\nvolume=11\n") },
        { "a value that is not on or off", Encoding.UTF8.GetBytes("sounds=yes\n") },
        { "a language the game does not speak", Encoding.UTF8.GetBytes("language=Klingon\n") },
        { "a language in the wrong case", Encoding.UTF8.GetBytes("language=french\n") },
        { "a setting twice", Encoding.UTF8.GetBytes("music=on\nmusic=off\n") },
        { "a line without '='", Encoding.UTF8.GetBytes("fullscreen\n") },
        { "binary bytes", new byte[] { 0, 1, 2, 0xFF, 0xFE, 10, 0x80, 0 } },
        { "a file far too large", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("music=on\n", 2000))) },
        { "a folder", Array.Empty<byte>() },
        { "a FIFO", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_file_that_is_not_ours_gives_the_defaults_and_one_warning(string what, byte[] bytes)
    {
        if (what == "a folder") Directory.CreateDirectory(FilePath);
        else if (what == "a FIFO")
        {
            // Windows has no mkfifo command, so there this case ends early and passes without
            // checking anything.
            if (OperatingSystem.IsWindows()) return;
            // Opening a FIFO for reading normally waits for a writer, and none comes here, so a
            // read that simply opened the path would hang instead of giving a warning.
            using var p = System.Diagnostics.Process.Start("mkfifo", FilePath)!;
            p.WaitForExit();
        }
        else File.WriteAllBytes(FilePath, bytes);

        var read = GameSettings.Read(folder);
        Assert.Equal(LogLevel.Warning, read.Level);
        Assert.Contains(FilePath, read.Line);
        // Nothing is kept from a rejected file: the one that says music=on and then music=off must
        // leave music at its default, on.
        Assert.Equal(new GameSettings().ToText(), read.Settings.ToText());
    }

    [Fact]
    public void A_write_into_a_folder_that_cannot_take_it_says_why()
    {
        // An ordinary file stands where the folder should be, so nothing can be written inside it;
        // the failure must come back as a reason, not as an exception.
        var blocked = Path.Combine(folder, "file-in-the-way");
        File.WriteAllText(blocked, "");
        Assert.NotNull(new GameSettings().Write(blocked));
    }
}
