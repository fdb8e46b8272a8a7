/*
 * Checks how the system services derive a language from locale settings and how they open web
 * addresses. LocaleLanguage and UrlLaunch are tested directly as well as through
 * SystemPlatformServices, whose constructor takes the environment lookup, the file check and the
 * process starter as delegates. The tests pass fakes for these, so results do not depend on the
 * machine and no browser starts. Only the last test runs real programs. Tests that check warnings
 * enter a headless host first and read its log.
 */
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Platform;

public class SystemPlatformServicesTests
{
    /// <summary>
    /// The encoding after the dot and the modifier after @ do not affect the result. For Chinese
    /// the script or region decides: zh-Hans-HK is Simplified although zh_HK alone is Traditional,
    /// and plain zh stays just Chinese. C, POSIX, unknown codes and an empty string give null.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "French")]
    [InlineData("fr", "French")]
    [InlineData("de_AT.UTF-8@euro", "German")]
    [InlineData("en_GB", "English")]
    [InlineData("es_MX.utf8", "Spanish")]
    [InlineData("pt_BR", "Portuguese")]
    [InlineData("ru_RU.KOI8-R", "Russian")]
    [InlineData("it_IT", "Italian")]
    [InlineData("ja_JP.UTF-8", "Japanese")]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh_SG", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-Hans-HK", "ChineseSimplified")]
    [InlineData("zh_TW.Big5", "ChineseTraditional")]
    [InlineData("zh_HK", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("nb_NO", "Norwegian")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("xx_YY", null)]
    [InlineData("", null)]
    public void A_locale_names_its_language(string locale, string? expected)
    {
        Assert.Equal(expected, LocaleLanguage.FromLocale(locale));
    }

    /// <summary>
    /// The columns are in order of precedence. An empty value counts as unset, as the third row
    /// shows. C counts as set, so it ends the search with null even though LANGUAGE lists Italian.
    /// Of a list such as it:en, the first entry is used.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "fr_FR", "de_DE", "it:en", "Japanese")]
    [InlineData(null, "fr_FR", "de_DE", "it:en", "French")]
    [InlineData("", null, "de_DE", "it:en", "German")]
    [InlineData(null, null, null, "it:en", "Italian")]
    [InlineData(null, null, "C", "it:en", null)]
    [InlineData(null, null, null, null, null)]
    public void The_first_locale_variable_that_is_set_decides(string? lcAll, string? lcMessages, string? lang, string? language, string? expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LANGUAGE"] = language };
        // The delegates are, in order, the environment lookup, the file check and the process
        // starter; only the first matters here.
        var services = new SystemPlatformServices(n => env.GetValueOrDefault(n), _ => false, (_, _) => true, isDebugBuild: false);
        Assert.Equal(expected, services.DeviceLanguage);
    }

    /// <summary>
    /// A null second column means the address is refused. Accepted addresses arrive normalised:
    /// scheme and host in lower case, a slash added for an empty path, and backticks and the pipe
    /// percent-encoded, while $( ) passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/apps?id=1&x=2", "https://example.com/apps?id=1&x=2")]
    [InlineData("http://example.com/a;rm -rf ~", null)]
    [InlineData("http://example.com/$(reboot)`id`|cat", "http://example.com/$(reboot)%60id%60%7Ccat")]
    [InlineData("HTTPS://Example.com", "https://example.com/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("market://details?id=game", null)]
    [InlineData("-a http://example.com", null)]
    [InlineData("http://example.com/\nsecond", null)]
    [InlineData("example.com", null)]
    [InlineData("", null)]
    public void Only_web_addresses_reach_the_launcher_and_always_as_one_argument(string url, string? passed)
    {
        var launch = UrlLaunch.Build(url, p => p == "/usr/local/bin/xdg-open", out var refusal);
        if (passed is null)
        {
            Assert.Null(launch);
            Assert.NotNull(refusal);
            return;
        }
        Assert.NotNull(launch);
        Assert.Equal("/usr/local/bin/xdg-open", launch!.Value.launcher);
        // Comparing whole arrays also proves that there is exactly one argument.
        Assert.Equal(new[] { passed }, launch.Value.arguments);
    }

    // On Debian /usr/bin/open is openvt: handed an address it would try to run it as a command.
    [Theory]
    [InlineData(false, "/usr/bin/open", null)]
    [InlineData(true, "/usr/bin/open", "/usr/bin/open")]
    [InlineData(false, "/usr/bin/open,/bin/xdg-open", "/bin/xdg-open")]
    [InlineData(true, "/usr/bin/open,/usr/local/bin/xdg-open", "/usr/local/bin/xdg-open")]
    public void The_open_program_is_used_only_on_macos(bool macOS, string present, string? expected)
    {
        // The present column is a comma-separated list of the files that count as existing. In the
        // last row both programs are there on macOS and xdg-open is still chosen over open.
        var files = present.Split(',');
        var launch = UrlLaunch.Build("https://example.com/", files.Contains, macOS, out var refusal);
        if (expected is null)
        {
            Assert.Null(launch);
            Assert.Equal("no browser launcher was found", refusal);
            return;
        }
        Assert.Equal(expected, launch!.Value.launcher);
        Assert.Equal(new[] { "https://example.com/" }, launch.Value.arguments);
    }

    [Fact]
    public void Opening_a_url_starts_the_launcher_once_and_a_refusal_is_logged()
    {
        using var host = new HeadlessHost().Enter();
        var started = new List<(string, string[])>();
        // The fake starter records each launch and reports success, so OpenUrl's result and the
        // list can be checked without starting anything.
        var services = new SystemPlatformServices(_ => null, p => p == "/usr/bin/xdg-open", (l, a) => { started.Add((l, a)); return true; }, isDebugBuild: true);

        Assert.True(services.OpenUrl("https://example.com/page"));
        Assert.False(services.OpenUrl("ftp://example.com/file"));
        // Checked after both calls, so it also shows that the ftp address never reached the
        // starter.
        Assert.Single(started);
        Assert.Equal("/usr/bin/xdg-open", started[0].Item1);
        Assert.Equal(new[] { "https://example.com/page" }, started[0].Item2);
        Assert.True(host.Log.Contains("Not opening 'ftp://example.com/file': only http and https addresses are opened", LogLevel.Warning));
        Assert.True(services.IsDebugBuild);

        // With a file check that finds nothing, even a valid address returns false and leaves a
        // warning.
        var noLauncher = new SystemPlatformServices(_ => null, _ => false, (_, _) => true, isDebugBuild: false);
        Assert.False(noLauncher.OpenUrl("https://example.com"));
        Assert.True(host.Log.Contains("no browser launcher was found", LogLevel.Warning));
    }

    /// <summary>
    /// Only an absolute path that exists replaces the default. A bare name, a missing path and an
    /// unset variable all fall back to /usr/bin/xdg-open.
    /// </summary>
    [Theory]
    [InlineData("/opt/kiosk/open-page", "/opt/kiosk/open-page")]
    [InlineData("open-page", "/usr/bin/xdg-open")]
    [InlineData("/opt/missing", "/usr/bin/xdg-open")]
    [InlineData(null, "/usr/bin/xdg-open")]
    public void A_launcher_named_in_the_environment_gets_the_checked_address(string? chosen, string expected)
    {
        using var host = new HeadlessHost().Enter();
        var started = new List<(string, string[])>();
        var env = new Dictionary<string, string?> { [UrlLaunch.LauncherVariable] = chosen };
        var services = new SystemPlatformServices(n => env.GetValueOrDefault(n), p => p is "/usr/bin/xdg-open" or "/opt/kiosk/open-page",
            (l, a) => { started.Add((l, a)); return true; }, isDebugBuild: false);
        // The space is encoded before the call, and the expected argument below shows that %20 is
        // passed on without being encoded a second time.
        Assert.True(services.OpenUrl("https://example.com/a b".Replace(" ", "%20")));
        // Naming a launcher does not bypass the address check: Single below fails if this call
        // starts anything.
        Assert.False(services.OpenUrl("javascript:alert(1)"));
        Assert.Equal(expected, started.Single().Item1);
        Assert.Equal(new[] { "https://example.com/a%20b" }, started.Single().Item2);
    }

    /// <summary>
    /// These are real programs that ignore their arguments: true exits with 0 and false with 1.
    /// </summary>
    [Theory]
    [InlineData("/bin/true", true)]
    [InlineData("/bin/false", false)]
    public void Opening_succeeds_only_when_the_launcher_exits_with_success(string launcher, bool opened)
    {
        using var host = new HeadlessHost().Enter();
        Assert.Equal(opened, SystemPlatformServices.StartProcess(launcher, new[] { "https://example.com/" }));
        // The warning must appear for the failing program and must be absent for the succeeding
        // one.
        Assert.Equal(!opened, host.Log.Contains("failed (exit code 1)", LogLevel.Warning));
    }
}
