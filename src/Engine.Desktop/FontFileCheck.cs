using System.Buffers.Binary;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Whether a font file holds together before the rasteriser is given it. The rasteriser trusts every offset
/// and count it reads, so a damaged or cut file made it read and write outside its memory and end the program.
/// Only TrueType outlines are taken (the shipped faces are such): the tables the rasteriser reads are checked to
/// lie in the file, their counts to agree, every glyph's outline to fit its place, composite glyphs to name real
/// glyphs without a ring, and the character maps to point inside themselves.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>A face file larger than this is not one of ours (the largest shipped one is under 2 MiB).</summary>
    public const long MaxBytes = 32L << 20;

    // Composite glyphs built of composites this deep are not a real font's.
    private const int MaxCompositeDepth = 16;

    /// <summary>Null when the file can be given to the rasteriser, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        try
        {
            return Check(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            return "a table runs past the end of the file";
        }
    }

    private static ushort U16(ReadOnlySpan<byte> d, long at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(checked((int)at), 2));
    private static short S16(ReadOnlySpan<byte> d, long at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(checked((int)at), 2));
    private static uint U32(ReadOnlySpan<byte> d, long at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(checked((int)at), 4));

    private static string? Check(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12) return "it is too short to be a font";
        uint version = U32(d, 0);
        if (version != 0x00010000 && version != 0x74727565) return "it is not a TrueType font";
        int tableCount = U16(d, 4);
        if (12L + 16L * tableCount > d.Length) return "its list of tables is cut short";
        var tables = new Dictionary<string, (long Offset, long Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tableCount; i++)
        {
            long record = 12 + 16L * i;
            var tag = System.Text.Encoding.ASCII.GetString(d.Slice((int)record, 4));
            long offset = U32(d, record + 8), length = U32(d, record + 12);
            if (offset + length > d.Length) return "its table '" + tag.Trim() + "' runs past the end of the file";
            tables[tag] = (offset, length);
        }
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" })
            if (!tables.ContainsKey(needed)) return "it has no '" + needed + "' table";

        var head = tables["head"];
        if (head.Length < 54 || U32(d, head.Offset + 12) != 0x5F0F3CF5) return "its 'head' table is damaged";
        int locFormat = S16(d, head.Offset + 50);
        if (locFormat is not (0 or 1)) return "its 'head' table is damaged";
        var maxp = tables["maxp"];
        if (maxp.Length < 6) return "its 'maxp' table is damaged";
        int glyphCount = U16(d, maxp.Offset + 4);
        if (glyphCount == 0) return "it has no glyphs";
        var hhea = tables["hhea"];
        if (hhea.Length < 36) return "its 'hhea' table is damaged";
        int metrics = U16(d, hhea.Offset + 34);
        if (metrics == 0 || metrics > glyphCount || tables["hmtx"].Length < 4L * metrics + 2L * (glyphCount - metrics))
            return "its 'hmtx' table is shorter than its glyphs need";

        var loca = tables["loca"];
        var glyf = tables["glyf"];
        int entry = locFormat == 0 ? 2 : 4;
        if (loca.Length < (long)entry * (glyphCount + 1)) return "its 'loca' table is shorter than its glyphs need";
        var starts = new long[glyphCount + 1];
        for (int g = 0; g <= glyphCount; g++)
        {
            starts[g] = locFormat == 0 ? 2L * U16(d, loca.Offset + 2L * g) : U32(d, loca.Offset + 4L * g);
            if (starts[g] > glyf.Length || (g > 0 && starts[g] < starts[g - 1])) return "its 'loca' table points outside its glyphs";
        }
        var components = new List<int>[glyphCount];
        for (int g = 0; g < glyphCount; g++)
        {
            long length = starts[g + 1] - starts[g];
            if (length == 0) continue;
            var glyph = d.Slice((int)(glyf.Offset + starts[g]), (int)length);
            if (Outline(glyph, glyphCount, out components[g]) is string wrong) return "glyph " + g + " " + wrong;
        }
        // A composite made of itself, however far down, would send the rasteriser round for ever.
        var depth = new int[glyphCount];
        for (int g = 0; g < glyphCount; g++)
            if (components[g] is { Count: > 0 } && Depth(g, components, depth, 0) > MaxCompositeDepth)
                return "glyph " + g + " is made of itself";

        return CharacterMaps(d, tables["cmap"]);
    }

    // How many glyphs deep a glyph is built; more than the limit for a ring (it is never finished).
    private static int Depth(int g, List<int>[] components, int[] known, int level)
    {
        if (level > MaxCompositeDepth) return int.MaxValue / 2;
        if (known[g] > 0) return known[g];
        int height = 1;
        if (components[g] is { } parts)
            foreach (var part in parts)
                height = Math.Max(height, 1 + Depth(part, components, known, level + 1));
        if (height <= MaxCompositeDepth) known[g] = height;
        return height;
    }

    // A glyph's outline, walked as the rasteriser walks it.
    private static string? Outline(ReadOnlySpan<byte> glyph, int glyphCount, out List<int> parts)
    {
        parts = new List<int>();
        if (glyph.Length < 10) return "is cut short";
        int contours = S16(glyph, 0);
        long at = 10;
        if (contours >= 0)
        {
            if (at + 2L * contours + 2 > glyph.Length) return "is cut short";
            int points = 0, previous = -1;
            for (int c = 0; c < contours; c++)
            {
                int end = U16(glyph, at + 2L * c);
                if (end <= previous && c > 0) return "has its contours out of order";
                previous = end;
                points = end + 1;
            }
            at += 2L * contours;
            at += 2 + U16(glyph, at);
            // The flags (with their repeats), then each point's x and y in one or two bytes or none.
            long xBytes = 0, yBytes = 0;
            for (int p = 0; p < points;)
            {
                if (at >= glyph.Length) return "is cut short";
                byte flags = glyph[(int)at++];
                int repeat = 1;
                if ((flags & 8) != 0)
                {
                    if (at >= glyph.Length) return "is cut short";
                    repeat += glyph[(int)at++];
                }
                long x = (flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2;
                long y = (flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2;
                xBytes += x * repeat;
                yBytes += y * repeat;
                p += repeat;
            }
            if (at + xBytes + yBytes > glyph.Length) return "is cut short";
            return null;
        }
        const int ArgsAreWords = 1, HasScale = 8, MoreComponents = 32, HasXYScale = 64, HasTwoByTwo = 128;
        while (true)
        {
            if (at + 4 > glyph.Length) return "is cut short";
            int flags = U16(glyph, at);
            int part = U16(glyph, at + 2);
            if (part >= glyphCount) return "is made of a glyph the font does not have";
            parts.Add(part);
            at += 4 + ((flags & ArgsAreWords) != 0 ? 4 : 2);
            at += (flags & HasScale) != 0 ? 2 : (flags & HasXYScale) != 0 ? 4 : (flags & HasTwoByTwo) != 0 ? 8 : 0;
            if (at > glyph.Length) return "is cut short";
            if ((flags & MoreComponents) == 0) return null;
        }
    }

    // The character maps the rasteriser may pick: each must lie in the table, with its own counts inside it.
    private static string? CharacterMaps(ReadOnlySpan<byte> d, (long Offset, long Length) cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is damaged";
        int count = U16(d, cmap.Offset + 2);
        if (4 + 8L * count > cmap.Length) return "its 'cmap' table is cut short";
        for (int i = 0; i < count; i++)
        {
            long sub = U32(d, cmap.Offset + 4 + 8L * i + 4);
            if (sub + 4 > cmap.Length) return "a character map lies outside its 'cmap' table";
            long at = cmap.Offset + sub, room = cmap.Length - sub;
            int format = U16(d, at);
            string? wrong = format switch
            {
                0 => room < 262 ? "is cut short" : null,
                4 => Format4(d, at, room),
                6 => room < 10 || 10 + 2L * U16(d, at + 8) > Math.Min(room, U16(d, at + 2)) ? "is cut short" : null,
                12 or 13 => room < 16 || 16 + 12L * U32(d, at + 12) > Math.Min(room, U32(d, at + 4)) ? "is cut short" : null,
                _ => null,
            };
            if (wrong is not null) return "its character map of format " + format + " " + wrong;
        }
        return null;
    }

    private static string? Format4(ReadOnlySpan<byte> d, long at, long room)
    {
        if (room < 14) return "is cut short";
        long length = Math.Min(room, U16(d, at + 2));
        int segments = U16(d, at + 6) / 2;
        if (segments == 0 || 16 + 8L * segments > length) return "is cut short";
        long ends = at + 14, startsAt = ends + 2L * segments + 2, deltas = startsAt + 2L * segments, ranges = deltas + 2L * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(d, ends + 2L * s), start = U16(d, startsAt + 2L * s), range = U16(d, ranges + 2L * s);
            if (start > end) return "has a range that ends before it starts";
            if (range == 0) continue;
            // Its glyph numbers are read from range bytes past the segment's own entry.
            long first = ranges + 2L * s + range, last = first + 2L * (end - start) + 2;
            if (last > at + length) return "points outside itself";
        }
        return null;
    }
}
