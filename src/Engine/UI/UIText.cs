namespace Blockwalk.Engine;

/// <summary>A line (or lines, split at '\n') of text in its rectangle: font size in canvas units, italic or normal, colour, alignment.</summary>
public sealed class UIText : UIGraphic
{
    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 40;
    public bool Italic { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Shrinks the font (never grows it) so that every line fits the rectangle: a name or a translation that runs long still shows whole.</summary>
    public bool BestFit { get; set; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;
}
