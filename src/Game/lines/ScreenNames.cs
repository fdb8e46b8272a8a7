namespace Blockwalk.Game.Lines;

/// <summary>The names the screens and panels go by in the developer lines ("World menu: button next at ...").</summary>
public static class ScreenNames
{
    public const string ProfileScreen = "Profile screen";
    public const string ProfileEditor = "Profile editor";
    public const string QuitPanel = "Quit panel";
    public const string WorldMenu = "World menu";
    public const string LevelScreen = "Level screen";
    public const string GrownUpsCorner = "Grown-ups' corner";
    public const string Workshop = "Workshop";
    public const string WorkshopEditor = "Workshop editor";

    /// <summary>The promotion's board of banners, and the two parental gates (the promotion's and the grown-ups' corner's).</summary>
    public const string PromotionPanel = "Promotion panel";
    public const string ParentalGate = "Parental gate";
    public const string CornerGate = "Corner gate";
}
