namespace Blockwalk.Game.Level;

/// <summary>The ten tile slots of a sprite sheet: seven for plain blocks, three for stairs.</summary>
public enum BlocksNamed
{
    blockSt = 0,
    blockAlone = 1,
    blockAngle = 2,
    block3Edge = 3,
    blockBetween = 4,
    blockSide = 5,
    blockAround = 6,
    triangleNone = 7,
    triangleNoneBottom = 8,
    triangle2Edge = 9,
}
