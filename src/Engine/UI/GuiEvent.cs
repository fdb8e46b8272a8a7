using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>The event of the current pass of an <see cref="ImmediateGui"/>: its kind and where the pointer is.</summary>
public sealed class GuiEvent
{
    public GuiEventType Type { get; internal set; }

    /// <summary>The pointer in the interface's own units: from its top-left corner, y down.</summary>
    public Vector2 MousePosition { get; internal set; }

    /// <summary>Marks the event as taken by a control.</summary>
    public void Use() => Type = GuiEventType.Used;
}
