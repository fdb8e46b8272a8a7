using System.Numerics;
using Raylib_cs;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Turns the window's mouse, touch points and keyboard into engine input: the left button is
/// finger 0, other touch points keep their ids, Escape is the back key, typed characters and
/// editing keys reach the focused input field, Ctrl+V pastes. F11 and Alt+Enter belong to the
/// window (fullscreen) and never reach the game. A left press let go again before the next frame (a
/// touchpad's tap) is still a touch, for one frame.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    private readonly QuickPresses? quickPresses = QuickPresses.Open();
    private readonly X11Clipboard? clipboard = X11Clipboard.Open();
    // The clipboard's text once it came, for the paste it was asked for.
    private string? pasted;
    private bool mouseDown;
    // A press that began and ended between two frames went down in the last one: it lifts in this one.
    private bool quickUp;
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
            events.ClipboardReader ??= clipboard is null ? static () => Raylib.GetClipboardText_() : TakePasted;
        }

        // Finger 0: the left mouse button. A press that starts on a bar is not a touch.
        int quick = quickPresses?.TakeLeftPresses() ?? 0;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool inPicture = box.Contains(Raylib.GetMousePosition());
        if (quickUp)
        {
            quickUp = false;
            // Held again meanwhile: one press, lifted when the button is.
            if (!down)
            {
                input.Touches.Up(0, mouse);
                mouseDown = false;
            }
        }
        if (down && !mouseDown)
        {
            if (inPicture)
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
        else if (quick > 0 && inPicture && Raylib.IsCursorOnScreen())
        {
            // Pressed and let go since the last frame (a touchpad's tap): down for one frame, then up.
            input.Touches.Down(0, mouse);
            mouseDown = true;
            quickUp = true;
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
        // Presses come from raylib's queue, not from the key states: a key pressed and released
        // between two frames (a quick tap, a scripted key) is still seen. Modifiers count as held
        // when they are down now, were let go since the last frame, or were pressed earlier in the queue.
        bool alt = Held(KeyboardKey.LeftAlt) || Held(KeyboardKey.RightAlt);
        bool ctrl = Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl);
        bool toggle = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.LeftAlt or KeyboardKey.RightAlt: alt = true; break;
                case KeyboardKey.LeftControl or KeyboardKey.RightControl: ctrl = true; break;
                case KeyboardKey.Escape: input.PressBack(); break;
                case KeyboardKey.F11: toggle = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    if (alt) toggle = true;
                    else input.PressEditKey(EditKey.Enter);
                    break;
                case KeyboardKey.Backspace: input.PressEditKey(EditKey.Backspace); break;
                case KeyboardKey.Delete: input.PressEditKey(EditKey.Delete); break;
                case KeyboardKey.Left: input.PressEditKey(EditKey.Left); break;
                case KeyboardKey.Right: input.PressEditKey(EditKey.Right); break;
                case KeyboardKey.Home: input.PressEditKey(EditKey.Home); break;
                case KeyboardKey.End: input.PressEditKey(EditKey.End); break;
                case KeyboardKey.V when ctrl:
                    // The window system's own read waits for the clipboard's owner, however long it takes.
                    if (clipboard is not null) clipboard.Request();
                    else input.PressEditKey(EditKey.Paste);
                    break;
            }
        }
        if (clipboard?.Take() is string text)
        {
            pasted = text;
            input.PressEditKey(EditKey.Paste);
        }
        ToggleFullscreenRequested = toggle;

        // Held editing keys repeat.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.PressEditKey(EditKey.Backspace);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Delete)) input.PressEditKey(EditKey.Delete);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Left)) input.PressEditKey(EditKey.Left);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Right)) input.PressEditKey(EditKey.Right);

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (ctrl || alt || cp < 32) continue;
            input.Type(char.ConvertFromUtf32(cp));
        }
    }

    private static bool Held(KeyboardKey key) => Raylib.IsKeyDown(key) || Raylib.IsKeyReleased(key);

    private string? TakePasted()
    {
        var text = pasted;
        pasted = null;
        return text;
    }

    public void Dispose()
    {
        quickPresses?.Dispose();
        clipboard?.Dispose();
    }
}
