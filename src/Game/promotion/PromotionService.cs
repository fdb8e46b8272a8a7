using Blockwalk.Engine;

namespace Blockwalk.Game.Promotion;

/// <summary>
/// Where the promotion web service is: the base address the player's grown-up (or a packager) set
/// with --promo-url or $BLOCKWALK_PROMO_URL. There is no default service: without one the game
/// contacts nothing and the promotion button stays hidden.
/// </summary>
public static class PromotionService
{
    /// <summary>The environment variable read when the option is not given.</summary>
    public const string EnvironmentVariable = "BLOCKWALK_PROMO_URL";

    /// <summary>The service's base address without a trailing slash, or null when none is set.</summary>
    public static string? BaseUrl => Normalise(Application.PromotionServiceUrl);

    public static bool IsConfigured => BaseUrl is not null;

    /// <summary>
    /// A usable base address from what was given, or null (with the reason) when it is not an http or
    /// https address: the service's answers steer what is downloaded, so nothing else is accepted.
    /// </summary>
    public static string? Check(string? given, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(given)) return null;
        var url = given.Trim().TrimEnd('/');
        if (!Downloader.IsWebAddress(url) || url.Contains('?') || url.Contains('#'))
        {
            problem = "The promotion service address '" + given + "' is not an http or https address without a query: ignored";
            return null;
        }
        return url;
    }

    private static string? Normalise(string? url) => string.IsNullOrWhiteSpace(url) ? null : url.Trim().TrimEnd('/');
}
