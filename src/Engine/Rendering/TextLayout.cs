namespace Blockwalk.Engine;

/// <summary>
/// A string measured once: for every glyph the font it comes from, its glyph index and its pen
/// position (at the fonts' base size), split into lines. Drawn each frame without new memory.
/// The host's fonts fill it; where a caret stands in it is worked out here.
/// </summary>
public sealed class TextLayout
{
    public TextLayout(int glyphs, int lines)
    {
        Codepoints = new int[glyphs];
        FontIndex = new byte[glyphs];
        GlyphIndex = new int[glyphs];
        PenX = new float[glyphs];
        Line = new int[glyphs];
        CharIndex = new int[glyphs + 1];
        LineWidth = new float[lines];
        LineEnd = new int[lines];
    }

    public int[] Codepoints { get; }
    public byte[] FontIndex { get; }
    public int[] GlyphIndex { get; }

    /// <summary>Pen position of each glyph from its line's start, in base-size pixels.</summary>
    public float[] PenX { get; }
    public int[] Line { get; }

    /// <summary>Index in the string where each glyph starts; the last entry is the string's length.</summary>
    public int[] CharIndex { get; }
    public float[] LineWidth { get; }

    /// <summary>Index in the string where each line ends: its line break, or the string's length for the last line.</summary>
    public int[] LineEnd { get; }

    public int LineCount => LineWidth.Length;
    public int GlyphCount => Codepoints.Length;

    /// <summary>Where a caret before character <paramref name="charIndex"/> sits on its line (base-size pixels).</summary>
    public float CaretX(int charIndex, out int line)
    {
        // The caret belongs to the first line that ends at or after it: a caret just before a line
        // break stays at the end of its line, not at the start of the next.
        line = LineCount - 1;
        for (int l = 0; l < LineCount; l++)
        {
            if (charIndex <= LineEnd[l])
            {
                line = l;
                break;
            }
        }
        for (int i = 0; i < GlyphCount; i++)
            if (Line[i] == line && CharIndex[i] >= charIndex) return PenX[i];
        return LineWidth[line];
    }
}
