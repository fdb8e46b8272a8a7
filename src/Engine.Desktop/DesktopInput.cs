using System.Numerics;
using Raylib_cs;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Turns the window's mouse, touch points and keyboard into engine input: the left button is
/// finger 0, other touch points keep their ids, Escape is the back key, typed characters and
/// editing keys reach the focused input field, Ctrl+V pastes. F11 and Alt+Enter belong to the
/// window (fullscreen) and never reach the game.
/// </summary>
public sealed class DesktopInput
{
    private bool mouseDown;
    private readonly Dictionary<int, Vector2> touchPoints = new();
    private readonly List<int> vanished = new();
    private readonly HashSet<int> seen = new();

    /// <summary>Set when F11 or Alt+Enter was pressed this frame.</summary>
    public bool ToggleFullscreenRequested { get; private set; }

    public void Poll(GameRuntime runtime, Letterbox box)
    {
        var input = runtime.Input;
        var mouse = box.WindowToGame(Raylib.GetMousePosition());
        var events = UIEventSystem.CurrentOrNull;
        if (events is not null)
        {
            events.PointerPosition = box.Contains(Raylib.GetMousePosition()) ? mouse : null;
            events.ClipboardReader ??= static () => Raylib.GetClipboardText_();
        }

        // Finger 0: the left mouse button. A press that starts on a bar is not a touch.
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !mouseDown)
        {
            if (box.Contains(Raylib.GetMousePosition()))
            {
                input.Touches.Down(0, mouse);
                mouseDown = true;
            }
        }
        else if (down && mouseDown) input.Touches.Move(0, mouse);
        else if (!down && mouseDown)
        {
            input.Touches.Up(0, mouse);
            mouseDown = false;
        }

        PollTouchPoints(input, box);
        PollKeys(input);
    }

    private void PollTouchPoints(InputState input, Letterbox box)
    {
        // On a desktop, touch point 0 mirrors the mouse; real extra points keep their own ids.
        int count = Raylib.GetTouchPointCount();
        seen.Clear();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            if (id == 0) continue;
            var p = box.WindowToGame(Raylib.GetTouchPosition(i));
            seen.Add(id);
            if (touchPoints.ContainsKey(id)) input.Touches.Move(id, p);
            else input.Touches.Down(id, p);
            touchPoints[id] = p;
        }
        vanished.Clear();
        foreach (var id in touchPoints.Keys)
            if (!seen.Contains(id)) vanished.Add(id);
        foreach (var id in vanished)
        {
            input.Touches.Up(id, touchPoints[id]);
            touchPoints.Remove(id);
        }
    }

    private void PollKeys(InputState input)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        ToggleFullscreenRequested = Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enter);

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.PressBack();

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (ctrl || alt || cp < 32) continue;
            input.Type(char.ConvertFromUtf32(cp));
        }
        if (Pressed(KeyboardKey.Backspace)) input.PressEditKey(EditKey.Backspace);
        if (Pressed(KeyboardKey.Delete)) input.PressEditKey(EditKey.Delete);
        if (Pressed(KeyboardKey.Left)) input.PressEditKey(EditKey.Left);
        if (Pressed(KeyboardKey.Right)) input.PressEditKey(EditKey.Right);
        if (Raylib.IsKeyPressed(KeyboardKey.Home)) input.PressEditKey(EditKey.Home);
        if (Raylib.IsKeyPressed(KeyboardKey.End)) input.PressEditKey(EditKey.End);
        if (enter && !alt) input.PressEditKey(EditKey.Enter);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V)) input.PressEditKey(EditKey.Paste);
    }

    private static bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);
}
