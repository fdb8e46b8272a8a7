namespace Blockwalk.Engine;

/// <summary>What a pass of the immediate-mode interface is for.</summary>
public enum GuiEventType
{
    /// <summary>The pass that draws; controls record what they show.</summary>
    Repaint,
    MouseDown,
    MouseUp,
    /// <summary>A control took the event; the rest of the pass leaves it alone.</summary>
    Used,
}
