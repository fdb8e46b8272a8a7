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

    /// <summary>Its glyphs were rasterised and wait for their upload.</summary>
    public bool Ready => glyphs != null;

    public static RasterisedFace Make(string path, SortedSet<int> codepoints)
    {
        var face = new RasterisedFace(path);
        if (!File.Exists(path)) return face;
        face.Exists = true;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return face;
        }
        var cps = codepoints.ToArray();
        face.Codepoints = cps;
        if (cps.Length == 0 || data.Length == 0) return face;
        fixed (byte* d = data)
        fixed (int* c = cps)
            face.glyphs = Raylib.LoadFontData(d, data.Length, FontLibrary.BaseSize, c, cps.Length, FontType.Default);
        if (face.glyphs == null) return face;
        face.count = cps.Length;
        Rectangle* packed = null;
        face.atlas = Raylib.GenImageFontAtlas(face.glyphs, &packed, face.count, FontLibrary.BaseSize, Padding, 0);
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
    /// Which of <paramref name="codepoints"/> the face file draws: rasterised once to find out, since a face asked
    /// for a character it lacks still lists it, with no picture and no advance.
    /// </summary>
    public static SortedSet<int> Find(string path, SortedSet<int> codepoints)
    {
        var found = new SortedSet<int>();
        using var face = Make(path, codepoints);
        for (int i = 0; i < face.Count; i++)
        {
            var glyph = face.glyphs[i];
            if (glyph.AdvanceX != 0 || glyph.Image.Width > 0) found.Add(glyph.Value);
        }
        return found;
    }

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
    /// rasterised). Needs the window's GL context.
    /// </summary>
    public Font Upload()
    {
        if (glyphs == null) return default;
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
