namespace Blockwalk.Game.Solver;

/// <summary>A way to win: the drops in an order that works, and the character's path afterwards.</summary>
public sealed record Solution(IReadOnlyList<Placement> Placements, PathResult Path);
