namespace Blockwalk.Game.Core;

/// <summary>One inventory entry of a level file: which piece, how it is turned, and how many.</summary>
[Serializable]
public class PuzzlePiece
{
    public string? gameObjectName;
    public int orientation;
    public bool isReverseH;
    public bool isReverseV;
    public int quantity;
}
