using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// Places an interface object inside its parent's rectangle (or the canvas). The anchors pick a
/// part of the parent (0..1 from its lower-left corner); the object's rectangle is that part grown
/// by <see cref="SizeDelta"/>, with its <see cref="Pivot"/> moved by <see cref="AnchoredPosition"/>.
/// Sizes and offsets are canvas units. The object's local scale (x, y) scales it about its pivot.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set => SetOffsets(OffsetMin, value);
    }

    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + SizeDelta * Pivot;
    }

    /// <summary>Anchored at one point of the parent with a fixed size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public UIRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
        return this;
    }

    /// <summary>The canvas this object belongs to, or null.</summary>
    public UICanvas? Canvas => GetComponentInParent<UICanvas>();

    /// <summary>The object's rectangle in screen pixels (origin lower-left), the one that is drawn and touched.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            if (canvas is { WorldSpace: true }) return WorldRect();
            float scale = canvas?.ScaleFactor ?? 1f;
            return Compute(this, scale);
        }
    }

    // In a canvas that stands in the world the transform places the piece: its pivot on the object's world
    // position, its size SizeDelta times the object's world scale, seen through the main camera.
    private Rect WorldRect()
    {
        if (Camera.Main is not { } camera) return new Rect(0, 0, 0, 0);
        var scale = Transform.LossyScale;
        var size = new Vector2(SizeDelta.X * scale.X, SizeDelta.Y * scale.Y);
        var position = Transform.Position;
        var min = new Vector3(position.X - size.X * Pivot.X, position.Y - size.Y * Pivot.Y, position.Z);
        var a = camera.WorldToScreenPoint(min);
        var b = camera.WorldToScreenPoint(min + new Vector3(size, 0));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static Rect Compute(UIRect r, float scale)
    {
        Rect parent;
        var p = r.Transform.Parent;
        var parentRect = p?.GameObject.GetComponent<UIRect>();
        if (parentRect is not null) parent = Compute(parentRect, scale);
        else parent = new Rect(0, 0, Screen.Width, Screen.Height);

        var aMin = new Vector2(parent.x + parent.width * r.AnchorMin.X, parent.y + parent.height * r.AnchorMin.Y);
        var aMax = new Vector2(parent.x + parent.width * r.AnchorMax.X, parent.y + parent.height * r.AnchorMax.Y);
        var size = aMax - aMin + r.SizeDelta * scale;
        var pivotPos = aMin + (aMax - aMin) * r.Pivot + r.AnchoredPosition * scale;
        var ls = r.Transform.LocalScale;
        size = new Vector2(size.X * ls.X, size.Y * ls.Y);
        var min = pivotPos - size * r.Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}
