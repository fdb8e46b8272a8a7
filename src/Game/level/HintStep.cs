namespace Blockwalk.Game.Level;

/// <summary>
/// The next step of a way that wins, as the hint shows it: put a piece of inventory entry
/// <see cref="Entry"/> with its anchor on cell (<see cref="X"/>, <see cref="Y"/>), or, when
/// <see cref="TakeBack"/> is set, take the piece on that cell back to the strip first.
/// </summary>
public sealed record HintStep(bool TakeBack, int Entry, int X, int Y);
