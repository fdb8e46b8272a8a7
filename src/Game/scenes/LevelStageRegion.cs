using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Where a level is played: the play area (grid, floor, strip, inventory, character, refusal sound) on
/// the play scene's core and camera. It stays switched off until a level is launched.
/// </summary>
public sealed class LevelStageHandle
{
    public required GameObject Root { get; init; }
    public required PlayArea Area { get; init; }
}

public static class LevelStageRegion
{
    public static LevelStageHandle Build(MainScene scene)
    {
        var root = new GameObject("LevelStage");
        // Off before anything is added: its objects wake only when a level is shown.
        root.SetActive(false);
        var area = PlayArea.Build(scene.Core, scene.Camera, root.Transform);
        return new LevelStageHandle { Root = root, Area = area };
    }
}
