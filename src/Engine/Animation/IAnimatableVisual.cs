namespace Blockwalk.Engine;

/// <summary>
/// What animation clips can drive on a drawn thing: its picture and its colour. Sprite renderers
/// and images implement it; the clip's sprite keys hold whatever the renderer takes as a sprite.
/// </summary>
public interface IAnimatableVisual
{
    object? AnimatedSprite { get; set; }
    Color AnimatedColor { get; set; }
}
