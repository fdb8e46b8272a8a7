/*
 * Checks how DictionnaryBase chooses a language and turns key names into text, using text files
 * written to a temporary folder. The constructor enters a host rooted at that folder, clears the
 * dictionary's static state and writes one file for each language. A test then changes files or
 * device settings before it first reads DictionnaryBase.instance, because the language is chosen
 * on first use and kept. Each generated line holds the language and the key name, so one looked-up
 * text shows both which file was loaded and which line was hit.
 */
using Blockwalk.Engine;
using LangImporter;

namespace Blockwalk.Game.Tests.Localisation;

/// <summary>The dictionary over small language resources in a resources folder of the test's own.</summary>
public sealed class DictionnaryBaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case can overwrite or delete files here
    /// without touching another's.
    /// </summary>
    private readonly DirectoryInfo resources = Directory.CreateTempSubdirectory("blockwalk-lang-");
    private readonly HeadlessHost host;

    public DictionnaryBaseTests()
    {
        host = new HeadlessHost(new RuntimeOptions { ResourcesRoot = resources.FullName }).Enter();
        // The instance is static and outlives a test; without this reset, a language loaded
        // earlier would answer here.
        DictionnaryBase.ResetForTests();
        // Lang.Count only marks the end and gets no file. The 31 lines have indexes 0 to 30, and
        // the last belongs to Keys.DELETE.
        for (var lang = Lang.English; lang < Lang.Count; lang++) WriteResource(lang.ToString(), Lines(lang.ToString(), 31), finalLineFeed: false);
    }

    public void Dispose()
    {
        DictionnaryBase.ResetForTests();
        host.Dispose();
        resources.Delete(recursive: true);
    }

    /// <summary>
    /// An enum value without a member prints as its number, so index 30 gives "English DELETE", 31
    /// gives "English Count" and 33 gives "English 33".
    /// </summary>
    private static string[] Lines(string prefix, int count) => Enumerable.Range(0, count).Select(i => prefix + " " + (Keys)i).ToArray();

    /// <summary>
    /// Join puts line feeds only between lines. A final one therefore adds an empty last entry: 31
    /// lines become 32, and index 31 is "".
    /// </summary>
    private void WriteResource(string name, string[] lines, bool finalLineFeed) =>
        File.WriteAllText(Path.Combine(resources.FullName, name + ".txt"), string.Join("\n", lines) + (finalLineFeed ? "\n" : ""));

    /// <summary>
    /// Upper case is accepted, and a name with no language of its own falls back to English.
    /// "Count" is a member of Lang but must not be taken for a language.
    /// </summary>
    public static TheoryData<string?, Lang> Devices => new()
    {
        { "English", Lang.English }, { "French", Lang.French }, { "Chinese", Lang.Chinese }, { "ChineseSimplified", Lang.Chinese },
        { "ChineseTraditional", Lang.English }, { "German", Lang.German }, { "Japanese", Lang.Japanese }, { "Spanish", Lang.Spanish },
        { "Portuguese", Lang.Portuguese }, { "Russian", Lang.Russian }, { "Italian", Lang.Italian }, { "ITALIAN", Lang.Italian },
        { "Dutch", Lang.English }, { "Count", Lang.English }, { "", Lang.English }, { null, Lang.English },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_device_language_chooses_the_texts(string? device, Lang expected)
    {
        // Must be set before the instance is first read, since later changes have no effect on it.
        host.Platform.DeviceLanguage = device;
        Assert.Equal(expected, new DictionnaryBase().FindLang());
        Assert.Equal(expected + " NAME", DictionnaryBase.instance.LabelToText(Keys.NAME));
    }

    [Fact]
    public void The_language_override_wins_over_the_device_and_the_choice_is_made_once()
    {
        host.Platform.DeviceLanguage = "French";
        host.Runtime.LanguageOverride = "Russian";
        Assert.Equal("Russian EASY", DictionnaryBase.instance.LabelToText(Keys.EASY));

        // The device still says French, so a second choice made now would change the text.
        host.Runtime.LanguageOverride = null;
        Assert.Equal("Russian EASY", DictionnaryBase.instance.LabelToText(Keys.EASY));
        Assert.Same(DictionnaryBase.instance, DictionnaryBase.instance);
    }

    /// <summary>
    /// A key name is matched with its case and only finds a line the resource really has. With 30
    /// lines the last index is 29, so DELETE at 30 is missing; with 34 the last is 33, so "33" is
    /// found and "34" is not.
    /// </summary>
    public static TheoryData<int, bool, string, string> Lookups => new()
    {
        // lines in the resource, final line feed, key name, text
        { 31, false, "NAME", "English NAME" },
        { 31, false, "SUBTITTLE", "English SUBTITTLE" },
        { 31, false, "l", "English l" },
        { 31, false, "name", "Error Key name not Found !" },
        { 31, false, "Count", "Error Key Count not Found !" },
        { 31, false, "", "Error Key  not Found !" },
        { 30, false, "DELETE", "Error Key DELETE not Found !" },
        { 30, false, "HARD", "English HARD" },
        { 31, true, "Count", "" },
        { 34, false, "33", "English 33" },
        { 34, false, "Count", "English Count" },
        { 34, false, "34", "Error Key 34 not Found !" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_key_name_finds_its_line_or_the_error_text(int lineCount, bool finalLineFeed, string name, string text)
    {
        // Replaces the constructor's file before the dictionary is first read. No device language
        // is set, so the case relies on the host's default leading to English.
        WriteResource("English", Lines("English", lineCount), finalLineFeed);
        Assert.Equal(text, DictionnaryBase.instance.LabelToText(name));
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void Every_line_is_named_after_its_key_and_a_missing_line_gives_the_error_text()
    {
        WriteResource("English", Lines("English", 30), finalLineFeed: true);
        var dictionary = DictionnaryBase.instance;

        Assert.Equal(31, dictionary.datas.Length);
        // reverseDico holds the key name at the same index as its text in datas.
        Assert.Equal(Enumerable.Range(0, 31).Select(i => ((Keys)i).ToString()), dictionary.reverseDico);
        Assert.Equal("", dictionary.LabelToText(Keys.DELETE)); // the final line feed made an empty line 30
        Assert.Equal("Error Key Count not Found !", dictionary.LabelToText(Keys.Count));
        // A value outside the enum is named by its number in the error text and does not throw.
        Assert.Equal("Error Key 99 not Found !", dictionary.LabelToText((Keys)99));
        Assert.Equal("Error Key -1 not Found !", dictionary.LabelToText((Keys)(-1)));
    }

    [Fact]
    public void A_label_longer_than_any_text_is_cut_when_read_with_one_line()
    {
        var lines = Lines("English", 31);
        // Stays below the 1 MiB (1048576 bytes) allowed for a language file, so the file is read
        // and only the line is cut.
        lines[2] = new string('a', 900_000);
        // The emoji takes two UTF-16 chars, so this line is one char over the limit and the limit
        // falls between them.
        lines[3] = new string('b', DictionnaryBase.MaxLabelChars - 1) + "😀";
        WriteResource("English", lines, finalLineFeed: false);
        var d = DictionnaryBase.instance;
        Assert.Equal(new string('a', DictionnaryBase.MaxLabelChars), d.datas[2]);
        // Cut before the pair that would be split.
        Assert.Equal(new string('b', DictionnaryBase.MaxLabelChars - 1), d.datas[3]);
        // Cutting a line must not shift the ones after it, or keys would get their neighbours'
        // texts.
        Assert.Equal(lines[4], d.datas[4]);
        Assert.Equal(2, host.Log.Warnings.Count());
        Assert.Contains("line 3 holds 900000 characters", host.Log.Warnings.First());
    }

    [Fact]
    public void Texts_are_used_exactly_as_stored()
    {
        // WriteAllText adds no byte order mark by default, so the one in the string is the file's
        // only mark. It is dropped on reading, while carriage returns, spaces, empty lines and
        // quotes stay; only a line feed ends a line.
        File.WriteAllText(Path.Combine(resources.FullName, "Japanese.txt"), "\uFEFFタイトル\r\n  spaced  \n\n\"quoted\", with comma");
        host.Platform.DeviceLanguage = "Japanese";
        var d = DictionnaryBase.instance;
        Assert.Equal(new[] { "タイトル\r", "  spaced  ", "", "\"quoted\", with comma" }, d.datas);
        Assert.Equal("タイトル\r", d.LabelToText("SUBTITTLE"));
    }

    [Fact]
    public void A_missing_language_resource_shows_error_texts_and_says_so_on_the_log()
    {
        File.Delete(Path.Combine(resources.FullName, "German.txt"));
        host.Platform.DeviceLanguage = "German";
        Assert.Equal("Error Key NAME not Found !", DictionnaryBase.instance.LabelToText(Keys.NAME));
        Assert.Equal("Error Key NAME not Found !", DictionnaryBase.instance.LabelToText("NAME"));
        // Two lookups were made but only one error is logged.
        Assert.Contains("Language resource 'German' isn't found", Assert.Single(host.Log.Errors));
    }

    [Theory]
    [InlineData("fifo", "it is not a plain file")]
    [InlineData("link to a fifo", "it is not a plain file")]
    [InlineData("2 GiB sparse file", "it is 2147483648 bytes, more than the 1 MiB allowed")]
    public void A_language_file_that_is_not_a_plain_small_file_shows_error_texts_without_waiting(string kind, string reason)
    {
        var file = Path.Combine(resources.FullName, "German.txt");
        var fifo = Path.Combine(resources.FullName, "pipe");
        // The constructor already wrote this file, and mkfifo fails on a path that exists.
        File.Delete(file);
        void MakeFifo(string at)
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { at })!;
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        switch (kind)
        {
            // Pointing fifo at the file itself lets the release step below find the pipe in this
            // case too.
            case "fifo": MakeFifo(file); fifo = file; break;
            case "link to a fifo": MakeFifo(fifo); File.CreateSymbolicLink(file, fifo); break;
            // The L matters: 2 << 30 overflows an int, while 2L << 30 is 2147483648, the size
            // named in the expected reason.
            default: using (var f = File.Create(file)) f.SetLength(2L << 30); break;
        }
        host.Platform.DeviceLanguage = "German";

        string? text = null;
        // Opening a pipe for reading waits until a writer appears, so the lookup runs on its own
        // thread, where a hang can be noticed. As a background thread it cannot keep the process
        // alive.
        var reading = new Thread(() =>
        {
            host.Enter();
            text = DictionnaryBase.instance.LabelToText(Keys.NAME);
        }) { IsBackground = true };
        reading.Start();
        if (!reading.Join(TimeSpan.FromSeconds(60)))
        {
            // Opening the pipe for writing and closing it again releases a reader stuck on it. The
            // sparse file case has no pipe, so the check skips it.
            if (File.Exists(fifo)) using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("reading '" + kind + "' blocked");
        }

        Assert.Equal("Error Key NAME not Found !", text);
        var error = Assert.Single(host.Log.Errors);
        // For the link, the message names the link's path, not that of the pipe behind it.
        Assert.Contains("Language resource 'German' cannot be read: file '" + file + "' is refused: " + reason, error);
    }
}
