using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// The world menu: the world manager and its worlds with their level buttons, the swipe between worlds, the
/// story controls and overlays, and the menu theme (see <see cref="WorldMenu"/>).
/// </summary>
public sealed class WorldMenuHandle
{
    public required GameObject Root { get; init; }
    public required WorldMenuParts Parts { get; init; }
    public required Level.PlaceBlocks Wheel { get; init; }
    public required WorldPictures Pictures { get; init; }
}

public static class WorldMenuRegion
{
    public static WorldMenuHandle Build(MainScene scene)
    {
        var root = new GameObject("WorldMenu");
        var profiles = scene.ProfileScreen.Parts;
        var manifest = WorldsManifest.Load();
        var parts = WorldMenu.Build(root.Transform, profiles.ProfileButton, profiles.MainMenu, manifest);
        var pictures = root.AddComponent<WorldPictures>();
        pictures.Manager = parts.Manager;
        pictures.Build(manifest, FirstScreenPictures.Paths);
        // The wheel rides with the camera and shows with the world menu's buttons.
        var wheel = BlockWheel.Build(scene.Camera, parts.ButtonsMenu);
        return new WorldMenuHandle { Root = root, Parts = parts, Wheel = wheel, Pictures = pictures };
    }
}
