namespace Blockwalk.Game.Promotion;

/// <summary>The address of the promotion list on the promotion web service.</summary>
public static class AdsData
{
    /// <summary>The service's base address followed by the list's folder; empty when no service is set.</summary>
    public static string mainPath => PromotionService.BaseUrl is string b ? b + "/pagePubPHP/" : "";

    public static readonly string platform = "pubGOOGLE";

    /// <summary>The address of the promotion list: the folder, then "pubGOOGLE", then ".php".</summary>
    public static string PlateformPath() => mainPath + platform + ".php";
}
