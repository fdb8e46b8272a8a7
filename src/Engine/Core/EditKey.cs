namespace Blockwalk.Engine;

/// <summary>Text-editing keys that reach the focused input field.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Paste,
}
