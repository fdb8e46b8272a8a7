using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// Turns raw finger events (down, move, up, cancel) into the per-frame touch list. Each finger
/// changes phase at most once per frame, so a press and release that arrive between two frames
/// are still seen as Began in one frame and Ended in the next.
/// </summary>
public sealed class TouchTracker
{
    private enum Kind { Down, Move, Up, Cancel }

    private readonly record struct RawEvent(int Finger, Kind Kind, Vector2 Position);

    private readonly object gate = new();
    private readonly List<RawEvent> pending = new();
    private readonly List<RawEvent> carry = new();
    private readonly List<Touch> touches = new();
    private readonly List<int> changed = new();

    public IReadOnlyList<Touch> Touches => touches;

    public void Down(int finger, Vector2 position) => Add(new RawEvent(finger, Kind.Down, position));
    public void Move(int finger, Vector2 position) => Add(new RawEvent(finger, Kind.Move, position));
    public void Up(int finger, Vector2 position) => Add(new RawEvent(finger, Kind.Up, position));
    public void Cancel(int finger) => Add(new RawEvent(finger, Kind.Cancel, default));

    private void Add(RawEvent e)
    {
        lock (gate) pending.Add(e);
    }

    /// <summary>Builds this frame's touches from last frame's and the events that arrived since.</summary>
    public void BeginFrame()
    {
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
            else touches[i] = t with { Phase = TouchPhase.Stationary };
        }
        changed.Clear();
        carry.Clear();
        lock (gate)
        {
            foreach (var e in pending) Apply(e);
            pending.Clear();
            pending.AddRange(carry);
        }
    }

    private void Apply(RawEvent e)
    {
        int index = -1;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == e.Finger) { index = i; break; }
        bool carried = false;
        for (int i = 0; i < carry.Count; i++)
            if (carry[i].Finger == e.Finger) { carried = true; break; }
        bool changedThisFrame = changed.Contains(e.Finger);
        // Moves merge into the frame's phase; a second phase change waits for the next frame.
        if (changedThisFrame && e.Kind != Kind.Move || carried)
        {
            carry.Add(e);
            return;
        }
        switch (e.Kind)
        {
            case Kind.Down:
                if (index >= 0) touches[index] = touches[index] with { Position = e.Position };
                else touches.Add(new Touch(e.Finger, TouchPhase.Began, e.Position));
                changed.Add(e.Finger);
                break;
            case Kind.Move:
                if (index < 0) return;
                var t = touches[index];
                if (t.Position == e.Position) return;
                touches[index] = t with { Phase = t.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved, Position = e.Position };
                break;
            case Kind.Up:
                if (index < 0) return;
                touches[index] = touches[index] with { Phase = TouchPhase.Ended, Position = e.Position };
                changed.Add(e.Finger);
                break;
            case Kind.Cancel:
                if (index < 0) return;
                touches[index] = touches[index] with { Phase = TouchPhase.Canceled };
                changed.Add(e.Finger);
                break;
        }
    }
}
