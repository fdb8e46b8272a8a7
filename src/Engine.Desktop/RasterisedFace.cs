using System.Numerics;
using Raylib_cs;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// One font face rasterised as raylib's own font loader does it (glyphs at the base size, packed into an
/// atlas with raylib's padding, each glyph's picture cut from the atlas), but without the upload: no GL is
/// touched, so it can be made on any thread. <see cref="Upload"/>, on the window's thread, makes the font.
/// </summary>
internal sealed unsafe class RasterisedFace : IDisposable
{
    // raylib's padding around each glyph in its atlas, as its own loader uses.
    private const int Padding = 4;
    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private int count;
    private Image atlas;

    private RasterisedFace(string path) => Path = path;

    public string Path { get; }

    /// <summary>The font file is there (a face that is not brings no warning: the fonts are optional).</summary>
    public bool Exists { get; private set; }

    /// <summary>Why the file that is there cannot be used (too large, not a plain file, damaged), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Its glyphs were rasterised and wait for their upload.</summary>
    public bool Ready => glyphs != null;

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> from the face file. <paramref name="ownAtlas"/> packs them into an
    /// atlas sized from their own pictures, for a handful of glyphs: raylib's packer sizes its atlas from the glyphs'
    /// widths and the font size alone, so a few glyphs taller than the font size (an accented capital, a letter
    /// with both an accent and a tail) run past its last row, writing outside the picture.
    /// </summary>
    public static RasterisedFace Make(string path, SortedSet<int> codepoints, bool ownAtlas = false)
    {
        var face = new RasterisedFace(path);
        if (!File.Exists(path)) return face;
        face.Exists = true;
        var cps = codepoints.ToArray();
        face.Codepoints = cps;
        face.glyphs = Rasterise(path, cps, out var problem);
        face.Problem = problem;
        if (face.glyphs == null) return face;
        face.count = cps.Length;
        Rectangle* packed = null;
        face.atlas = ownAtlas ? PackInRows(face.glyphs, face.count, &packed) : Raylib.GenImageFontAtlas(face.glyphs, &packed, face.count, FontLibrary.BaseSize, Padding, 0);
        face.recs = packed;
        // Each glyph keeps its picture as cut from the atlas, as raylib's loader leaves it.
        for (int i = 0; i < face.count; i++)
        {
            Raylib.UnloadImage(face.glyphs[i].Image);
            face.glyphs[i].Image = Raylib.ImageFromImage(face.atlas, face.recs[i]);
        }
        return face;
    }

    /// <summary>
    /// The characters among those waiting for their upload that the face file draws: a face asked for a character
    /// it lacks still lists it, with no picture and no advance (the font library passes over such a glyph).
    /// </summary>
    public SortedSet<int> Drawn()
    {
        var drawn = new SortedSet<int>();
        for (int i = 0; i < Count; i++)
            if (glyphs[i].AdvanceX != 0 || glyphs[i].Image.Width > 0) drawn.Add(glyphs[i].Value);
        return drawn;
    }

    private static GlyphInfo* Rasterise(string path, int[] cps, out string? problem)
    {
        // Read as every outside file is (a FIFO is never waited on, a huge file never read), and checked
        // before the rasteriser, which trusts every offset in it, is given it.
        var data = BoundedFile.ReadBytes(path, FontFileCheck.MaxBytes, out problem);
        if (data is null) return null;
        if ((problem = FontFileCheck.Problem(data)) is not null) return null;
        if (cps.Length == 0) return null;
        fixed (byte* d = data)
        fixed (int* c = cps)
            return Raylib.LoadFontData(d, data.Length, FontLibrary.BaseSize, c, cps.Length, FontType.Default);
    }

    // Rows as wide as the glyphs need, up to a common texture size, each as tall as the tallest glyph: the same
    // one-byte pictures and padding as raylib's packer, turned into the grey-and-alpha atlas it makes.
    private static Image PackInRows(GlyphInfo* glyphs, int count, Rectangle** placed)
    {
        const int maxWidth = 2048;
        int rowHeight = 1, widest = 1, x = Padding, rows = 1;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            rowHeight = Math.Max(rowHeight, image.Height + 2 * Padding);
            if (x + image.Width + Padding > maxWidth && x > Padding)
            {
                rows++;
                x = Padding;
            }
            x += image.Width + 2 * Padding;
            widest = Math.Max(widest, x);
        }
        int width = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Min(maxWidth, widest));
        int height = (int)BitOperations.RoundUpToPowerOf2((uint)(rows * rowHeight + Padding));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int i = 0; i < width * height; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = 0;
        }
        x = Padding;
        int y = Padding;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (x + image.Width + Padding > width && x > Padding)
            {
                x = Padding;
                y += rowHeight;
            }
            var source = (byte*)image.Data;
            for (int row = 0; row < image.Height; row++)
                for (int col = 0; col < image.Width; col++)
                    pixels[2 * ((y + row) * width + x + col) + 1] = source[row * image.Width + col];
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            x += image.Width + 2 * Padding;
        }
        *placed = recs;
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>The size of the atlas waiting for its upload.</summary>
    public (int Width, int Height) AtlasSize => (atlas.Width, atlas.Height);

    /// <summary>The characters asked for, in glyph order.</summary>
    public int[] Codepoints { get; private set; } = Array.Empty<int>();

    /// <summary>How many glyphs wait for their upload.</summary>
    public int Count => glyphs == null ? 0 : count;

    /// <summary>A glyph waiting for its upload: its metrics and picture.</summary>
    public GlyphInfo Glyph(int i) => i >= 0 && i < Count ? glyphs[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Where a waiting glyph lies in the atlas.</summary>
    public Rectangle Place(int i) => i >= 0 && i < Count ? recs[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>
    /// Uploads the atlas and hands the glyphs to the font it returns (an empty font when nothing was
    /// rasterised). Needs the window's GL context. The glyphs' own pictures go once the atlas is on the card:
    /// texts are drawn from the atlas, and nothing reads a glyph's picture again (a megabyte or two kept for
    /// the whole run otherwise).
    /// </summary>
    public Font Upload()
    {
        if (glyphs == null) return default;
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var font = new Font
        {
            BaseSize = FontLibrary.BaseSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        atlas = default;
        glyphs = null;
        recs = null;
        return font;
    }

    /// <summary>Frees what was never uploaded.</summary>
    public void Dispose()
    {
        if (glyphs != null) Raylib.UnloadFontData(glyphs, count);
        if (recs != null) Raylib.MemFree(recs);
        if (atlas.Data != null) Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
    }
}
