using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// An immediate-mode list for debugging pop-ups: each frame <see cref="Build"/> is called and adds
/// rows with <see cref="Button"/> and <see cref="Label"/>; a row button returns true in the frame
/// its tap ended in. The list scrolls when dragged and draws inside its own rectangle.
/// </summary>
public sealed class DebugList : UIGraphic, IUIPointerTarget
{
    /// <summary>One row as drawn: its text and whether it is a button.</summary>
    public readonly record struct Row(string Text, bool IsButton);

    private readonly List<Row> rows = new();
    [NonCloned] private int clickedRow = -1;
    [NonCloned] private int pressedRow = -1;
    [NonCloned] private float dragStartY;
    [NonCloned] private float scrollAtPress;
    [NonCloned] private bool dragging;
    [NonCloned] private int buildIndex;

    public DebugList() => Color = new Color(0.1f, 0.1f, 0.15f, 0.85f);

    /// <summary>Called once per frame to lay out the rows.</summary>
    public Action<DebugList>? Build { get; set; }

    public float RowHeight { get; set; } = 44;
    public int FontSize { get; set; } = 28;
    public float Padding { get; set; } = 4;
    public Color TextColor { get; set; } = Color.White;
    public Color RowColor { get; set; } = new(1, 1, 1, 0.12f);
    public Color PressedRowColor { get; set; } = new(1, 1, 1, 0.35f);

    /// <summary>How far the rows are scrolled up, in canvas units.</summary>
    public float Scroll { get; set; }

    public IReadOnlyList<Row> Rows => rows;
    public int PressedRow => pressedRow;

    /// <summary>Adds a button row; true when this row was tapped.</summary>
    public bool Button(string label)
    {
        int index = buildIndex++;
        rows.Add(new Row(label, true));
        if (index != clickedRow) return false;
        clickedRow = -1;
        return true;
    }

    public void Label(string text)
    {
        buildIndex++;
        rows.Add(new Row(text, false));
    }

    protected override void Update()
    {
        rows.Clear();
        buildIndex = 0;
        Build?.Invoke(this);
        clickedRow = -1;
        float max = MathF.Max(0, rows.Count * RowHeight - UIRect.SizeDelta.Y);
        Scroll = Math.Clamp(Scroll, 0, max);
    }

    /// <summary>The screen rectangle of row <paramref name="index"/> (may lie outside the list when scrolled away).</summary>
    public Rect RowRect(int index)
    {
        var r = UIRect.ScreenRect;
        float scale = UIRect.Canvas?.ScaleFactor ?? 1f;
        float h = RowHeight * scale, pad = Padding * scale;
        float top = r.yMax + Scroll * scale - index * h;
        return new Rect(r.x + pad, top - h + pad, r.width - 2 * pad, h - 2 * pad);
    }

    private int RowAt(Vector2 screen)
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].IsButton && RowRect(i).Contains(screen)) return i;
        return -1;
    }

    bool IUIPointerTarget.AcceptsPointer => IsLive;

    void IUIPointerTarget.PointerDown(Vector2 screen)
    {
        pressedRow = RowAt(screen);
        dragStartY = screen.Y;
        scrollAtPress = Scroll;
        dragging = false;
    }

    void IUIPointerTarget.PointerDrag(Vector2 screen)
    {
        float scale = UIRect.Canvas?.ScaleFactor ?? 1f;
        float dy = (screen.Y - dragStartY) / scale;
        if (MathF.Abs(dy) > RowHeight * 0.25f) dragging = true;
        if (dragging)
        {
            pressedRow = -1;
            Scroll = scrollAtPress + dy;
        }
    }

    void IUIPointerTarget.PointerUp(Vector2 screen, bool over)
    {
        if (!dragging && over && pressedRow >= 0 && RowAt(screen) == pressedRow) clickedRow = pressedRow;
        pressedRow = -1;
        dragging = false;
    }
}
