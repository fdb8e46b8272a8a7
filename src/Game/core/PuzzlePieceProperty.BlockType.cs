namespace Blockwalk.Game.Core;

public partial class PuzzlePieceProperty
{
    /// <summary>The kind of a grid cell.</summary>
    public enum BlockType
    {
        Stairs = 0,
        Block = 1,
        Start = 2,
        End = 3,
    }
}
