using StbImageSharp;
using StbImageWriteSharp;

namespace Blockwalk.Engine;

/// <summary>
/// Reads and writes PNG files through the stb image libraries (pure C#, no native code): every PNG kind they
/// read (greyscale, RGB, palette with transparency, 16-bit, interlaced) comes out as RGBA, top row first;
/// writing gives an RGBA PNG. Only PNG files are accepted, whatever else the reader could decode.
/// </summary>
internal static class PngCodec
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    // Pictures are capped so a broken or hostile file cannot ask for gigabytes; the header says the size
    // before a single pixel is allocated.
    internal const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>The size a PNG's header announces, read without decoding any pixel; false when the bytes are no PNG.</summary>
    public static bool TryReadSize(byte[] bytes, out int width, out int height, out string? error)
    {
        width = height = 0;
        if (bytes.Length < Signature.Length || !bytes.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            error = "not a PNG file";
            return false;
        }
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The reader is handed whatever a download brought: any failure of it is a broken file.
            error = "corrupt PNG header: " + e.Message;
            return false;
        }
        if (info is not ImageInfo header || header.Width <= 0 || header.Height <= 0)
        {
            error = "corrupt PNG header";
            return false;
        }
        width = header.Width;
        height = header.Height;
        error = null;
        return true;
    }

    public static bool TryDecode(byte[] bytes, out int width, out int height, out byte[] rgba, out string? error)
    {
        rgba = Array.Empty<byte>();
        if (!TryReadSize(bytes, out width, out height, out error)) return false;
        if ((long)width * height > MaxPixels)
        {
            error = $"unsupported size {width}x{height}";
            width = height = 0;
            return false;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "corrupt PNG data: " + e.Message;
            width = height = 0;
            return false;
        }
        if (image.Data is null || image.Width != width || image.Height != height || image.Data.Length != (long)width * height * 4)
        {
            error = "corrupt PNG data";
            width = height = 0;
            return false;
        }
        rgba = image.Data;
        error = null;
        return true;
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
