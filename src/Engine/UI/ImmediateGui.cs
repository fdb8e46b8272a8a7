using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// The immediate-mode interface: each frame <see cref="OnGUI"/> runs once per pointer event that reached
/// the interface (a press, a release) and then once to draw. Controls are calls made in that pass: they
/// read <see cref="Current"/>, keep what they need between passes under a control identity
/// (<see cref="GetControlID"/>, <see cref="HotControl"/>) and, in the drawing pass, record what they show
/// (<see cref="Draws"/>), which the host draws. Positions are in canvas units from the top-left corner of
/// the interface's own rectangle, y down; only presses inside that rectangle reach it.
/// </summary>
public sealed class ImmediateGui : UIGraphic, IUIPointerTarget
{
    /// <summary>One thing a control showed in the drawing pass: a filled or pictured rectangle and its text.</summary>
    public readonly record struct Draw(Rect Position, string Text, GuiStyle Style, bool Hover);

    private readonly List<Draw> draws = new();
    private readonly Queue<(GuiEventType Type, Vector2 At)> pending = new();
    private readonly Dictionary<int, int> hintUses = new();
    [NonCloned] private Vector2? pointer;

    public ImmediateGui() => Color = new Color(0, 0, 0, 0);

    /// <summary>Called once per pass to make the controls.</summary>
    public Action<ImmediateGui>? OnGUI { get; set; }

    /// <summary>The event of the pass being run.</summary>
    public GuiEvent Current { get; } = new();

    /// <summary>The control the pointer pressed and that takes its release; 0 for none.</summary>
    public int HotControl { get; set; }

    public IReadOnlyList<Draw> Draws => draws;

    /// <summary>
    /// A control's identity from a hint (the hash of its kind's name): the same in every pass as long as the
    /// controls are made in the same order, never 0.
    /// </summary>
    public int GetControlID(int hint)
    {
        hintUses.TryGetValue(hint, out int uses);
        hintUses[hint] = uses + 1;
        int id = HashCode.Combine(hint, uses);
        return id == 0 ? 1 : id;
    }

    /// <summary>Whether the pointer is over <paramref name="position"/> now (pressed on it, for a touch screen).</summary>
    public bool IsHovered(Rect position) => pointer is Vector2 p && Inside(position, p);

    /// <summary>Whether a point, in the interface's units, lies in a rectangle given the same way.</summary>
    public static bool Inside(Rect position, Vector2 p) =>
        p.X >= position.x && p.X < position.x + position.width && p.Y >= position.y && p.Y < position.y + position.height;

    /// <summary>Draws a styled rectangle with its text in the drawing pass.</summary>
    public void DrawStyle(Rect position, string text, GuiStyle style, bool hover)
    {
        if (Current.Type == GuiEventType.Repaint) draws.Add(new Draw(position, text, style, hover));
    }

    public void Box(Rect position, string text, GuiStyle style) => DrawStyle(position, text, style, false);

    public void Label(Rect position, string text, GuiStyle? style = null) => DrawStyle(position, text, style ?? GuiStyle.Standard("label"), false);

    /// <summary>
    /// A grid of buttons, <paramref name="xCount"/> to a row; a press and release on one of them makes it the
    /// selection. Gives the selection.
    /// </summary>
    public int SelectionGrid(Rect position, int selected, string[] texts, int xCount, GuiStyle style)
    {
        int id = GetControlID(SelectionGridHash);
        if (texts.Length == 0 || xCount <= 0) return selected;
        int rows = (texts.Length + xCount - 1) / xCount;
        float w = position.width / xCount, h = position.height / rows;
        Rect Cell(int i) => new(position.x + i % xCount * w, position.y + i / xCount * h, w, h);
        int At(Vector2 p)
        {
            for (int i = 0; i < texts.Length; i++) if (Inside(Cell(i), p)) return i;
            return -1;
        }
        switch (Current.Type)
        {
            case GuiEventType.MouseDown when At(Current.MousePosition) >= 0:
                HotControl = id;
                Current.Use();
                break;
            case GuiEventType.MouseUp when HotControl == id:
                HotControl = 0;
                int picked = At(Current.MousePosition);
                if (picked >= 0) selected = picked;
                Current.Use();
                break;
            case GuiEventType.Repaint:
                for (int i = 0; i < texts.Length; i++) DrawStyle(Cell(i), texts[i], style, IsHovered(Cell(i)));
                break;
        }
        return selected;
    }

    private static readonly int SelectionGridHash = StableHash("SelectionGrid");

    /// <summary>A hash of a control kind's name that is the same in every run (string hashes are not).</summary>
    public static int StableHash(string name)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return h;
        }
    }

    protected override void Update()
    {
        while (pending.TryDequeue(out var e)) Pass(e.Type, e.At);
        Pass(GuiEventType.Repaint, pointer ?? new Vector2(float.NaN, float.NaN));
    }

    private void Pass(GuiEventType type, Vector2 at)
    {
        hintUses.Clear();
        Current.Type = type;
        Current.MousePosition = at;
        if (type == GuiEventType.Repaint) draws.Clear();
        OnGUI?.Invoke(this);
    }

    private Vector2 ToGui(Vector2 screen)
    {
        var r = UIRect.ScreenRect;
        float scale = UIRect.Canvas?.ScaleFactor ?? 1f;
        return new Vector2((screen.X - r.x) / scale, (r.yMax - screen.Y) / scale);
    }

    /// <summary>The screen rectangle (y up) of a rectangle in the interface's units.</summary>
    public Rect ToScreen(Rect position)
    {
        var r = UIRect.ScreenRect;
        float scale = UIRect.Canvas?.ScaleFactor ?? 1f;
        return new Rect(r.x + position.x * scale, r.yMax - (position.y + position.height) * scale, position.width * scale, position.height * scale);
    }

    bool IUIPointerTarget.AcceptsPointer => IsLive;

    void IUIPointerTarget.PointerDown(Vector2 screen)
    {
        pointer = ToGui(screen);
        pending.Enqueue((GuiEventType.MouseDown, pointer.Value));
    }

    void IUIPointerTarget.PointerDrag(Vector2 screen) => pointer = ToGui(screen);

    void IUIPointerTarget.PointerUp(Vector2 screen, bool over)
    {
        pending.Enqueue((GuiEventType.MouseUp, ToGui(screen)));
        pointer = null;
    }
}
