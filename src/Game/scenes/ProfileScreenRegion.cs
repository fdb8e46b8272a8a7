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

    /// <summary>The grown-ups' corner the screen's gear opens.</summary>
    public required GrownUpsCornerParts Corner { get; init; }
}

public static class ProfileScreenRegion
{
    public static ProfileScreenHandle Build(MainScene scene)
    {
        var root = new GameObject("ProfileScreen");
        var parts = ProfileScreen.Build(root.Transform);
        return new ProfileScreenHandle { Root = root, Parts = parts, Corner = GrownUpsCorner.Build(parts, root.Transform) };
    }
}
