using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>An interface piece that takes presses from the event system (buttons, input fields, lists).</summary>
public interface IUIPointerTarget
{
    bool AcceptsPointer { get; }
    void PointerDown(Vector2 screen);
    void PointerDrag(Vector2 screen);

    /// <summary>The finger left the screen; <paramref name="over"/> tells whether it was still over this piece.</summary>
    void PointerUp(Vector2 screen, bool over);
}
