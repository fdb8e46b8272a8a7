using Blockwalk.Game.Core;

namespace Blockwalk.Game.Solver;

/// <summary>What the editor's badge says of a level as it stands.</summary>
public enum BadgeVerdict
{
    /// <summary>Some arrangement of the strip's pieces wins: a green tick with the fewest pieces needed.</summary>
    Winnable,
    /// <summary>No arrangement of the strip's pieces wins (or the level cannot be played yet): grey.</summary>
    NotYet,
    /// <summary>The character reaches the goal with no piece placed: red, a level must need a piece.</summary>
    WonWithNoPiece,
}

/// <summary>The badge's answer for one level, with the first solution the search found when there is one.</summary>
public sealed record BadgeAnswer(BadgeVerdict Verdict, int Pieces, Solution? First, bool Complete, string? Fault = null)
{
    public static string Describe(BadgeVerdict v) => v switch
    {
        BadgeVerdict.Winnable => "winnable",
        BadgeVerdict.WonWithNoPiece => "won-with-no-piece",
        _ => "not-yet",
    };

    public override string ToString() =>
        Describe(Verdict) + (Verdict == BadgeVerdict.Winnable ? " with " + Pieces.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
}

/// <summary>
/// Judges a level the way the level tool's solve does: the level must pass the level checker, then the solver
/// searches it with the hold rule and the game's own gravity check for what the rule cannot tell. The first
/// solution has the fewest pieces, since the search tries arrangements with the fewest pieces first.
/// </summary>
/// <remarks>
/// The board and the replay start headless runs of their own on the calling thread; call this from a thread
/// that plays no level (the badge's worker), never from the thread that draws the editor.
/// </remarks>
public static class WinBadge
{
    /// <param name="lookName">The level the replay takes its world's art and goal from (a shipped level's name).</param>
    /// <param name="cancelled">Asked between arrangements; when it says yes the search stops and null is returned.</param>
    /// <param name="judged">The gravity check's verdicts by surroundings from earlier judgements in the same look: a child's
    /// change touches a few cells, so most arrangements of the next level were judged already.</param>
    public static BadgeAnswer? Judge(LevelData level, string lookName, Func<bool>? cancelled = null, Dictionary<string, bool>? judged = null)
    {
        using var board = new RuleBoard(level, lookName);
        // The same gate the tool's solve has: a level the checker refuses is never asked of the rules.
        if (LevelChecker.CheckText(level.ToXml(), "edited").Problems.Count > 0)
            return new BadgeAnswer(BadgeVerdict.NotYet, 0, null, true);
        bool stopped = false;
        var result = LevelSolver.Solve(board, all: false, decided: (_, _, _) =>
        {
            stopped = cancelled?.Invoke() == true;
            return !stopped;
        }, judged: judged);
        if (stopped) return null;
        if (result.WonWithNoPiece) return new BadgeAnswer(BadgeVerdict.WonWithNoPiece, 0, result.Solutions[0], true);
        if (result.Solvable)
            return new BadgeAnswer(BadgeVerdict.Winnable, result.Solutions[0].Placements.Count, result.Solutions[0], true);
        // A search that gave up found no way in: not a level a child can be sure to win.
        return new BadgeAnswer(BadgeVerdict.NotYet, 0, null, result.Complete);
    }
}
