using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Solver;

/// <summary>One inventory piece of a level, turned by its entry exactly as the level builder turns it.</summary>
public sealed class BoardPiece
{
    public required int Entry { get; init; }
    public required string Template { get; init; }
    public required GameObject Root { get; init; }
    public required PuzzlePiecePropertyMain Model { get; init; }
}
