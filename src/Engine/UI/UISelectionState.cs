namespace Blockwalk.Engine;

/// <summary>The visible state of a button.</summary>
public enum UISelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
