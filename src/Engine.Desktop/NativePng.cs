using Raylib_cs;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// The game's own pictures decoded by raylib's native image reader: a full-screen background takes a fraction of
/// the managed reader's time, which the first frame waits for. It needs no window, so workers use it too.
/// </summary>
public static unsafe class NativePng
{
    public static byte[]? Decode(byte[] file, out int width, out int height)
    {
        width = height = 0;
        var image = Raylib.LoadImageFromMemory(".png", file);
        if (image.Data == null) return null;
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return null;
            width = image.Width;
            height = image.Height;
            var rgba = GC.AllocateUninitializedArray<byte>(width * height * 4);
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return rgba;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
