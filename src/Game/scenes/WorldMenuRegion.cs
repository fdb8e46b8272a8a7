using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The objects of the world menu: the world manager, its worlds with their level buttons, the swipe between worlds and the block wheel. Not built yet: the region is its empty root, and each object its components
/// are wired to becomes a field here.
/// </summary>
public sealed class WorldMenuHandle
{
    public required GameObject Root { get; init; }
}

public static class WorldMenuRegion
{
    public static WorldMenuHandle Build(MainScene scene) => new() { Root = new GameObject("WorldMenu") };
}
