using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Input;

namespace Blockwalk.Game.Scenes;

/// <summary>The objects every region leans on: the game's state machine, the level map and the touch dispatcher.</summary>
public sealed class PlayCoreHandle
{
    public required GameMode Mode { get; init; }
    public required LevelMap Map { get; init; }
    public required TouchEventManager Touches { get; init; }
}

/// <summary>
/// Builds the core first, in the order the game starts: the state machine and the map are activated
/// before any state-bound component, and the touch dispatcher is enabled before anything touchable
/// registers with it.
/// </summary>
public static class PlayCoreRegion
{
    public static PlayCoreHandle Build() => new()
    {
        Mode = new GameObject("GameMode").AddComponent<GameMode>(),
        Map = new GameObject("LevelMap").AddComponent<LevelMap>(),
        Touches = new GameObject("TouchEventManager").AddComponent<TouchEventManager>(),
    };
}
