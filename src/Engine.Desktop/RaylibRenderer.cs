using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Draws a frame straight into the window, inside the picture's letterboxed place: the main camera's
/// background, then every live sprite and mesh renderer in <see cref="RenderQueue"/> order (layer, order in
/// layer, far to near, scene order), then the interface canvases. Buffers are reused, so a steady frame
/// allocates no managed memory.
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer
{
    private const float ItalicSlant = 0.2f;
    private readonly FontLibrary fonts;
    private readonly TextureCache textures;
    private readonly ShaderCache shaders;
    private readonly RenderQueue queue = new();
    private readonly List<UIGraphic> graphics = new();
    private Letterbox place;
    private int windowWidth, windowHeight;
    private int width, height;
    private PictureView view;

    public RaylibRenderer(FontLibrary fonts, TextureCache textures, ShaderCache shaders)
    {
        this.fonts = fonts;
        this.textures = textures;
        this.shaders = shaders;
    }

    /// <summary>
    /// Where the picture goes in a window of <paramref name="windowW"/> × <paramref name="windowH"/> framebuffer
    /// pixels. The picture is drawn there directly: a picture drawn aside and copied into the window cost a
    /// second full-window pass every frame, as long as the rest of a menu frame on a software renderer.
    /// </summary>
    public void Place(Letterbox box, int windowW, int windowH)
    {
        place = box;
        width = box.Width;
        height = box.Height;
        windowWidth = Math.Max(1, windowW);
        windowHeight = Math.Max(1, windowH);
    }

    /// <summary>The picture as drawn this frame, top row first, opaque; read before the frame is shown.</summary>
    public Raylib_cs.Image ReadPicture()
    {
        Rlgl.DrawRenderBatchActive();
        var image = new Raylib_cs.Image
        {
            Data = Rlgl.ReadScreenPixels(windowWidth, windowHeight),
            Width = windowWidth,
            Height = windowHeight,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.ImageCrop(ref image, new Rectangle(place.X, place.Y, place.Width, place.Height));
        return image;
    }

    public int RenderedItems { get; private set; }

    public void Prepare(Texture2D texture) => textures.Prepare(texture);

    public void Render(GameRuntime runtime)
    {
        BeginPicture();
        BeginBlending();
        var cam = runtime.Cameras.Main;
        if (cam is not null)
        {
            if (cam.ClearBackground)
            {
                LastBackground = ToRl(cam.BackgroundColor);
                Raylib.ClearBackground(LastBackground);
            }
            view = PictureView.Of(cam, width, height);
            queue.Build(runtime.Scene);
            // Canvases that stand in the world are part of it: over its sprites, under its screen overlays
            // (the "UI" layer). The screen's own canvases come after them, and over those only the "Overlay"
            // layer: the transitions must cover every menu, in the world or across the screen.
            runtime.Interface.CollectGraphics(worldGraphics, worldSpace: true);
            bool worldInterfaceDrawn = worldGraphics.Count == 0;
            int i = 0;
            for (; i < queue.Count && queue[i].SortingLayerIndex < OverlayLayerIndex; i++)
            {
                if (!worldInterfaceDrawn && queue[i].SortingLayerIndex >= UILayerIndex)
                {
                    DrawGraphics(worldGraphics);
                    worldInterfaceDrawn = true;
                }
                DrawRenderer(queue[i]);
            }
            if (!worldInterfaceDrawn) DrawGraphics(worldGraphics);
            DrawInterface(runtime.Interface);
            // The queue is in layer order: what is left lies on "Overlay", over the screen's interface too.
            for (; i < queue.Count; i++) DrawRenderer(queue[i]);
        }
        else
        {
            LastBackground = RlColor.Black;
            Raylib.ClearBackground(LastBackground);
            DrawInterface(runtime.Interface);
        }
        RenderedItems = (cam is null ? 0 : queue.Count) + graphics.Count + (cam is null ? 0 : worldGraphics.Count);
        Raylib.EndBlendMode();
        EndPicture();
        textures.EndFrame();
    }

    private static void BeginBlending()
    {
        Rlgl.DisableBackfaceCulling();
        // Colours blend as usual, but the picture's own alpha only ever grows: it stays opaque, so a desktop
        // that blends windows by their alpha never shows what lies behind the game through it.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    // The picture's place in the window: bars cleared black, then drawing clipped to the place and measured in
    // the picture's own pixels, top-left origin, as the rest of the renderer counts them.
    private void BeginPicture()
    {
        Rlgl.DrawRenderBatchActive();
        if (place.X != 0 || place.Y != 0 || place.Width != windowWidth || place.Height != windowHeight)
            Raylib.ClearBackground(RlColor.Black);
        Rlgl.EnableScissorTest();
        ClipToPicture();
        Rlgl.Viewport(place.X, windowHeight - (place.Y + place.Height), place.Width, place.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void ClipToPicture() => Rlgl.Scissor(place.X, windowHeight - (place.Y + place.Height), place.Width, place.Height);

    // A part of the picture (picture pixels, top-left origin), kept inside the picture's place.
    private void ClipTo(Rectangle r)
    {
        Rlgl.DrawRenderBatchActive();
        int x0 = Math.Clamp((int)r.X, 0, width), y0 = Math.Clamp((int)r.Y, 0, height);
        int x1 = Math.Clamp((int)(r.X + r.Width), x0, width), y1 = Math.Clamp((int)(r.Y + r.Height), y0, height);
        Rlgl.Scissor(place.X + x0, windowHeight - (place.Y + y1), x1 - x0, y1 - y0);
    }

    private void EndClip()
    {
        Rlgl.DrawRenderBatchActive();
        ClipToPicture();
    }

    // Back to raylib's own whole-window state.
    private void EndPicture()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, windowWidth, windowHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // ---- world ----

    private void DrawRenderer(Renderer r)
    {
        switch (r)
        {
            case SpriteRenderer sr: DrawSprite(sr); break;
            case MeshRenderer mr: DrawMesh(mr); break;
        }
    }

    private bool BeginMaterial(Material? material)
    {
        if (material is null || !shaders.TryGet(material.Shader, out var shader)) return false;
        Raylib.BeginShaderMode(shader);
        // Uniforms apply to the whole pending batch: draw what came before with the old values.
        Rlgl.DrawRenderBatchActive();
        shaders.SetParameters(material.Shader, material);
        return true;
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.Sprite!;
        var tex = textures.Get(sprite.Texture);
        var quad = DrawGeometry.Sprite(sprite, sr.Transform.WorldMatrix, sr.FlipX, sr.FlipY, view);
        var color = sr.Color;
        var material = sr.SharedMaterial;
        if (material is not null) color *= material.Color;
        bool custom = BeginMaterial(material);
        Quad(tex.Id, quad, ToRl(color), 0);
        if (custom) Raylib.EndShaderMode();
    }

    private void DrawMesh(MeshRenderer mr)
    {
        var mesh = mr.GetComponent<MeshFilter>()!.SharedMesh!;
        var material = mr.SharedMaterial;
        uint texId = material?.MainTexture is Texture2D main ? textures.Get(main).Id : Rlgl.GetTextureIdDefault();
        var color = ToRl(material?.Color ?? Color.White);
        bool custom = BeginMaterial(material);
        var m = mr.Transform.WorldMatrix;
        var verts = mesh.VertexSpan;
        var uv = mesh.UvSpan;
        var tris = mesh.TriangleSpan;
        // Triangles go out as quads whose last corner repeats: every draw of the picture then
        // stays in one batch mode. Mixing triangles into a batch of quads lost every other
        // triangle of a strip and drew slivers across the picture; and switching rlgl's mode
        // starts a new draw call on the default texture.
        Span<Vector2> points = stackalloc Vector2[4], uvs = stackalloc Vector2[4];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            for (int c = 0; c < 4; c++)
            {
                int k = tris[i + Math.Min(c, 2)];
                var t = k < uv.Length ? uv[k] : Vector2.Zero;
                points[c] = view.ToPicture(Vector3.Transform(verts[k], m));
                uvs[c] = new Vector2(t.X, 1f - t.Y);
            }
            Emit(texId, points, uvs, color);
        }
        Rlgl.SetTexture(0);
        if (custom) Raylib.EndShaderMode();
    }

    /// <summary>A textured quad; <paramref name="slant"/> shifts the top edge right (italic glyphs).</summary>
    private void Quad(uint texture, in PictureQuad q, RlColor c, float slant)
    {
        Span<Vector2> points = stackalloc Vector2[4], uvs = stackalloc Vector2[4];
        points[0] = new Vector2(q.TopLeft.X + slant, q.TopLeft.Y);
        points[1] = q.BottomLeft;
        points[2] = q.BottomRight;
        points[3] = new Vector2(q.TopRight.X + slant, q.TopRight.Y);
        uvs[0] = new Vector2(q.U0, q.V0);
        uvs[1] = new Vector2(q.U0, q.V1);
        uvs[2] = new Vector2(q.U1, q.V1);
        uvs[3] = new Vector2(q.U1, q.V0);
        Emit(texture, points, uvs, c);
    }

    // Every textured quad of the picture goes out here, corners counter-clockwise from the top left.
    private void Emit(uint texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, RlColor c)
    {
        Recording?.Add(new DrawnQuad(texture, points[0], points[1], points[2], points[3], uvs[0], uvs[1], uvs[2], uvs[3], c));
        Draw(texture, points, uvs, c);
    }

    private static void Draw(uint texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, RlColor c)
    {
        // A full batch is drawn first; the texture is set after, as a new batch starts plain.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex2f(points[i].X, points[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One textured quad as drawn: its corners in picture pixels and their texture coordinates.</summary>
    public readonly record struct DrawnQuad(uint Texture, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 T0, Vector2 T1, Vector2 T2, Vector2 T3, RlColor Color);

    /// <summary>When set, every textured quad drawn is added to it: the benchmark replays a frame in a bare loop.</summary>
    public List<DrawnQuad>? Recording { get; set; }

    /// <summary>What the last frame's background was cleared to.</summary>
    public RlColor LastBackground { get; private set; }

    /// <summary>
    /// Draws <paramref name="quads"/> as <see cref="Render"/> draws a frame, and nothing else: the same place in
    /// the window, background, blending and batching, without the scene.
    /// </summary>
    public void Replay(List<DrawnQuad> quads, RlColor background)
    {
        BeginPicture();
        BeginBlending();
        Raylib.ClearBackground(background);
        Span<Vector2> points = stackalloc Vector2[4], uvs = stackalloc Vector2[4];
        foreach (var q in quads)
        {
            (points[0], points[1], points[2], points[3]) = (q.P0, q.P1, q.P2, q.P3);
            (uvs[0], uvs[1], uvs[2], uvs[3]) = (q.T0, q.T1, q.T2, q.T3);
            Draw(q.Texture, points, uvs, q.Color);
        }
        Raylib.EndBlendMode();
        EndPicture();
    }

    // ---- interface ----

    private static readonly int UILayerIndex = SortingLayers.IndexOf(SortingLayers.UI);
    private static readonly int OverlayLayerIndex = SortingLayers.IndexOf(SortingLayers.Overlay);
    private readonly List<UIGraphic> worldGraphics = new();

    private void DrawInterface(UIEventSystem events)
    {
        events.CollectGraphics(graphics, worldSpace: false);
        DrawGraphics(graphics);
    }

    private void DrawGraphics(List<UIGraphic> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var g = items[i];
            if (!g.IsLive) continue;
            switch (g)
            {
                case UIImage image: DrawImage(image); break;
                case UIText text: DrawUIText(text); break;
                case DebugList list: DrawList(list); break;
                case ImmediateGui gui: DrawGui(gui); break;
                default: break;
            }
        }
    }

    private PictureRect ToPicture(Rect r) => PictureRect.FromScreen(r, height);

    private static Rectangle Rl(PictureRect r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawImage(UIImage image)
    {
        var c = image.DrawColor;
        if (c.a <= 0) return;
        var r = ToPicture(image.UIRect.ScreenRect);
        var sprite = image.ActiveSprite;
        if (sprite is null)
        {
            Raylib.DrawRectangleRec(Rl(r), ToRl(c));
            return;
        }
        if (image.PreserveAspect) r = DrawGeometry.PreserveAspect(r, sprite);
        Quad(textures.Get(sprite.Texture).Id, DrawGeometry.Image(r, sprite), ToRl(c), 0);
    }

    private void DrawUIText(UIText text)
    {
        bool caret = IsCaretOwner(text, out var field);
        if (string.IsNullOrEmpty(text.Text) && !caret) return;
        var place = Placement(text, out var layout);
        DrawText(layout, place, text.Italic, text.DrawColor);
        if (!caret || !field!.CaretVisible) return;
        var bar = place.Caret(field.CaretPosition);
        // An empty field shows its placeholder where the name will go: the caret stands just before the
        // placeholder's first letter, not through the middle of a centred word.
        if (text.Text.Length == 0 && field.Placeholder is UIText { Enabled: true } hint && !string.IsNullOrEmpty(hint.Text))
        {
            var first = Placement(hint, out _).Caret(0);
            bar = new PictureRect(first.X - bar.Width * 2.5f, bar.Y, bar.Width, bar.Height);
        }
        Raylib.DrawRectangleRec(Rl(bar), ToRl(text.DrawColor));
    }

    private TextPlacement Placement(UIText text, out TextLayout layout)
    {
        float scale = text.UIRect.Canvas?.ScaleFactor ?? 1f;
        layout = fonts.Layout(text.Text);
        var rect = ToPicture(text.UIRect.ScreenRect);
        float size = text.FontSize * scale;
        if (text.BestFit) size = TextPlacement.Fit(layout, rect, size, text.LineSpacing, FontLibrary.BaseSize);
        return new TextPlacement(layout, rect, size, text.LineSpacing, text.Alignment, FontLibrary.BaseSize);
    }

    private static bool IsCaretOwner(UIText text, out UIInputField? field)
    {
        field = text.GetComponentInParent<UIInputField>();
        return field is not null && ReferenceEquals(field.TextComponent, text) && field.IsFocused;
    }

    /// <summary>Draws laid-out text where its placement puts each line.</summary>
    private void DrawText(TextLayout layout, in TextPlacement place, bool italic, Color color)
    {
        float size = place.Size, scale = place.Scale, lineHeight = place.LineHeight;
        var c = ToRl(color);
        var fontList = fonts.Fonts;
        int currentLine = -1;
        float lineX = 0;
        for (int i = 0; i < layout.GlyphCount; i++)
        {
            int line = layout.Line[i];
            if (line != currentLine)
            {
                currentLine = line;
                lineX = place.LineStart(line);
            }
            int cp = layout.Codepoints[i];
            if (cp == ' ') continue;
            var font = fontList[layout.FontIndex[i]];
            int gi = layout.GlyphIndex[i];
            var rec = font.Recs[gi];
            var info = font.Glyphs[gi];
            float fs = size / Math.Max(1, font.BaseSize);
            float pad = font.GlyphPadding;
            float x = lineX + layout.PenX[i] * scale + (info.OffsetX - pad) * fs;
            float y = place.LineTop(line) + (lineHeight - size) / 2 + (info.OffsetY - pad) * fs;
            float w = (rec.Width + 2 * pad) * fs, h = (rec.Height + 2 * pad) * fs;
            float tw = font.Texture.Width, th = font.Texture.Height;
            float slant = italic ? h * ItalicSlant : 0;
            var quad = new PictureQuad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y),
                (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
            Quad(font.Texture.Id, quad, c, slant);
        }
    }

    private void DrawList(DebugList list)
    {
        var box = Rl(ToPicture(list.UIRect.ScreenRect));
        Raylib.DrawRectangleRec(box, ToRl(list.DrawColor));
        float scale = list.UIRect.Canvas?.ScaleFactor ?? 1f;
        ClipTo(box);
        var rows = list.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var rr = ToPicture(list.RowRect(i));
            if (rr.Y > box.Y + box.Height || rr.Bottom < box.Y) continue;
            if (rows[i].IsButton) Raylib.DrawRectangleRec(Rl(rr), ToRl(i == list.PressedRow ? list.PressedRowColor : list.RowColor));
            var inner = new PictureRect(rr.X + 8 * scale, rr.Y, rr.Width - 16 * scale, rr.Height);
            var layout = fonts.Layout(rows[i].Text);
            DrawText(layout, new TextPlacement(layout, inner, list.FontSize * scale, 1.1f, TextAnchor.MiddleLeft, FontLibrary.BaseSize), false, list.TextColor);
        }
        EndClip();
    }

    private void DrawGui(ImmediateGui gui)
    {
        float scale = gui.UIRect.Canvas?.ScaleFactor ?? 1f;
        foreach (var d in gui.Draws)
        {
            var r = ToPicture(gui.ToScreen(d.Position));
            var style = d.Style;
            var picture = d.Hover && style.HoverBackground is not null ? style.HoverBackground : style.Background;
            var fill = d.Hover && style.HoverBackground is null && style.HoverBackgroundColor.a > 0 ? style.HoverBackgroundColor : style.BackgroundColor;
            if (picture is not null)
                Quad(textures.Get(picture).Id, new PictureQuad(new Vector2(r.X, r.Y), new Vector2(r.X, r.Bottom), new Vector2(r.X + r.Width, r.Bottom),
                    new Vector2(r.X + r.Width, r.Y), 0, 0, 1, 1), ToRl(Color.White), 0);
            else if (fill.a > 0) Raylib.DrawRectangleRec(Rl(r), ToRl(fill));
            if (d.Text.Length == 0) continue;
            var inner = new PictureRect(r.X + style.PaddingLeft * scale, r.Y + style.PaddingTop * scale,
                r.Width - (style.PaddingLeft + style.PaddingRight) * scale, r.Height - (style.PaddingTop + style.PaddingBottom) * scale);
            var layout = fonts.Layout(d.Text);
            DrawText(layout, new TextPlacement(layout, inner, style.FontSize * scale, GuiStyle.LineSpacing, style.Alignment, FontLibrary.BaseSize), false, style.TextColor);
        }
    }

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));
}
