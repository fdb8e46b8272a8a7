using Blockwalk.Game.Core;

namespace Blockwalk.Game.Solver;

/// <summary>A piece dropped on the grid: which inventory entry, the anchor cell it rests on, and the drop verdict.</summary>
public sealed record Placement(int Entry, string Template, int X, int Y, PuzzlePiecePropertyMain.PiecePlacement Verdict);
