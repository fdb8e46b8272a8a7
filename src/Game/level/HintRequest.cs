using Blockwalk.Game.Core;

namespace Blockwalk.Game.Level;

/// <summary>
/// What a hint is asked from, copied off the scene so that it can be worked out on another thread: the
/// level, and every piece now resting on the grid (its inventory entry and anchor cell), in the order they were laid.
/// </summary>
public sealed record HintRequest(LevelData Level, IReadOnlyList<(int Entry, int X, int Y)> OnGrid);
