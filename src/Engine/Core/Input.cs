/*
 * Forwards each call to the current runtime's InputState, and throws when there is no runtime.
 */
namespace Blockwalk.Engine;

/// <summary>Read-only view of this frame's input.</summary>
public static class Input
{
    private static InputState State => GameRuntime.Current.Input;

    public static int TouchCount => State.Touches.Touches.Count;
    public static Touch GetTouch(int index) => State.Touches.Touches[index];
    public static IReadOnlyList<Touch> Touches => State.Touches.Touches;
    public static bool BackKeyDown => State.BackKeyDown;
    /// <summary>
    /// Consumes the press: later calls this frame return false, though BackKeyDown stays true.
    /// </summary>
    public static bool TakeBackKey() => State.TakeBackKey();
    public static string TypedText => State.TypedText;
    /// <summary>
    /// The same list is refilled each frame; copy it to keep the keys.
    /// </summary>
    public static IReadOnlyList<EditKey> EditKeys => State.EditKeys;
}
