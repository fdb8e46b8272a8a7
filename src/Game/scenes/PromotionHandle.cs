using Blockwalk.Engine;
using Blockwalk.Game.Promotion;

namespace Blockwalk.Game.Scenes;

/// <summary>The objects of the promotion region that other regions and the tests reach.</summary>
public sealed class PromotionHandle(GameObject panel, UIImage content, UIImage mainBanner, UIImage[] minis, ParentalCheckManager gate,
    SearchAdInfos button, DownloadData download, UIButton close)
{
    /// <summary>The panel the promotion button shows and hides.</summary>
    public GameObject Panel { get; } = panel;

    /// <summary>The banners' board, switched on once the banners are placed.</summary>
    public UIImage Content { get; } = content;

    public UIImage MainBanner { get; } = mainBanner;
    public UIImage[] Minis { get; } = minis;
    public ParentalCheckManager Gate { get; } = gate;
    public SearchAdInfos Button { get; } = button;
    public DownloadData Download { get; } = download;
    public UIButton Close { get; } = close;
}
