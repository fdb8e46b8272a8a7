namespace Blockwalk.Engine;

/// <summary>How a button shows its state: not at all, by tinting, by swapping sprites, or by animation triggers.</summary>
public enum UITransition
{
    None,
    ColorTint,
    SpriteSwap,
    Animation,
}
