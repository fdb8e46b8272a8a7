using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Game.Input;

/// <summary>
/// Hands every new touch to the touch-receiving component under the finger, remembers which component
/// each finger holds and tells it when that finger lifts. One per scene.
/// </summary>
public class TouchEventManager : Component
{
    private static TouchEventManager? _instance
    {
        get => Core.GameRun.Current.Dispatcher;
        set => Core.GameRun.Current.Dispatcher = value;
    }

    /// <summary>The manager that was enabled last.</summary>
    public static TouchEventManager? instance => _instance;

    /// <summary>Forgets the manager of the run that ended.</summary>
    internal static void ResetInstance() => _instance = null;

    public string[] layerMask = Array.Empty<string>();
    public List<Touchable> OnPress = new();
    public List<Touchable> OnRelease = new();
    public List<Touchable?> currentTouch = new();
    public Touch[] myTouches = Array.Empty<Touch>();

    /// <summary>
    /// Hears, while it is enabled, the presses that find no enabled touchable under the finger (nothing hit,
    /// or a collider without one); none by default, so such presses are dropped.
    /// </summary>
    public Touchable? background;

    protected override void OnEnable()
    {
        _instance = this;
        // Enabling again forgets every registration and every finger record.
        OnPress = new List<Touchable>();
        OnRelease = new List<Touchable>();
        currentTouch = new List<Touchable?>();
    }

    public void RegisterOnPress(Touchable pTouch) => OnPress.Add(pTouch);

    public void UnregisterOnPress(Touchable pTouch) => OnPress.Remove(pTouch);

    public void RegisterOnRelease(Touchable pTouch) => OnRelease.Add(pTouch);

    public void UnregisterOnRelease(Touchable pTouch) => OnRelease.Remove(pTouch);

    protected override void Update()
    {
        // The frame's touches are copied into a kept array: a new one only when the count changes (none for no touch).
        var touches = Blockwalk.Engine.Input.Touches;
        if (myTouches.Length != touches.Count) myTouches = touches.Count == 0 ? Array.Empty<Touch>() : new Touch[touches.Count];
        for (int i = 0; i < touches.Count; i++) myTouches[i] = touches[i];
        // The count is read again at every step, as the platform reports it.
        for (int i = 0; i < Blockwalk.Engine.Input.TouchCount && i < myTouches.Length; i++)
        {
            var touch = myTouches[i];
            if (touch.Phase == TouchPhase.Began) MouseDown(touch.Position, touch.FingerId);
            else if (touch.Phase == TouchPhase.Ended) MouseUp(touch.FingerId);
        }
    }

    public void MouseDown(Vector2 pos, int id)
    {
        while (currentTouch.Count <= id) currentTouch.Add(null);

        var touchable = HitObject(pos)?.GetComponent<Touchable>();
        if (touchable is null || !OnPress.Contains(touchable))
        {
            if (background is null || !OnPress.Contains(background)) return;
            touchable = background;
        }

        // Recorded before OnTouch so that GetInputPosition already answers inside it.
        currentTouch[id] = touchable;
        touchable.OnTouch();
    }

    public void MouseUp(int id)
    {
        if (id < currentTouch.Count)
        {
            var held = currentTouch[id];
            if (held != null && held!.OnRelease()) currentTouch[id] = null;
        }
        // Finger ids index the list, so only empty entries at its end are dropped: the others keep their places.
        while (currentTouch.Count > 0 && currentTouch[^1] == null) currentTouch.RemoveAt(currentTouch.Count - 1);
    }

    /// <summary>Screen position of the finger holding <paramref name="po"/> this frame, or zero.</summary>
    public Vector3 GetInputPosition(Touchable po)
    {
        int finger = -1;
        for (int i = 0; i < currentTouch.Count; i++)
            if (ReferenceEquals(currentTouch[i], po) && currentTouch[i] != null) { finger = i; break; }
        if (finger < 0) return Vector3.Zero;
        foreach (var t in myTouches)
        {
            if (t.FingerId == finger) return new Vector3(t.Position, 0);
        }
        return Vector3.Zero;
    }

    /// <summary>The object whose collider is under the screen point, triggers included.</summary>
    private static GameObject? HitObject(Vector2 screenPos)
    {
        var cam = Camera.Main;
        if (cam is null) return null;
        var ray = cam.ScreenPointToRay(screenPos);
        // The camera looks straight along the depth axis, so the 2D direction is zero and the cast
        // reports the collider that contains the touch point.
        var hit = Physics2D.Raycast(new Vector2(ray.Origin.X, ray.Origin.Y), new Vector2(ray.Direction.X, ray.Direction.Y), 100f,
            Physics2D.DefaultRaycastLayers);
        return hit.GameObject;
    }
}
