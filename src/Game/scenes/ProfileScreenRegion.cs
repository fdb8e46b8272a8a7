using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The first screen of the play scene. Until the profile screen exists it shows the start screen; the
/// profile list (read first), the selector, the editor and the play button grow here, each as a field.
/// </summary>
public sealed class ProfileScreenHandle
{
    public required GameObject Root { get; init; }

    /// <summary>The start screen's button, while the start screen stands in for the profile screen.</summary>
    public UIButton? StartButton { get; init; }
}

public static class ProfileScreenRegion
{
    public static ProfileScreenHandle Build(MainScene scene)
    {
        var root = new GameObject("ProfileScreen");
        StartScreen.Frame(scene.Camera);
        var button = StartScreen.Build(root.Transform);
        return new ProfileScreenHandle { Root = root, StartButton = button };
    }
}
