using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The objects of the transition overlay: the screen cover played between the menus and a level, drawn over everything. Not built yet: the region is its empty root, and each object its components
/// are wired to becomes a field here.
/// </summary>
public sealed class TransitionHandle
{
    public required GameObject Root { get; init; }
}

public static class TransitionRegion
{
    public static TransitionHandle Build(MainScene scene) => new() { Root = new GameObject("Transition") };
}
