using Blockwalk.Engine;
using Blockwalk.Game.Level;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The objects of the transition overlay: the screen cover played between the menus and a level, drawn over everything. Not built yet: the region is its empty root, and each object its components
/// are wired to becomes a field here.
/// </summary>
public sealed class TransitionHandle
{
    public required GameObject Root { get; init; }

    /// <summary>The screen transition on the main camera; its overlay is the camera's first child.</summary>
    public required CameraFade Fade { get; init; }
}

public static class TransitionRegion
{
    public static TransitionHandle Build(MainScene scene)
    {
        // The overlay itself rides on the camera (its first child) so that it covers every view.
        var fade = TransitionOverlay.Build(scene.Camera);
        return new TransitionHandle { Root = new GameObject("Transition"), Fade = fade };
    }
}
