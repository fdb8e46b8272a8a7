namespace Blockwalk.Game.Solver;

/// <summary>What a hint asks of the child: lay a piece from the strip, take a piece off the grid, or touch the goal.</summary>
public enum HintKind
{
    Place,
    TakeBack,
    TouchGoal,
}
