using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// Routes touches to the interface: at the start of each frame every new touch is tested against the
/// live graphics top-most first; the button, field or list under it takes the press and hears the
/// release. Game code asks <see cref="IsPointerOverUI"/> / <see cref="IsTouchOverUI"/> so a touch
/// that lands on a menu does not also reach the world behind it.
/// </summary>
public sealed class UIEventSystem : IEngineSystem
{
    private readonly GameRuntime runtime;
    private readonly List<UICanvas> canvases = new();
    private readonly List<UIGraphic> graphics = new();
    private readonly Dictionary<int, IUIPointerTarget?> pressed = new();
    private UIInputField? focused;

    public UIEventSystem(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The current run's event system.</summary>
    public static UIEventSystem Current => GameRuntime.Current.Interface;

    public static UIEventSystem? CurrentOrNull => GameRuntime.CurrentOrNull?.Interface;

    /// <summary>Where the mouse rests (screen pixels), set by the host for hover highlights; null on touch screens.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>Reads the system clipboard for paste; set by the host.</summary>
    public Func<string?>? ClipboardReader { get; set; }

    public UIInputField? FocusedField => focused;

    public IReadOnlyList<UICanvas> Canvases => canvases;

    internal void AddCanvas(UICanvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        // Stable insertion by sorting order, so equal orders keep the order they appeared in.
        for (int i = canvases.Count - 1; i > 0 && canvases[i - 1].SortingOrder > canvases[i].SortingOrder; i--)
            (canvases[i - 1], canvases[i]) = (canvases[i], canvases[i - 1]);
    }

    internal void RemoveCanvas(UICanvas c) => canvases.Remove(c);

    internal void Focus(UIInputField field)
    {
        if (focused is not null && !ReferenceEquals(focused, field)) focused.DeactivateInputField();
        focused = field;
    }

    internal void Unfocus(UIInputField field)
    {
        if (ReferenceEquals(focused, field)) focused = null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the live graphics in drawing order (canvases by sorting order,
    /// then depth first through each canvas). Later entries draw over earlier ones.
    /// </summary>
    public void CollectGraphics(List<UIGraphic> into)
    {
        into.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsLive) Collect(c.GameObject, into);
        }
    }

    /// <summary>
    /// Like <see cref="CollectGraphics(List{UIGraphic})"/>, but only the canvases that stand in the world
    /// (<paramref name="worldSpace"/> true), drawn with the world, or only the screen's, drawn over it.
    /// </summary>
    public void CollectGraphics(List<UIGraphic> into, bool worldSpace)
    {
        into.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsLive && c.WorldSpace == worldSpace) Collect(c.GameObject, into);
        }
    }

    private static void Collect(GameObject go, List<UIGraphic> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIGraphic g && g.Enabled && !g.IsDestroyed) into.Add(g);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    /// <summary>The top-most graphic that catches touches at a screen point, or null.</summary>
    public UIGraphic? TopGraphicAt(Vector2 screen)
    {
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (g.RaycastTarget && g.IsLive && g.UIRect.ScreenRect.Contains(screen)) return g;
        }
        return null;
    }

    /// <summary>The button, field or list that a press at this point would reach, or null.</summary>
    public IUIPointerTarget? TopTargetAt(Vector2 screen)
    {
        var g = TopGraphicAt(screen);
        if (g is null) return null;
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUIPointerTarget target && target.AcceptsPointer) return target;
            if (t.GameObject.GetComponent<UICanvas>() is not null) break;
        }
        return null;
    }

    /// <summary>True when a screen point lies on an interface piece that catches touches.</summary>
    public bool IsPointerOverUI(Vector2 screen) => TopGraphicAt(screen) is not null;

    /// <summary>True when this finger went down on the interface (its touch belongs to the menus, not the world).</summary>
    public bool IsTouchOverUI(int fingerId) => pressed.ContainsKey(fingerId);

    public void BeginFrame()
    {
        CollectGraphics(graphics);
        var touches = runtime.Input.Touches.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (TopGraphicAt(t.Position) is null)
                    {
                        // A press on the world ends typing, as on a phone.
                        focused?.DeactivateInputField();
                        break;
                    }
                    var target = TopTargetAt(t.Position);
                    if (focused is not null && !ReferenceEquals(target, focused)) focused.DeactivateInputField();
                    pressed[t.FingerId] = target;
                    target?.PointerDown(t.Position);
                    break;
                case TouchPhase.Moved:
                    if (pressed.TryGetValue(t.FingerId, out var dragged)) dragged?.PointerDrag(t.Position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (pressed.TryGetValue(t.FingerId, out var up))
                    {
                        bool over = t.Phase == TouchPhase.Ended && ReferenceEquals(TopTargetAt(t.Position), up);
                        // Released fingers stay "over the UI" for their last frame, so the world skips their release too.
                        pendingRemoval.Add(t.FingerId);
                        up?.PointerUp(t.Position, over);
                    }
                    break;
            }
        }
    }

    private readonly List<int> pendingRemoval = new();

    public void EndFrame()
    {
        for (int i = 0; i < pendingRemoval.Count; i++) pressed.Remove(pendingRemoval[i]);
        pendingRemoval.Clear();
    }

    public void SceneUnloaded()
    {
        canvases.RemoveAll(c => !c.IsLive);
        pressed.Clear();
        pendingRemoval.Clear();
        focused = null;
    }
}
