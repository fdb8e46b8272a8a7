/*
 * Writes PNG files byte by byte so that tests control the colour type, row filter and interlacing
 * the decoder meets. Build filters the raw pixels through WriteFiltered, as one image or as seven
 * Adam7 passes, compresses the result and wraps it in chunks. HeaderOnly skips the pixels and only
 * announces a size. Both go through Chunk, which frames each part, and the calls must follow the
 * order in which PNG expects its chunks.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Blockwalk.Engine.Tests.Rendering;

/// <summary>Builds small PNG files by hand, in any colour type and row filter, to check the decoder against.</summary>
internal static class PngFixtures
{
    /// <summary>A PNG of a signature, a header announcing the given size, and no pixel data at all.</summary>
    public static byte[] HeaderOnly(int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // Width and height take the first eight bytes, then come bit depth 8 and colour type 6,
        // which is RGBA. The remaining three bytes stay zero: compression, filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(ms, "IHDR", header);
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    // Adam7 passes: first column, first row, column step, row step.
    private static readonly (int X, int Y, int DX, int DY)[] Adam7 =
    {
        (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2),
    };

    /// <summary>
    /// The raw array holds rows from the top down at one byte per channel, so it needs width *
    /// height * channels bytes; for colour type 3 each byte is a palette index. The one filter
    /// applies to every row, and any non-zero interlace value takes the Adam7 path.
    /// </summary>
    public static byte[] Build(int width, int height, int colorType, byte[] raw, int filter, byte[]? palette = null, byte[]? alpha = null, int interlace = 0)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        using var z = new MemoryStream();
        // The last argument keeps the memory stream open. The block has to end before z is read,
        // because disposing the compressor writes out its remaining data.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true))
        {
            if (interlace == 0) WriteFiltered(zs, raw, width, height, channels, filter);
            else
            {
                // Each pass is a small image of its own, filtered on its own; empty passes write nothing.
                foreach (var (px, py, dx, dy) in Adam7)
                {
                    // Division rounding up counts the columns and rows a pass gets. For width 3
                    // the second pass, starting at column 4, gives (3 - 4 + 7) / 8 = 0. Such a
                    // pass must be skipped, or its rows would still write filter bytes.
                    int w = (width - px + dx - 1) / dx, h = (height - py + dy - 1) / dy;
                    if (w <= 0 || h <= 0) continue;
                    var pass = new byte[w * h * channels];
                    // Gathers the pass's scattered pixels into a compact image: in the sixth pass
                    // (1, 0, 2, 2), x = 2 comes from column 1 + 2 * 2 = 5.
                    for (int y = 0; y < h; y++)
                        for (int x = 0; x < w; x++)
                            Array.Copy(raw, ((py + y * dy) * width + px + x * dx) * channels, pass, (y * w + x) * channels, channels);
                    WriteFiltered(zs, pass, w, h, channels, filter);
                }
            }
        }
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)colorType;
        header[12] = (byte)interlace;
        Chunk(ms, "IHDR", header);
        // The PNG format requires the palette and then its transparency ahead of the pixel data.
        if (palette is not null) Chunk(ms, "PLTE", palette);
        if (alpha is not null) Chunk(ms, "tRNS", alpha);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void WriteFiltered(Stream zs, byte[] raw, int width, int height, int channels, int filter)
    {
        int stride = width * channels;
        var prev = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * stride, stride).ToArray();
            var line = new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // These are the bytes to the left, above and above left, one whole pixel apart.
                // Beyond the image's edge they count as zero. They come from unfiltered rows,
                // since the decoder predicts from pixels it has already restored.
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256: 10 - 250 is stored as 16, and the decoder gets 16 +
                // 250 = 266, which wraps back to 10.
                line[i] = (byte)(row[i] - predicted);
            }
            zs.WriteByte((byte)filter);
            zs.Write(line);
            prev = row;
        }
    }

    /// <summary>
    /// Returns the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
    /// 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    // The reader does not check CRCs, so the fixtures leave them zero.
    private static void Chunk(Stream s, string type, byte[] body)
    {
        // The length covers the body only, not the type or the checksum.
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]);
    }
}
