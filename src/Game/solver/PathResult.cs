using System.Numerics;

namespace Blockwalk.Game.Solver;

/// <summary>The character's path: its actions, the points it walks to (cell coordinates) and whether it wins.</summary>
public sealed record PathResult(IReadOnlyList<string> Actions, IReadOnlyList<Vector2> Points, bool Wins);
