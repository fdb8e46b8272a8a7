using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The objects of the promotion panel: the banners, the promotion button and the parental gate in front of every link. Not built yet: the region is its empty root, and each object its components
/// are wired to becomes a field here.
/// </summary>
public sealed class PromotionHandle
{
    public required GameObject Root { get; init; }
}

public static class PromotionRegion
{
    public static PromotionHandle Build(MainScene scene) => new() { Root = new GameObject("Promotion") };
}
