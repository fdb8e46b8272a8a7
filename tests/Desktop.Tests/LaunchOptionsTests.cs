/*
 * Checks how LaunchOptions.Parse turns a command line into settings and a list of problems. The
 * widest test renders six settings as one string through Summary and compares it with a row of
 * Cases; the other tests read the parsed properties directly. Every call to Parse gets its own
 * argument array and no program is started, so the tests need no order among themselves. Bad input
 * is expected to come back as text in Problems while the setting keeps its default; an exception
 * from Parse would fail the test.
 */
namespace Blockwalk.Desktop.Tests;

public class LaunchOptionsTests
{
    // What one parse gave, in a form a table can state: screenshot, frames, size, scene, language, uncapped.
    private static string Summary(LaunchOptions o) =>
        $"shot={o.ScreenshotPath ?? "-"} frames={o.Frames} size={o.WindowWidth}x{o.WindowHeight} scene={o.SceneName ?? "-"} lang={o.Language ?? "-"} uncapped={o.Uncapped}";

    /// <summary>
    /// Stands in both array columns of Cases: as arguments it means nothing was typed, as problems
    /// it means none may be reported, since the test compares the two counts.
    /// </summary>
    private static readonly string[] None = Array.Empty<string>();

    /// <summary>
    /// Has to match Summary's format character for character. A dash stands for null, so a language
    /// never given prints "lang=-" while "--lang=" prints "lang=" with nothing after it.
    /// </summary>
    private const string Defaults = "shot=- frames=0 size=1280x720 scene=- lang=- uncapped=False";

