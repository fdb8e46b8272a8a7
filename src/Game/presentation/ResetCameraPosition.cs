using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>Puts the main camera back on the menus or on the level.</summary>
public class ResetCameraPosition : Component
{
    public static readonly Vector3 MenuPosition = new(0.2f, 19, -180);
    public static readonly Vector3 LevelPosition = new(0, 3.5f, -180);

    public void ResetCamera()
    {
        if (Camera.Main is { } camera) camera.Transform.Position = MenuPosition;
    }

    public void MoveCameraLevel()
    {
        if (Camera.Main is { } camera) camera.Transform.Position = LevelPosition;
    }
}
