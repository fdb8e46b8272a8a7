namespace Blockwalk.Engine;

/// <summary>
/// Base of the interface pieces that draw inside their <see cref="UIRect"/>: a colour, a tint set by
/// a button's state, and whether touches stop on it.
/// </summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Set by a button's colour transition; multiplied into <see cref="Color"/> when drawn.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether touches hit this piece (and stop there rather than reaching the world).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour it is drawn with.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>Its layout rectangle; added with default values when the object has none.</summary>
    public UIRect UIRect => GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();
}
