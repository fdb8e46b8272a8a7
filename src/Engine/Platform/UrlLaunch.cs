namespace Blockwalk.Engine;

/// <summary>
/// How a web address is handed to the browser: checked to be an http or https address, then passed
/// as one argument to a launcher program at a fixed absolute path, never through a shell.
/// </summary>
public static class UrlLaunch
{
    /// <summary>Where a desktop's URL opener lives; the first that exists is used.</summary>
    public static readonly IReadOnlyList<string> LauncherPaths = new[]
    {
        "/usr/bin/xdg-open", "/usr/local/bin/xdg-open", "/bin/xdg-open",
    };

    // Only macOS's /usr/bin/open opens addresses; on Debian that name is openvt, which would run the
    // address as a command on a new console.
    private const string MacLauncher = "/usr/bin/open";

    /// <summary>
    /// The launcher and its argument vector for <paramref name="url"/>, or null with the reason it is
    /// refused. The address is passed in its normalised form, as a single argument.
    /// </summary>
    public static (string launcher, string[] arguments)? Build(string? url, Func<string, bool> fileExists, out string? refusal, string? chosenLauncher = null) =>
        Build(url, fileExists, OperatingSystem.IsMacOS(), out refusal, chosenLauncher);

    /// <summary>The environment variable naming a launcher program of the user's choice (an absolute path).</summary>
    public const string LauncherVariable = "BLOCKWALK_URL_LAUNCHER";

    /// <summary>
    /// Why an address would not be opened (empty, with a space or a control character anywhere, not http or
    /// https), or null: what shows a link (a banner) asks this before showing it, so nothing shown opens nothing.
    /// </summary>
    public static string? AddressRefusal(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "the address is empty";
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return "the address contains spaces or control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
            return "only http and https addresses are opened";
        return null;
    }

    internal static (string launcher, string[] arguments)? Build(string? url, Func<string, bool> fileExists, bool macOS, out string? refusal, string? chosenLauncher = null)
    {
        refusal = AddressRefusal(url);
        if (refusal is not null) return null;
        var uri = new Uri(url!, UriKind.Absolute);
        // The user may name the launcher (a kiosk's own opener, a test's recorder); it still gets the
        // checked address as its one argument, and only an absolute path that exists counts.
        if (!string.IsNullOrEmpty(chosenLauncher) && Path.IsPathRooted(chosenLauncher) && fileExists(chosenLauncher))
            return (chosenLauncher, new[] { uri.AbsoluteUri });
        foreach (var path in LauncherPaths)
        {
            if (fileExists(path)) return (path, new[] { uri.AbsoluteUri });
        }
        if (macOS && fileExists(MacLauncher)) return (MacLauncher, new[] { uri.AbsoluteUri });
        refusal = "no browser launcher was found";
        return null;
    }
}
