/*
 * Sets its cell's kind to End at start, for placement and path checks reading blockType.
 */
namespace Blockwalk.Game.Core;

/// <summary>The goal's cell.</summary>
public class PuzzlePieceProperty_End : PuzzlePieceProperty
{
    protected override void Start() => _type = BlockType.End;
}
