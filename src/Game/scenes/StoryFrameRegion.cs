using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The objects of the story frame: the pages of a finished world's story and their player. Not built yet: the region is its empty root, and each object its components
/// are wired to becomes a field here.
/// </summary>
public sealed class StoryFrameHandle
{
    public required GameObject Root { get; init; }
}

public static class StoryFrameRegion
{
    public static StoryFrameHandle Build(MainScene scene) => new() { Root = new GameObject("StoryFrame") };
}