    /// <summary>
    /// The columns reach the test's parameters by position, and the fragments must stand in the
    /// order the problems are reported. Option names are case sensitive: "--Size 800x600" gives two
    /// problems, because the unknown name does not take its value along and "800x600" is then
    /// judged as an option itself.
    /// </summary>
    public static TheoryData<string[], string, string[]> Cases => new()
    {
        // arguments, what they give, fragments of the problems reported (one per problem)
        { None, Defaults, None },
        { new[] { "--screenshot", "a.png" }, "shot=a.png frames=60 size=1280x720 scene=- lang=- uncapped=False", None },
        { new[] { "--screenshot", "a.png", "--frames", "5" }, "shot=a.png frames=5 size=1280x720 scene=- lang=- uncapped=False", None },
        // Both forms for every option that takes a value.
        { new[] { "--size=800x600", "--frames=7", "--scene=playground", "--lang=French", "--screenshot=b.png" },
            "shot=b.png frames=7 size=800x600 scene=playground lang=French uncapped=False", None },
        { new[] { "--size", "800x600", "--frames", "7", "--scene", "playground", "--lang", "French", "--uncapped" },
            "shot=- frames=7 size=800x600 scene=playground lang=French uncapped=True", None },
        // A value may hold '=' and may start with one dash; an empty value given with '=' is a value.
        { new[] { "--screenshot=shots/a=b.png" }, "shot=shots/a=b.png frames=60 size=1280x720 scene=- lang=- uncapped=False", None },
        { new[] { "--lang=" }, "shot=- frames=0 size=1280x720 scene=- lang= uncapped=False", None },
        { new[] { "--screenshot", "-a.png" }, "shot=-a.png frames=60 size=1280x720 scene=- lang=- uncapped=False", None },
        // A value is never taken from the next option.
        { new[] { "--lang", "--size", "800x600" }, "shot=- frames=0 size=800x600 scene=- lang=- uncapped=False", new[] { "--lang needs a value" } },
        { new[] { "--screenshot", "--uncapped" }, "shot=- frames=0 size=1280x720 scene=- lang=- uncapped=True", new[] { "--screenshot needs a value" } },
        { new[] { "--lang=--size", "800x600" }, "shot=- frames=0 size=1280x720 scene=- lang=--size uncapped=False", new[] { "Unknown option '800x600'" } },
        // Bad values and unknown options are reported and ignored; the rest still applies.
        { new[] { "--frames", "-3", "--size", "800x600" }, "shot=- frames=0 size=800x600 scene=- lang=- uncapped=False", new[] { "--frames needs a positive whole number, not '-3'" } },
        { new[] { "--size", "huge", "--lang", "French", "--wat" }, "shot=- frames=0 size=1280x720 scene=- lang=French uncapped=False", new[] { "--size needs WIDTHxHEIGHT, not 'huge'", "Unknown option '--wat'" } },
        { new[] { "--lang=German", "--frames" }, "shot=- frames=0 size=1280x720 scene=- lang=German uncapped=False", new[] { "--frames needs a value" } },
        { new[] { "--size", "10x10" }, Defaults, new[] { "--size needs WIDTHxHEIGHT" } },
        { new[] { "--size=+800x600" }, Defaults, new[] { "--size needs WIDTHxHEIGHT" } },
        { new[] { "--uncapped=yes" }, Defaults, new[] { "--uncapped takes no value" } },
        { new[] { "--Size", "800x600" }, Defaults, new[] { "Unknown option '--Size'", "Unknown option '800x600'" } },
        { new[] { "--", "-x" }, Defaults, new[] { "Unknown option '--'", "Unknown option '-x'" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Options_are_read_in_both_forms_and_bad_ones_reported(string[] args, string expected, string[] problems)
    {
        var o = LaunchOptions.Parse(args);
        // Comparing all six settings at once also catches an option that disturbs another one:
        // "--screenshot --uncapped" must leave the path null and frames at 0, yet still set
        // uncapped.
        Assert.Equal(expected, Summary(o));
        // The loop below runs over the expected fragments only, so without this count an extra
        // problem would pass unnoticed.
        Assert.Equal(problems.Length, o.Problems.Count);
        for (int i = 0; i < problems.Length; i++) Assert.Contains(problems[i], o.Problems[i]);
    }

    /// <summary>
    /// The name may follow '=' or be the next argument; the path is the argument after it. In the
    /// third row "--mute" is not taken as the path, so the one problem is the missing second value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--export-level", "bridge", "out/bridge.xml" }, "bridge>out/bridge.xml", null)]
    [InlineData(new[] { "--export-level=bridge", "out.xml", "--profile", "Tom" }, "bridge>out.xml", null)]
    [InlineData(new[] { "--export-level", "bridge", "--mute" }, "-", "--export-level needs a second value (PATH)")]
    [InlineData(new[] { "--export-level" }, "-", "--export-level needs a value")]
    public void Exporting_a_level_takes_a_name_and_a_path(string[] args, string expected, string? problem)
    {
        var o = LaunchOptions.Parse(args);
        // The pattern does not match null, so "-" means no export at all: a name without its path
        // must not leave half a pair behind.
        Assert.Equal(expected, o.ExportLevel is var (name, path) ? name + ">" + path : "-");
        // Assert.Single fails unless there is exactly one problem, and hands that one on for the
        // text check.
        if (problem is null) Assert.Empty(o.Problems);
        else Assert.Contains(problem, Assert.Single(o.Problems));
    }

    [Fact]
    public void The_last_of_a_repeated_option_wins()
    {
        // The language goes from the spaced form to the '=' form, and so does the size, so the
        // later value has to win across the two ways of writing it.
        var o = LaunchOptions.Parse(new[] { "--lang", "Spanish", "--lang=Russian", "--size", "800x600", "--size=1024x768" });
        Assert.Equal(("Russian", 1024, 768), (o.Language, o.WindowWidth, o.WindowHeight));
        // Repeating an option is allowed and must not be reported.
        Assert.Empty(o.Problems);
    }

    // Each is said on one line, as typed but for its control characters (a line feed, a terminal's escape).
    [Theory]
    [InlineData(new[] { "--promo-url=" }, "--promo-url needs an address: ignored")]
    [InlineData(new[] { "--promo-url", " " }, "--promo-url needs an address: ignored")]
    [InlineData(new[] { "--bogus\n[error] fake\u001b[2J" }, "Unknown option '--bogus?[error] fake?[2J' ignored")]
    [InlineData(new[] { "--size=1x\n1" }, "--size needs WIDTHxHEIGHT, not '1x?1': ignored")]
    public void Empty_and_unprintable_values_are_reported_on_one_printable_line(string[] args, string problem)
    {
        var o = LaunchOptions.Parse(args);
        // The whole text is compared here, not a fragment, so a raw control character left
        // anywhere in the message fails the test.
        Assert.Equal(problem, Assert.Single(o.Problems));
        // An empty or blank address counts as not given, unlike a refused one such as a file
        // address, which leaves the flag true.
        Assert.False(o.PromoUrlGiven);
    }

    [Theory]
    [InlineData("--promo-url=http://127.0.0.1:8765/", "http://127.0.0.1:8765", null)]
    [InlineData("--promo-url=https://promo.example/base", "https://promo.example/base", null)]
    [InlineData("--promo-url=file:///etc", null, "is not an http or https address")]
    [InlineData("--promo-url=ftp://promo.example", null, "is not an http or https address")]
    [InlineData("--promo-url=http://promo.example/?x=1", null, "without a query")]
    public void The_promotion_service_is_an_http_address_or_none(string arg, string? url, string? problem)
    {
        var o = LaunchOptions.Parse(new[] { arg });
        // True even in the rows whose address is refused: the flag together with a null PromoUrl
        // tells a bad address from an option never typed.
        Assert.True(o.PromoUrlGiven);
        // A lone closing slash is dropped, as the first row shows, while a path such as "/base" is
        // kept.
        Assert.Equal(url, o.PromoUrl);
        if (problem is null) Assert.Empty(o.Problems);
        else Assert.Contains(problem, Assert.Single(o.Problems));
        Assert.False(LaunchOptions.Parse(Array.Empty<string>()).PromoUrlGiven);
    }

    /// <summary>
    /// The two window options write one setting, so the later wins: "--fullscreen --window" gives
    /// false. The data folder comes back with its ".." resolved, "/tmp/a/../b" as "/tmp/b".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, true, false, null)]
    [InlineData(new[] { "--fullscreen", "--window" }, false, false, null)]
    [InlineData(new[] { "--window", "--fullscreen", "--mute" }, true, true, null)]
    [InlineData(new[] { "--data-dir", "/tmp/blockwalk-kids" }, false, false, "/tmp/blockwalk-kids")]
    [InlineData(new[] { "--data-dir=/tmp/a/../b" }, false, false, "/tmp/b")]
    public void Window_sound_and_data_folder_options(string[] args, bool fullscreen, bool mute, string? dataDirectory)
    {
        var o = LaunchOptions.Parse(args);
        Assert.Empty(o.Problems);
        Assert.Equal((fullscreen, mute, dataDirectory), (o.Fullscreen, o.Mute, o.DataDirectory));
    }

    // Above the engine's longest frame the game would be cut back to it without a word; none at all stops it.
    [Theory]
    [InlineData("--frame-time=0.05", 0.05f, null)]
    [InlineData("--frame-time=0.1", 0.1f, null)]
    [InlineData("--frame-time=0.2", null, "--frame-time needs seconds above 0 and at most 0.1, not '0.2'")]
    [InlineData("--frame-time=0", null, "--frame-time needs seconds above 0")]
    [InlineData("--frame-time=-0.01", null, "--frame-time needs seconds above 0")]
    [InlineData("--frame-time=1/60", null, "not '1/60'")]
    [InlineData("--frame-time=NaN", null, "not 'NaN'")]
    public void A_fixed_frame_time_is_a_positive_number_of_seconds_up_to_the_longest_frame(string arg, float? seconds, string? problem)
    {
        var o = LaunchOptions.Parse(new[] { arg });
        // Compared without tolerance, so the parsed text must give the same float as the literal.
        // The upper bound is inclusive: 0.1 passes and 0.2 leaves null. NaN compares false with
        // both bounds, so a check that only refuses values outside them would let it in.
        Assert.Equal(seconds, o.FrameTime);
        if (problem is null) Assert.Empty(o.Problems);
        else Assert.Contains(problem, Assert.Single(o.Problems));
        // Null means no fixed frame time was asked for; zero cannot mean that, as it is refused
        // with a problem.
        Assert.Null(LaunchOptions.Parse(Array.Empty<string>()).FrameTime);
    }

    [Fact]
    public void The_data_folder_option_needs_a_folder_and_help_lists_every_option()
    {
        // An empty value is accepted for the language but not for the folder: it is reported and
        // the setting stays null.
        var empty = LaunchOptions.Parse(new[] { "--data-dir=" });
        Assert.Null(empty.DataDirectory);
        Assert.Contains("--data-dir needs a folder", Assert.Single(empty.Problems));

        Assert.True(LaunchOptions.Parse(new[] { "--help" }).Help);
        // Joined into one text so that an option may stand on whichever help line it likes.
        var help = string.Join("\n", LaunchOptions.HelpLines());
        // Some entries include the placeholder of their value, so renaming "DIR" or "WxH" in the
        // help fails here too.
        foreach (var option in new[] { "--fullscreen", "--window", "--mute", "--data-dir DIR", "--help", "--lang NAME", "--size WxH", "--frame-time SECONDS" })
            Assert.Contains(option, help);
    }
}
