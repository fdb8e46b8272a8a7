namespace Blockwalk.Engine;

/// <summary>What the player did this frame: touches, the back key and typed text, fed by the host.</summary>
public sealed class InputState
{
    private int backPresses;
    private bool backThisFrame;
    private bool backTaken;
    private readonly System.Text.StringBuilder typed = new();
    private string typedThisFrame = "";
    private readonly List<EditKey> keysThisFrame = new();
    private readonly List<EditKey> keysPending = new();
    private readonly object gate = new();

    public TouchTracker Touches { get; } = new();

    /// <summary>The back key (Escape on a desktop) went down this frame.</summary>
    public bool BackKeyDown => backThisFrame;

    /// <summary>
    /// True once per press: the first reader of this frame's back-key press takes it, so a press that
    /// closes one screen cannot also act on the screen that opens in its place.
    /// </summary>
    public bool TakeBackKey()
    {
        if (!backThisFrame || backTaken) return false;
        backTaken = true;
        return true;
    }

    /// <summary>Characters typed this frame, for the focused input field.</summary>
    public string TypedText => typedThisFrame;

    /// <summary>Editing keys pressed this frame (backspace, cursor moves, paste...).</summary>
    public IReadOnlyList<EditKey> EditKeys => keysThisFrame;

    public void PressBack()
    {
        lock (gate) backPresses++;
    }

    public void Type(string text)
    {
        lock (gate) typed.Append(text);
    }

    public void PressEditKey(EditKey key)
    {
        lock (gate) keysPending.Add(key);
    }

    internal void BeginFrame()
    {
        Touches.BeginFrame();
        lock (gate)
        {
            backThisFrame = backPresses > 0;
            backTaken = false;
            if (backPresses > 0) backPresses--;
            typedThisFrame = typed.Length == 0 ? "" : typed.ToString();
            typed.Clear();
            keysThisFrame.Clear();
            keysThisFrame.AddRange(keysPending);
            keysPending.Clear();
        }
    }
}
