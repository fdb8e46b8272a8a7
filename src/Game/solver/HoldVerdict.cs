namespace Blockwalk.Game.Solver;

/// <summary>What the hold rule says of a piece at rest on the grid: it stays, it tips or slides away, or only the game's physics can tell.</summary>
public enum HoldVerdict
{
    Rests,
    Falls,
    Unsure,
}
