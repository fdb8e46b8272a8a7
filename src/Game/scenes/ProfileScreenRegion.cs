using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The first screen of the play scene: the profile list (read first), the selector, the editor, the play
/// button and the quit panel (see <see cref="ProfileScreen"/>).
/// </summary>
public sealed class ProfileScreenHandle
{
    public required GameObject Root { get; init; }
    public required ProfileScreenParts Parts { get; init; }
}

public static class ProfileScreenRegion
{
    public static ProfileScreenHandle Build(MainScene scene)
    {
        var root = new GameObject("ProfileScreen");
        return new ProfileScreenHandle { Root = root, Parts = ProfileScreen.Build(root.Transform) };
    }
}
