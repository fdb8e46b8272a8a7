namespace Blockwalk.Game.Core;

/// <summary>The character's start cell.</summary>
public class PuzzlePieceProperty_Start : PuzzlePieceProperty
{
    protected override void Start() => _type = BlockType.Start;
}
