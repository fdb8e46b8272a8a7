namespace Blockwalk.Engine;

/// <summary>
/// Something drawn that clips can drive besides sprite renderers and UI images: its picture and
/// its colour (sprite and colour tracks go to a <see cref="SpriteRenderer"/>, else a
/// <see cref="UIImage"/> or other UI graphic, else a component implementing this).
/// </summary>
public interface IAnimatableVisual
{
    Sprite? AnimatedSprite { get; set; }
    Color AnimatedColor { get; set; }
}
