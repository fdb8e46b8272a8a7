namespace Blockwalk.Engine;

/// <summary>
/// A picture made at run time or read from a PNG, whose pixels can be read and written.
/// Pixel (0, 0) is the lower-left corner, as sprite rectangles count. Writes become visible
/// on screen after <see cref="Apply"/>, which bumps <see cref="Version"/> so the host uploads again.
/// A picture read from a file (<see cref="FromSource"/>) knows its size at once and decodes its pixels when they
/// are first needed, or ahead on a worker (<see cref="DecodeAhead"/>); once the host holds its copy on the
/// graphics card the pixels may go (<see cref="ReleasePixels"/>) and are read again from the file if ever needed.
/// A picture the game reads or writes pixel by pixel keeps its pixels from then on.
/// </summary>
public sealed class Texture2D
{
    // RGBA bytes, rows stored top row first: the order PNG files and GPU uploads use. Null while a picture from a
    // file is not decoded, or after its pixels were let go.
    private byte[]? data;
    // Given true on a worker: the file's pixels, or null when it cannot be read any more.
    private Func<bool, byte[]?>? source;
    private Task<byte[]?>? decoding;
    private bool keepPixels;
    private readonly object gate = new();

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}");
        Width = width;
        Height = height;
        data = new byte[width * height * 4];
    }

    public string Name { get; set; } = "";
    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Changes each time <see cref="Apply"/> or <see cref="LoadImage"/> runs; the host re-uploads on change.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel bytes, RGBA, top row first (for hosts and encoders; do not resize). Decodes a picture not decoded yet.</summary>
    public ReadOnlySpan<byte> RawData => Pixels();

    /// <summary>
    /// A <paramref name="width"/> × <paramref name="height"/> picture whose pixels <paramref name="decode"/> gives
    /// (RGBA, top row first; null when the file cannot be read any more), called when they are first needed and
    /// again whenever they were let go; its argument is true when it runs on a worker. <paramref name="decoded"/>
    /// are its pixels when they are already at hand.
    /// </summary>
    public static Texture2D FromSource(int width, int height, Func<bool, byte[]?> decode, byte[]? decoded = null)
    {
        var t = new Texture2D(1, 1) { Width = width, Height = height, source = decode };
        t.data = decoded is not null && decoded.Length == width * height * 4 ? decoded : null;
        return t;
    }

    /// <summary>True when the pixels are in memory or decoded on a worker: reading them costs no decoding.</summary>
    public bool IsDecoded
    {
        get
        {
            lock (gate) return data is not null || decoding is { IsCompleted: true };
        }
    }

    /// <summary>True when the pixels can be let go and read again (a picture from a file no code read or wrote).</summary>
    public bool CanReleasePixels
    {
        get
        {
            lock (gate) return source is not null && !keepPixels;
        }
    }

    /// <summary>Starts decoding a picture from a file on a worker, unless its pixels are in memory or on their way.</summary>
    public void DecodeAhead()
    {
        lock (gate)
        {
            if (data is not null || decoding is not null || source is null) return;
            var decode = source;
            decoding = Task.Run(() => decode(true));
        }
    }

    /// <summary>
    /// Lets the pixels of a picture from a file go (the host has its copy); they are decoded again if needed.
    /// False, and nothing changes, for a picture made or changed by code or read pixel by pixel.
    /// </summary>
    public bool ReleasePixels()
    {
        lock (gate)
        {
            if (source is null || keepPixels) return false;
            data = null;
            decoding = null;
            return true;
        }
    }

    private byte[] Pixels()
    {
        lock (gate)
        {
            if (data is not null) return data;
            var decoded = decoding is not null ? decoding.GetAwaiter().GetResult() : source!(false);
            decoding = null;
            // A file that went away or broke since its size was read shows as a clear picture rather than crash a frame.
            data = decoded is not null && decoded.Length == Width * Height * 4 ? decoded : new byte[Width * Height * 4];
            return data;
        }
    }

    // Read or written pixel by pixel: the game depends on these pixels, so they stay.
    private byte[] KeptPixels()
    {
        if (data is { } d && keepPixels) return d;
        lock (gate)
        {
            keepPixels = true;
            return Pixels();
        }
    }

    private int Offset(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return ((Height - 1 - y) * Width + x) * 4;
    }

    /// <summary>The pixel at (x, y) from the lower-left corner; coordinates outside are clamped to the edge.</summary>
    public Color GetPixel(int x, int y)
    {
        int o = Offset(x, y);
        var data = KeptPixels();
        return Color.FromBytes(data[o], data[o + 1], data[o + 2], data[o + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        int o = Offset(x, y);
        var data = KeptPixels();
        data[o] = ToByte(c.r);
        data[o + 1] = ToByte(c.g);
        data[o + 2] = ToByte(c.b);
        data[o + 3] = ToByte(c.a);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Every pixel, row by row from the bottom row up.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, Width, Height);

    /// <summary>The pixels of a block, row by row from its bottom row up.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > Width || y + blockHeight > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x}, {y}, {blockWidth}, {blockHeight}) is outside the {Width}x{Height} texture");
        var result = new Color[blockWidth * blockHeight];
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                result[j * blockWidth + i] = GetPixel(x + i, y + j);
        return result;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, Width, Height, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        if (colors.Length < blockWidth * blockHeight)
            throw new ArgumentException($"{colors.Length} colours for a {blockWidth}x{blockHeight} block", nameof(colors));
        if (x < 0 || y < 0 || x + blockWidth > Width || y + blockHeight > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block ({x}, {y}, {blockWidth}, {blockHeight}) is outside the {Width}x{Height} texture");
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                SetPixel(x + i, y + j, colors[j * blockWidth + i]);
    }

    /// <summary>Fills the whole texture with one colour (a convenience for generated pictures).</summary>
    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        var data = KeptPixels();
        for (int o = 0; o < data.Length; o += 4)
        {
            data[o] = r;
            data[o + 1] = g;
            data[o + 2] = b;
            data[o + 3] = a;
        }
    }

    /// <summary>Publishes pixel writes: the host uploads the texture again before it next draws it.</summary>
    public void Apply() => Version++;

    /// <summary>Replaces size and pixels with a decoded PNG; false (texture unchanged) when the bytes are not a PNG we read.</summary>
    public bool LoadImage(byte[] bytes)
    {
        if (!PngCodec.TryDecode(bytes, out int w, out int h, out var rgba, out _)) return false;
        lock (gate)
        {
            Width = w;
            Height = h;
            data = rgba;
            // No longer the file's picture: these pixels are the only copy.
            source = null;
            decoding = null;
            Version++;
        }
        return true;
    }

    /// <summary>The texture as an RGBA PNG file.</summary>
    public byte[] EncodeToPNG() => PngCodec.Encode(Width, Height, Pixels());

    /// <summary>
    /// The width and height a PNG's header announces, read without decoding a pixel, so a picture can be refused
    /// by its size before it costs any memory; false (with the reason) when the bytes are not a PNG.
    /// </summary>
    public static bool TryReadPngSize(byte[] bytes, out int width, out int height, out string? error) =>
        PngCodec.TryReadSize(bytes, out width, out height, out error);

    /// <summary>A texture decoded from PNG bytes, or null (with the reason) when they cannot be read.</summary>
    public static Texture2D? FromPng(byte[] bytes, out string? error)
    {
        if (!PngCodec.TryDecode(bytes, out int w, out int h, out var rgba, out error)) return null;
        var t = new Texture2D(1, 1) { Width = w, Height = h };
        t.data = rgba;
        return t;
    }

    public override string ToString() => $"Texture2D '{Name}' {Width}x{Height}";
}
