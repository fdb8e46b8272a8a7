using Blockwalk.Engine;

namespace Blockwalk.Game.Core;

/// <summary>One fixed cell of a level file.</summary>
[Serializable]
public class SimplePiece
{
    public SerializableVector2 position;

    /// <summary>Clockwise quarter turns, 0 to 3.</summary>
    public int orientation;

    public PuzzlePieceProperty.BlockType type;
}
