using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Draws a frame into the game's picture: the main camera's background, then every live sprite and
/// mesh renderer in <see cref="RenderQueue"/> order (layer, order in layer, far to near, scene order),
/// then the interface canvases. Buffers are reused, so a steady frame allocates no managed memory.
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const float ItalicSlant = 0.2f;
    private readonly FontLibrary fonts;
    private readonly TextureCache textures;
    private readonly ShaderCache shaders;
    private readonly RenderQueue queue = new();
    private readonly List<UIGraphic> graphics = new();
    private RenderTexture2D target;
    private int width, height;
    private float camX, camY, pixelsPerUnit;

    public RaylibRenderer(FontLibrary fonts, TextureCache textures, ShaderCache shaders)
    {
        this.fonts = fonts;
        this.textures = textures;
        this.shaders = shaders;
    }

    /// <summary>The picture of the last frame (drawn upside down, as render textures are).</summary>
    public RenderTexture2D Target => target;

    public int RenderedItems { get; private set; }

    /// <summary>Makes the picture this size (the letterboxed part of the window).</summary>
    public void Resize(int w, int h)
    {
        if (w == width && h == height && target.Id != 0) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        width = w;
        height = h;
    }

    public void Render(GameRuntime runtime)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling();
        // Colours blend as usual, but the picture's own alpha only ever grows: it stays opaque,
        // so showing it in the window (or saving it) never lets the bars' black through.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var cam = runtime.Cameras.Main;
        if (cam is not null)
        {
            if (cam.ClearBackground) Raylib.ClearBackground(ToRl(cam.BackgroundColor));
            var p = cam.Transform.Position;
            camX = p.X;
            camY = p.Y;
            pixelsPerUnit = height / (2f * MathF.Max(1e-4f, cam.OrthographicSize));
            queue.Build(runtime.Scene);
            // Canvases that stand in the world are part of it: over its sprites, under its screen-wide
            // overlays (the "UI" layer: the transitions must cover a menu that stands in the world).
            runtime.Interface.CollectGraphics(worldGraphics, worldSpace: true);
            bool worldInterfaceDrawn = worldGraphics.Count == 0;
            for (int i = 0; i < queue.Count; i++)
            {
                if (!worldInterfaceDrawn && queue[i].SortingLayerIndex >= UILayerIndex)
                {
                    DrawGraphics(worldGraphics);
                    worldInterfaceDrawn = true;
                }
                DrawRenderer(queue[i]);
            }
            if (!worldInterfaceDrawn) DrawGraphics(worldGraphics);
        }
        else
        {
            Raylib.ClearBackground(RlColor.Black);
        }
        DrawInterface(runtime.Interface);
        RenderedItems = (cam is null ? 0 : queue.Count) + graphics.Count + (cam is null ? 0 : worldGraphics.Count);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        textures.EndFrame();
    }

    // ---- world ----

    private Vector2 ToPicture(Vector3 world) =>
        new((world.X - camX) * pixelsPerUnit + width * 0.5f, height * 0.5f - (world.Y - camY) * pixelsPerUnit);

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
        var local = sprite.Bounds;
        float x0 = local.Min.X, x1 = local.Max.X, y0 = local.Min.Y, y1 = local.Max.Y;
        if (sr.FlipX) { x0 = -x0; x1 = -x1; }
        if (sr.FlipY) { y0 = -y0; y1 = -y1; }
        var m = sr.Transform.WorldMatrix;
        var bl = ToPicture(Vector3.Transform(new Vector3(x0, y0, 0), m));
        var tl = ToPicture(Vector3.Transform(new Vector3(x0, y1, 0), m));
        var tr = ToPicture(Vector3.Transform(new Vector3(x1, y1, 0), m));
        var br = ToPicture(Vector3.Transform(new Vector3(x1, y0, 0), m));
        var rect = sprite.Rect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float u0 = rect.x / tw, u1 = rect.xMax / tw;
        float vTop = 1f - rect.yMax / th, vBottom = 1f - rect.y / th;
        var color = sr.Color;
        var material = sr.SharedMaterial;
        if (material is not null) color *= material.Color;
        bool custom = BeginMaterial(material);
        Quad(tex.Id, tl, bl, br, tr, u0, vTop, u1, vBottom, ToRl(color), 0);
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
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // A full batch is drawn first; the texture is set after, as a new batch starts plain.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texId);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int c = 0; c < 4; c++)
            {
                int k = tris[i + Math.Min(c, 2)];
                var t = k < uv.Length ? uv[k] : Vector2.Zero;
                var p = ToPicture(Vector3.Transform(verts[k], m));
                Rlgl.TexCoord2f(t.X, 1f - t.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        if (custom) Raylib.EndShaderMode();
    }

    /// <summary>A textured quad, corners given top-left, bottom-left, bottom-right, top-right; <paramref name="slant"/> shifts the top edge right.</summary>
    private static void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, RlColor c, float slant)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X + slant, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X + slant, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- interface ----

    private static readonly int UILayerIndex = SortingLayers.IndexOf(SortingLayers.UI);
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
                default: break;
            }
        }
    }

    /// <summary>A screen rectangle (origin lower-left) as picture coordinates (origin top-left).</summary>
    private Rectangle ToPicture(Rect r) => new(r.x, height - r.y - r.height, r.width, r.height);

    private void DrawImage(UIImage image)
    {
        var c = image.DrawColor;
        if (c.a <= 0) return;
        var r = ToPicture(image.UIRect.ScreenRect);
        var sprite = image.ActiveSprite;
        if (sprite is null)
        {
            Raylib.DrawRectangleRec(r, ToRl(c));
            return;
        }
        if (image.PreserveAspect)
        {
            float aspect = sprite.Rect.width / sprite.Rect.height;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        var tex = textures.Get(sprite.Texture);
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var sr = sprite.Rect;
        Quad(tex.Id, new Vector2(r.X, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y),
            sr.x / tw, 1f - sr.yMax / th, sr.xMax / tw, 1f - sr.y / th, ToRl(c), 0);
    }

    private void DrawUIText(UIText text)
    {
        bool caret = IsCaretOwner(text, out var field);
        if (string.IsNullOrEmpty(text.Text) && !caret) return;
        var rect = ToPicture(text.UIRect.ScreenRect);
        float scale = text.UIRect.Canvas?.ScaleFactor ?? 1f;
        float size = text.FontSize * scale;
        var layout = fonts.Layout(text.Text);
        DrawText(layout, rect, size, text.LineSpacing, text.Alignment, text.Italic, text.DrawColor, out float lineX0, out float top, out float lineHeight);
        if (caret && field!.CaretVisible)
        {
            float x = lineX0 + layout.CaretX(field.CaretPosition, out int line) * (size / FontLibrary.BaseSize);
            float y = top + line * lineHeight;
            Raylib.DrawRectangleRec(new Rectangle(x, y + lineHeight * 0.1f, MathF.Max(2, size * 0.06f), lineHeight * 0.8f), ToRl(text.DrawColor));
        }
    }

    private static bool IsCaretOwner(UIText text, out UIInputField? field)
    {
        field = text.GetComponentInParent<UIInputField>();
        return field is not null && ReferenceEquals(field.TextComponent, text) && field.IsFocused;
    }

    /// <summary>Draws laid-out text in a picture rectangle; reports where the first line starts (for the caret).</summary>
    public void DrawText(TextLayout layout, Rectangle rect, float size, float lineSpacing, TextAnchor align, bool italic, Color color, out float firstLineX, out float top, out float lineHeight)
    {
        float scale = size / FontLibrary.BaseSize;
        lineHeight = size * lineSpacing;
        float total = lineHeight * layout.LineCount;
        int row = (int)align / 3, col = (int)align % 3;
        top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) / 2,
            _ => rect.Y + rect.Height - total,
        };
        firstLineX = LineStart(layout, 0, rect, scale, col);
        var c = ToRl(color);
        var fontList = fonts.Fonts;
        int currentLine = -1;
        float lineX = firstLineX;
        for (int i = 0; i < layout.GlyphCount; i++)
        {
            int line = layout.Line[i];
            if (line != currentLine)
            {
                currentLine = line;
                lineX = LineStart(layout, line, rect, scale, col);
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
            float y = top + line * lineHeight + (lineHeight - size) / 2 + (info.OffsetY - pad) * fs;
            float w = (rec.Width + 2 * pad) * fs, h = (rec.Height + 2 * pad) * fs;
            float tw = font.Texture.Width, th = font.Texture.Height;
            float slant = italic ? h * ItalicSlant : 0;
            Quad(font.Texture.Id, new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y),
                (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th, c, slant);
        }
    }

    private static float LineStart(TextLayout layout, int line, Rectangle rect, float scale, int col)
    {
        float w = layout.LineWidth[line] * scale;
        return col switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - w) / 2,
            _ => rect.X + rect.Width - w,
        };
    }

    private void DrawList(DebugList list)
    {
        var box = ToPicture(list.UIRect.ScreenRect);
        Raylib.DrawRectangleRec(box, ToRl(list.DrawColor));
        float scale = list.UIRect.Canvas?.ScaleFactor ?? 1f;
        Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
        var rows = list.Rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var rr = ToPicture(list.RowRect(i));
            if (rr.Y > box.Y + box.Height || rr.Y + rr.Height < box.Y) continue;
            if (rows[i].IsButton) Raylib.DrawRectangleRec(rr, ToRl(i == list.PressedRow ? list.PressedRowColor : list.RowColor));
            var inner = new Rectangle(rr.X + 8 * scale, rr.Y, rr.Width - 16 * scale, rr.Height);
            DrawText(fonts.Layout(rows[i].Text), inner, list.FontSize * scale, 1.1f, TextAnchor.MiddleLeft, false, list.TextColor, out _, out _, out _);
        }
        Raylib.EndScissorMode();
    }

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
