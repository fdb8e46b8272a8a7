namespace Blockwalk.Game.Solver;

/// <summary>
/// A worked-out hint handed back to the main thread: the request it answers, the hint (null when none can be
/// shown), and what went wrong when the planner failed, for the main thread to log.
/// </summary>
public sealed record HintAnswer(int Request, Hint? Hint, string? Error);
