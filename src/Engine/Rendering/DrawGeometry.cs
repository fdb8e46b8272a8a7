using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>A rectangle of the picture as the drawing layer takes it: pixels, origin top-left, y downward.</summary>
public readonly record struct PictureRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    /// <summary>A screen rectangle (origin lower-left, y up) of a picture <paramref name="pictureHeight"/> pixels high.</summary>
    public static PictureRect FromScreen(Rect screen, float pictureHeight) =>
        new(screen.x, pictureHeight - screen.y - screen.height, screen.width, screen.height);
}

/// <summary>
/// A textured quad of the picture: its corners top-left, bottom-left, bottom-right, top-right, and the
/// window of the texture it shows (u to the right, v downward, as textures are stored).
/// </summary>
public readonly record struct PictureQuad(Vector2 TopLeft, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, float U0, float V0, float U1, float V1)
{
    /// <summary>
    /// True when no corner's box reaches into a <paramref name="width"/> × <paramref name="height"/> picture: the
    /// quad draws nothing there, and its picture need not even be on the graphics card (a world far off the view).
    /// </summary>
    public bool Misses(float width, float height)
    {
        float minX = MathF.Min(MathF.Min(TopLeft.X, BottomLeft.X), MathF.Min(BottomRight.X, TopRight.X));
        float maxX = MathF.Max(MathF.Max(TopLeft.X, BottomLeft.X), MathF.Max(BottomRight.X, TopRight.X));
        float minY = MathF.Min(MathF.Min(TopLeft.Y, BottomLeft.Y), MathF.Min(BottomRight.Y, TopRight.Y));
        float maxY = MathF.Max(MathF.Max(TopLeft.Y, BottomLeft.Y), MathF.Max(BottomRight.Y, TopRight.Y));
        return maxX <= 0 || maxY <= 0 || minX >= width || minY >= height;
    }
}

/// <summary>How the world maps onto the picture through one orthographic camera.</summary>
public readonly record struct PictureView(float CameraX, float CameraY, float PixelsPerUnit, int Width, int Height)
{
    public static PictureView Of(Camera camera, int width, int height)
    {
        var p = camera.Transform.Position;
        return new PictureView(p.X, p.Y, height / (2f * MathF.Max(1e-4f, camera.OrthographicSize)), width, height);
    }

    public Vector2 ToPicture(Vector3 world) =>
        new((world.X - CameraX) * PixelsPerUnit + Width * 0.5f, Height * 0.5f - (world.Y - CameraY) * PixelsPerUnit);
}

/// <summary>
/// The geometry of what the renderer draws, worked out here where tests reach it without a window: the
/// corners and texture window of a sprite or an interface image, and an image kept in its proportions.
/// The drawing layer only draws what it is given.
/// </summary>
public static class DrawGeometry
{
    /// <summary>The quad of a sprite placed by <paramref name="world"/>, mirrored as asked.</summary>
    public static PictureQuad Sprite(Sprite sprite, Matrix4x4 world, bool flipX, bool flipY, in PictureView view)
    {
        var local = sprite.Bounds;
        float x0 = local.Min.X, x1 = local.Max.X, y0 = local.Min.Y, y1 = local.Max.Y;
        if (flipX) { x0 = -x0; x1 = -x1; }
        if (flipY) { y0 = -y0; y1 = -y1; }
        var bl = view.ToPicture(Vector3.Transform(new Vector3(x0, y0, 0), world));
        var tl = view.ToPicture(Vector3.Transform(new Vector3(x0, y1, 0), world));
        var tr = view.ToPicture(Vector3.Transform(new Vector3(x1, y1, 0), world));
        var br = view.ToPicture(Vector3.Transform(new Vector3(x1, y0, 0), world));
        var (u0, v0, u1, v1) = TextureWindow(sprite);
        return new PictureQuad(tl, bl, br, tr, u0, v0, u1, v1);
    }

    /// <summary>An interface image filling <paramref name="r"/>.</summary>
    public static PictureQuad Image(PictureRect r, Sprite sprite)
    {
        var (u0, v0, u1, v1) = TextureWindow(sprite);
        return new PictureQuad(new Vector2(r.X, r.Y), new Vector2(r.X, r.Bottom), new Vector2(r.Right, r.Bottom), new Vector2(r.Right, r.Y), u0, v0, u1, v1);
    }

    /// <summary>The largest rectangle of the sprite's proportions inside <paramref name="r"/>, centred in it.</summary>
    public static PictureRect PreserveAspect(PictureRect r, Sprite sprite)
    {
        if (sprite.Rect.width <= 0 || sprite.Rect.height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = sprite.Rect.width / sprite.Rect.height;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new PictureRect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    /// <summary>The sprite's part of its texture, v downward (the sprite's rectangle counts y up from the bottom).</summary>
    private static (float U0, float V0, float U1, float V1) TextureWindow(Sprite sprite)
    {
        var rect = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        return (rect.x / tw, 1f - rect.yMax / th, rect.xMax / tw, 1f - rect.y / th);
    }
}

/// <summary>
/// Where the lines of a laid-out text go in their rectangle for an alignment, and where the caret of an
/// input field stands: each line starts by its own width, and the caret sits on the line it is on.
/// </summary>
public readonly struct TextPlacement
{
    private readonly TextLayout layout;
    private readonly PictureRect rect;
    private readonly int column;

    /// <param name="baseSize">The font size the layout's pen positions were measured at.</param>
    public TextPlacement(TextLayout layout, PictureRect rect, float size, float lineSpacing, TextAnchor align, float baseSize)
    {
        this.layout = layout;
        this.rect = rect;
        Size = size;
        Scale = size / baseSize;
        LineHeight = size * lineSpacing;
        float total = LineHeight * layout.LineCount;
        column = (int)align % 3;
        Top = ((int)align / 3) switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) / 2,
            _ => rect.Y + rect.Height - total,
        };
    }

    public float Size { get; }

    /// <summary>
    /// The largest size up to <paramref name="size"/> at which the widest line fits the rectangle's width and
    /// all lines its height.
    /// </summary>
    public static float Fit(TextLayout layout, PictureRect rect, float size, float lineSpacing, float baseSize)
    {
        float widest = 0;
        for (int i = 0; i < layout.LineCount; i++) widest = MathF.Max(widest, layout.LineWidth[i]);
        float fitted = size;
        if (widest > 0 && widest * size / baseSize > rect.Width) fitted = rect.Width * baseSize / widest;
        float tall = layout.LineCount * lineSpacing;
        if (tall > 0 && fitted * tall > rect.Height) fitted = rect.Height / tall;
        return MathF.Max(1, MathF.Min(size, fitted));
    }

    /// <summary>Picture pixels per pen unit of the layout.</summary>
    public float Scale { get; }

    public float LineHeight { get; }

    /// <summary>The top of the first line.</summary>
    public float Top { get; }

    public float LineTop(int line) => Top + line * LineHeight;

    /// <summary>Where line <paramref name="line"/> starts, by its own width.</summary>
    public float LineStart(int line)
    {
        float w = layout.LineWidth[line] * Scale;
        return column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - w) / 2,
            _ => rect.X + rect.Width - w,
        };
    }

    /// <summary>The caret before character <paramref name="charIndex"/>: a thin bar on its own line.</summary>
    public PictureRect Caret(int charIndex)
    {
        float pen = layout.CaretX(charIndex, out int line);
        return new PictureRect(LineStart(line) + pen * Scale, LineTop(line) + LineHeight * 0.1f, MathF.Max(2, Size * 0.06f), LineHeight * 0.8f);
    }
}
