using System.Text;
using Raylib_cs;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// The fonts the game's texts are drawn with: a rounded Latin/Cyrillic face and a CJK face, each
/// loaded with the code points it must show (every character of the shipped language texts plus
/// ASCII, Latin-1, Latin Extended-A and Cyrillic). Each character is drawn from the first font that
/// has it. Strings are measured once and cached, so drawing text allocates nothing per frame.
/// The CJK face is rasterised only when a text first needs one of its characters: most children never
/// play in Chinese or Japanese, and its glyphs were a good part of the wait before the first frame.
/// The rounded face is rasterised by <see cref="Prepare"/>, which the host runs on a worker while the
/// window opens; only its atlas's upload waits for the window.
/// A character that no loaded glyph draws (one typed in a name: a Greek letter, a Vietnamese vowel, a Chinese
/// or Japanese name's character) is looked for in the face files when a text first needs it, and its glyph is
/// rasterised then, in a small atlas of its own: the files carry far more characters than are worth rasterising
/// before the first frame.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    public const int BaseSize = 64;
    private const int MaxCached = 4096;
    // A layout names its glyphs' fonts in a byte; each text with new characters adds at most one font per face file.
    private const int MaxFonts = 200;
    private readonly List<Font> fonts = new();
    private readonly List<bool> owned = new();
    private readonly Dictionary<string, TextLayout> cache = new(StringComparer.Ordinal);
    private string? deferredPath;
    private SortedSet<int>? deferredCodepoints;
    private LogSink? deferredLog;
    // The face files, in the order a character is looked for in them.
    private readonly List<string> sources = new();
    // Characters already looked for in the files, found or not: each is looked for once.
    private readonly HashSet<int> sought = new();
    private readonly SortedSet<int> wanted = new();
    private LogSink? log;

    public IReadOnlyList<Font> Fonts => fonts;

    /// <summary>True when only raylib's built-in font is available (no shipped fonts found).</summary>
    public bool UsingFallback { get; private set; }

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    /// <summary>Loads the fonts at once (rasterised and uploaded here, on the window's thread).</summary>
    public void Load(string resourcesRoot, LogSink log) => Load(Prepare(resourcesRoot), log);

    /// <summary>
    /// Reads the shipped texts for the characters they need and rasterises the rounded face's glyphs into
    /// an atlas picture. Needs no window and no GL, so the host does it on a worker while the window opens;
    /// only the atlas's upload (in <see cref="Load(PreparedFonts, LogSink)"/>) waits for the window.
    /// </summary>
    public static PreparedFonts Prepare(string resourcesRoot)
    {
        var latin = new SortedSet<int>();
        var cjk = new SortedSet<int>();
        for (int c = 32; c < 127; c++) latin.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) latin.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) latin.Add(c);
        foreach (var c in "–—‘’“”„…•€™«»") latin.Add(c);
        for (int c = 0x3000; c <= 0x30FF; c++) cjk.Add(c);
        for (int c = 0xFF01; c <= 0xFF5E; c++) cjk.Add(c);
        if (Directory.Exists(resourcesRoot))
        {
            foreach (var file in Directory.GetFiles(resourcesRoot, "*.txt"))
            {
                // The glyphs the texts need; a text file that cannot be read brings none (its loader says why).
                var text = BoundedFile.ReadText(file, ResourceStore.DefaultMaxTextBytes, out _) ?? "";
                foreach (var rune in text.EnumerateRunes())
                {
                    if (rune.Value < 32) continue;
                    (IsCjk(rune.Value) ? cjk : latin).Add(rune.Value);
                }
            }
        }
        var prepared = new PreparedFonts();
        prepared.Add(RasterisedFace.Make(Path.Combine(resourcesRoot, "Fonts", "Rounded.ttf"), latin));
        var cjkPath = Path.Combine(resourcesRoot, "Fonts", "CJK.ttf");
        // Without the rounded face the CJK face is every text's font: it is needed at once.
        if (prepared.Faces[0].Ready && File.Exists(cjkPath))
        {
            prepared.DeferredPath = cjkPath;
            prepared.DeferredCodepoints = cjk;
        }
        else prepared.Add(RasterisedFace.Make(cjkPath, cjk));
        return prepared;
    }

    /// <summary>Takes fonts prepared by <see cref="Prepare"/>: uploads their atlases (the window must stand).</summary>
    public void Load(PreparedFonts prepared, LogSink log)
    {
        this.log = log;
        foreach (var face in prepared.TakeFaces())
        {
            // A face that cannot be used is said once, not again for every text that looks in it.
            if (face.Exists && face.Problem is null) sources.Add(face.Path);
            AddFont(face, log);
            face.Dispose();
        }
        if (fonts.Count > 0 && prepared.DeferredPath is string later)
        {
            sources.Add(later);
            deferredPath = later;
            deferredCodepoints = prepared.DeferredCodepoints;
            deferredLog = log;
        }
        if (fonts.Count == 0)
        {
            UsingFallback = true;
            log.Write(LogLevel.Warning, "No shipped fonts found; texts use the built-in font (ASCII only)");
            fonts.Add(Raylib.GetFontDefault());
            owned.Add(false);
        }
    }

    private void LoadDeferred()
    {
        if (deferredPath is null) return;
        var path = deferredPath;
        deferredPath = null;
        int before = fonts.Count;
        using (var face = RasterisedFace.Make(path, deferredCodepoints!)) AddFont(face, deferredLog!);
        if (fonts.Count == before) sources.Remove(path);
        else deferredLog!.Write(LogLevel.Debug, "Font '" + Path.GetFileName(path) + "' loaded for the first text that needs it");
        deferredCodepoints = null;
        deferredLog = null;
    }

    private void AddFont(RasterisedFace face, LogSink log)
    {
        if (!face.Exists) return;
        var font = face.Upload();
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            if (font.GlyphCount > 0) Raylib.UnloadFont(font);
            log.Write(LogLevel.Warning, $"Font '{Path.GetFileName(face.Path)}' could not be loaded"
                + (face.Problem is null ? "" : " (" + face.Problem + ")") + ": its texts are drawn with another face");
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts.Add(font);
        owned.Add(true);
    }

    /// <summary>The measured layout of a string (cached by its content).</summary>
    public TextLayout Layout(string text)
    {
        if (cache.TryGetValue(text, out var hit)) return hit;
        if (cache.Count >= MaxCached) cache.Clear();
        var layout = Build(text);
        cache[text] = layout;
        return layout;
    }

    private TextLayout Build(string text)
    {
        int glyphs = 0, lines = 1;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n') lines++;
            else glyphs++;
            if (deferredPath is not null && IsCjk(r.Value)) LoadDeferred();
        }
        if (!UsingFallback)
        {
            foreach (var r in text.EnumerateRunes())
                if (r.Value >= 32 && !sought.Contains(r.Value) && !Draws(r.Value)) wanted.Add(r.Value);
            if (wanted.Count > 0) LoadWanted();
        }
        var layout = new TextLayout(glyphs, lines);
        int g = 0, line = 0, charIndex = 0;
        float pen = 0;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                layout.LineWidth[line] = pen;
                layout.LineEnd[line] = charIndex;
                line++;
                pen = 0;
                charIndex += r.Utf16SequenceLength;
                continue;
            }
            int fi = PickFont(r.Value, out int glyph);
            var font = fonts[fi];
            float scale = (float)BaseSize / Math.Max(1, font.BaseSize);
            layout.Codepoints[g] = r.Value;
            layout.FontIndex[g] = (byte)fi;
            layout.GlyphIndex[g] = glyph;
            layout.PenX[g] = pen;
            layout.Line[g] = line;
            layout.CharIndex[g] = charIndex;
            var info = font.Glyphs[glyph];
            float advance = info.AdvanceX != 0 ? info.AdvanceX : font.Recs[glyph].Width;
            pen += advance * scale + Spacing;
            charIndex += r.Utf16SequenceLength;
            g++;
        }
        layout.CharIndex[g] = charIndex;
        layout.LineWidth[line] = pen;
        layout.LineEnd[line] = charIndex;
        return layout;
    }

    /// <summary>Extra space between glyphs, in base-size pixels.</summary>
    public const float Spacing = 1f;

    private int PickFont(int cp, out int glyph)
    {
        for (int i = 0; i < fonts.Count; i++)
        {
            int index = Raylib.GetGlyphIndex(fonts[i], cp);
            if (Drawn(fonts[i], index, cp))
            {
                glyph = index;
                return i;
            }
        }
        glyph = Raylib.GetGlyphIndex(fonts[0], '?');
        return 0;
    }

    // A character asked of a face that lacks it still gets an entry, with no picture and no advance.
    private static bool Drawn(Font font, int index, int cp)
    {
        var info = font.Glyphs[index];
        return info.Value == cp && (info.AdvanceX != 0 || font.Recs[index].Width > 0);
    }

    private bool Draws(int cp)
    {
        for (int i = 0; i < fonts.Count; i++)
            if (Drawn(fonts[i], Raylib.GetGlyphIndex(fonts[i], cp), cp)) return true;
        return false;
    }

    /// <summary>Rasterises the wanted characters from the first face file that has each.</summary>
    private void LoadWanted()
    {
        sought.UnionWith(wanted);
        foreach (var path in sources)
        {
            if (wanted.Count == 0 || fonts.Count >= MaxFonts) break;
            using var face = RasterisedFace.Make(path, wanted, ownAtlas: true);
            var found = face.Drawn();
            if (found.Count == 0) continue;
            int before = fonts.Count;
            AddFont(face, log!);
            if (fonts.Count == before) continue;
            wanted.ExceptWith(found);
            log!.Write(LogLevel.Debug, $"{found.Count} glyph{(found.Count == 1 ? "" : "s")} loaded from '{Path.GetFileName(path)}' for a text that needs them");
        }
        if (wanted.Count > 0)
            log!.Write(LogLevel.Warning, "No shipped font draws " + string.Join(" ", wanted.Select(c => $"U+{c:X4}")) + "; shown as '?'");
        wanted.Clear();
    }

    public void Dispose()
    {
        for (int i = 0; i < fonts.Count; i++)
            if (owned[i]) Raylib.UnloadFont(fonts[i]);
        fonts.Clear();
        owned.Clear();
        cache.Clear();
    }
}
