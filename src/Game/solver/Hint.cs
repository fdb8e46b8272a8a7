namespace Blockwalk.Game.Solver;

/// <summary>
/// The next step of a way that wins: lay a piece of inventory entry <see cref="Entry"/> with its anchor on cell
/// (<see cref="X"/>, <see cref="Y"/>); take back the piece whose anchor is on that cell; or touch the goal, which
/// stands on that cell.
/// </summary>
public sealed record Hint(HintKind Kind, int Entry, int X, int Y);
