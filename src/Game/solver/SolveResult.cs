namespace Blockwalk.Game.Solver;

/// <summary>The solver's answer for one level.</summary>
public sealed record SolveResult(bool WonWithNoPiece, IReadOnlyList<Solution> Solutions, int StatesSeen, bool Complete)
{
    public bool Solvable => Solutions.Count > 0;
}
