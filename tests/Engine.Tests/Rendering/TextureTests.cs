/*
 * Checks how textures read and write PNG data, hand out pixels, count their changes and load from
 * a resources folder. Checker paints pictures through the engine itself, while PngFixtures builds
 * files with a chosen colour type, row filter, interlacing or damage. Two row orders meet here:
 * GetPixel and GetPixels count from the bottom row, while RawData holds RGBA bytes from the top
 * row down. Only the last test needs a host and files on disk; the others work on textures in
 * memory.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>
    /// Red depends only on x and green only on y, so a swapped axis or a flipped row shows up.
    /// Pixel (2, 1), for example, is (80, 60, 60, 195). Larger coordinates wrap in the byte casts,
    /// which is harmless because pictures are compared with themselves.
    /// </summary>
    private static Texture2D Checker(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, Color.FromBytes((byte)(x * 40), (byte)(y * 60), (byte)((x + y) * 20), (byte)(255 - x * 30)));
        t.Apply();
        return t;
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_the_lower_left_origin()
    {
        var original = Checker(5, 3);
        var png = original.EncodeToPNG();

        // Starts at a different size, so LoadImage has to replace the dimensions as well as the
        // pixels.
        var copy = new Texture2D(1, 1);
        Assert.True(copy.LoadImage(png));

        Assert.Equal((5, 3), (copy.Width, copy.Height));
        Assert.Equal(original.GetPixels(), copy.GetPixels());
        // Pixel (0, 0) is the bottom-left one: the PNG's first stored row is the texture's top row.
        Assert.Equal(original.GetPixel(0, 2), Color.FromBytes(copy.RawData[0], copy.RawData[1], copy.RawData[2], copy.RawData[3]));
    }

    /// <summary>
    /// Samples are one byte each, top row first. The palette case gives alpha for the first entry
    /// only, so the other entries must come out opaque.
    /// </summary>
    public static TheoryData<string, int, byte[], byte[]?, byte[]?> ColourTypes => new()
    {
        // name, colour type, raw 2x2 samples, palette, palette alpha
        { "grey", 0, new byte[] { 0, 128, 255, 7 }, null, null },
        { "grey+alpha", 4, new byte[] { 10, 200, 20, 100, 30, 0, 40, 255 }, null, null },
        { "rgb", 2, new byte[] { 1, 2, 3, 40, 50, 60, 70, 80, 90, 200, 210, 220 }, null, null },
        { "rgba", 6, new byte[] { 1, 2, 3, 4, 50, 60, 70, 80, 90, 100, 110, 120, 250, 251, 252, 253 }, null, null },
        { "palette+tRNS", 3, new byte[] { 0, 1, 2, 1 }, new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255 }, new byte[] { 128 } },
    };

    /// <summary>
    /// Works out the RGBA bytes directly from the samples, without the decoder, as the answer to
    /// compare with. Row order needs no change, because the samples and RawData both start at the
    /// top.
    /// </summary>
    private static byte[] Expected(int type, byte[] raw, byte[]? palette, byte[]? alpha)
    {
        var rgba = new List<byte>();
        // The number of samples per pixel, used as the loop's step; a palette pixel is a single
        // index.
        int ch = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        for (int i = 0; i < raw.Length; i += ch)
        {
            switch (type)
            {
                case 0: rgba.AddRange(new[] { raw[i], raw[i], raw[i], (byte)255 }); break;
                case 4: rgba.AddRange(new[] { raw[i], raw[i], raw[i], raw[i + 1] }); break;
                case 2: rgba.AddRange(new[] { raw[i], raw[i + 1], raw[i + 2], (byte)255 }); break;
                case 6: rgba.AddRange(raw.AsSpan(i, 4).ToArray()); break;
                case 3:
                    // With the data above, index 0 gives (255, 0, 0, 128). Index 1 lies past the
                    // one-byte alpha table and gives (0, 255, 0, 255).
                    int k = raw[i];
                    rgba.AddRange(new[] { palette![k * 3], palette[k * 3 + 1], palette[k * 3 + 2], k < alpha!.Length ? alpha[k] : (byte)255 });
                    break;
            }
        }
        return rgba.ToArray();
    }

    [Theory]
    [MemberData(nameof(ColourTypes))]
    public void Decodes_every_colour_type_through_every_row_filter(string name, int type, byte[] raw, byte[]? palette, byte[]? alpha)
    {
        // PNG defines row filters 0 to 4. They change how rows are stored, not the pixels, so the
        // expected bytes are the same on each turn.
        for (int filter = 0; filter <= 4; filter++)
        {
            var png = PngFixtures.Build(2, 2, type, raw, filter, palette, alpha);
            var tex = new Texture2D(1, 1);
            Assert.True(tex.LoadImage(png), $"{name} filter {filter}");
            Assert.Equal(Expected(type, raw, palette, alpha), tex.RawData.ToArray());
        }
    }

    [Fact]
    public void An_interlaced_picture_reads_the_same_as_the_plain_one_through_every_row_filter()
    {
        // 9x5 reaches every one of the seven passes, including the partly filled last column.
        var raw = Checker(9, 5).RawData.ToArray();
        for (int filter = 0; filter <= 4; filter++)
        {
            // A new texture for each filter, so pixels left from the previous turn cannot make a
            // failed load look right.
            var tex = new Texture2D(1, 1);
            Assert.True(tex.LoadImage(PngFixtures.Build(9, 5, 6, raw, filter, interlace: 1)), $"filter {filter}");
            Assert.Equal(raw, tex.RawData.ToArray());
        }
    }

    [Fact]
    public void Unreadable_files_are_refused_and_leave_the_texture_as_it_was()
    {
        // A valid picture to cut down. PNG's closing chunk takes 12 bytes, so removing 20 also
        // damages the chunk before it.
        var good = PngFixtures.Build(2, 2, 0, new byte[] { 1, 2, 3, 4 }, 0);
        var bmp = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteBmp(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, 2, 2, StbImageWriteSharp.ColorComponents.RedGreenBlue, bmp);
        var cases = new Dictionary<string, byte[]>
        {
            ["not a png"] = "hello, world"u8.ToArray(),
            ["truncated"] = good[..(good.Length - 20)],
            ["only the signature"] = good[..8],
            ["a header and no pixel data"] = PngFixtures.HeaderOnly(2, 2),
            ["a zero size"] = PngFixtures.HeaderOnly(0, 4),
            // The reader would decode it, but the game's pictures are PNG files and nothing else is let in.
            ["a BMP picture"] = bmp.ToArray(),
            ["empty"] = Array.Empty<byte>(),
        };
        foreach (var (name, bytes) in cases)
        {
            // The 3x1 size, the white pixel and the version together reveal a load that resized,
            // cleared or marked the texture before giving up.
            var tex = new Texture2D(3, 1);
            tex.SetPixel(1, 0, Color.White);
            int version = tex.Version;
            Assert.False(tex.LoadImage(bytes), name);
            Assert.Equal((3, 1, version), (tex.Width, tex.Height, tex.Version));
            Assert.Equal(Color.White, tex.GetPixel(1, 0));
            // The same bytes go through the second way in, which reports failure by returning null
            // with a message instead of false.
            Assert.Null(Texture2D.FromPng(bytes, out var error));
            Assert.False(string.IsNullOrEmpty(error), name);
        }
    }

    [Fact]
    public void A_palette_index_past_the_palette_reads_as_transparent_black_not_as_stray_memory()
    {
        var tex = new Texture2D(1, 1);
        // The palette holds one colour, so index 5 would start at byte 15 of a 3-byte table. The
        // first pixel is opaque because no palette alpha is given.
        Assert.True(tex.LoadImage(PngFixtures.Build(2, 1, 3, new byte[] { 0, 5 }, 0, new byte[] { 1, 2, 3 })));
        Assert.Equal(new byte[] { 1, 2, 3, 255, 0, 0, 0, 0 }, tex.RawData.ToArray());
    }

    [Fact]
    public void The_size_comes_from_the_header_and_an_oversized_picture_is_refused_before_its_pixels_are_made()
    {
        // A side of 100,000 is accepted here: reading the size needs no pixel data, and the
        // picture has only 300,000 pixels.
        Assert.True(Texture2D.TryReadPngSize(PngFixtures.HeaderOnly(100_000, 3), out int w, out int h, out var error));
        Assert.Equal((100_000, 3, null), (w, h, error));
        Assert.True(Texture2D.TryReadPngSize(Checker(7, 4).EncodeToPNG(), out w, out h, out _));
        Assert.Equal((7, 4), (w, h));
        Assert.False(Texture2D.TryReadPngSize("GIF89a...."u8.ToArray(), out _, out _, out error));
        Assert.Equal("not a PNG file", error);

        // 8193 x 8193 is just over the cap: decoding it would take 268 MB.
        var huge = PngFixtures.HeaderOnly(8193, 8193);
        // Read after the fixture is built, so only the refusal is measured. The counter covers the
        // current thread, and the allowance is 1 MiB against the 268 MB a decoded picture would
        // take.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(Texture2D.FromPng(huge, out error));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "the refusal allocated the picture");
        Assert.Equal("unsupported size 8193x8193", error);
    }

    [Fact]
    public void Pixel_blocks_read_and_write_from_the_bottom_row_up_and_apply_bumps_the_version()
    {
        var tex = Checker(4, 4);
        var block = tex.GetPixels(1, 2, 2, 2);
        // Within a block, pixels run left to right and then upwards, starting at its lower-left
        // corner.
        Assert.Equal(new[] { tex.GetPixel(1, 2), tex.GetPixel(2, 2), tex.GetPixel(1, 3), tex.GetPixel(2, 3) }, block);

        var target = new Texture2D(2, 2);
        int before = target.Version;
        target.SetPixels(block);
        // Writing pixels leaves the version alone; only Apply raises it, by one.
        Assert.Equal(before, target.Version);
        target.Apply();
        Assert.Equal(before + 1, target.Version);
        // The last pixel of the block, taken from (2, 3), lands in the top-right corner of the 2x2
        // target.
        Assert.Equal(tex.GetPixel(2, 3), target.GetPixel(1, 1));
        // Columns 3 and 4 are asked of a texture 4 wide, so the block sticks out and is refused
        // rather than clipped.
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.GetPixels(3, 3, 2, 2));
    }

    [Fact]
    public void Resources_read_pictures_of_a_folder_as_sprites_of_100_pixels_per_unit_pivot_centre()
    {
        var root = Path.Combine(Path.GetTempPath(), "blockwalk-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Tiles"));
        try
        {
            // Written before "a" so that the name order expected below does not simply follow the
            // order of creation.
            File.WriteAllBytes(Path.Combine(root, "Tiles", "b.png"), Checker(50, 20).EncodeToPNG());
            File.WriteAllBytes(Path.Combine(root, "Tiles", "a.png"), Checker(2, 2).EncodeToPNG());
            File.WriteAllText(Path.Combine(root, "Tiles", "notes.xml"), "<x/>");
            File.WriteAllText(Path.Combine(root, "Tiles", "broken.png"), "not a picture");
            using var host = new HeadlessHost(new RuntimeOptions { ResourcesRoot = root }).Enter();

            var sprite = Resources.Load<Sprite>("Tiles/b")!;
            // 50x20 pixels at 100 pixels per unit make 0.5 by 0.2 units.
            Assert.Equal(new Vector2(0.5f, 0.2f), sprite.Size);
            Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
            Assert.Equal("b", sprite.Name);
            // The sprite and a direct load share one texture object, so the file does not produce
            // two copies.
            Assert.Same(Resources.Load<Texture2D>("Tiles/b"), sprite.Texture);

            var all = Resources.LoadAll<Sprite>("Tiles");
            // The XML file is passed over, and the broken picture is left out of the result
            // without stopping the others from loading.
            Assert.Equal(new[] { "a", "b" }, all.Select(s => s.Name));
            Assert.Contains(host.Log.Errors, e => e.Contains("Tiles/broken"));
            // A missing picture is named once, however often it is asked for.
            Assert.Null(Resources.Load<Texture2D>("Tiles/missing"));
            Assert.Null(Resources.Load<Sprite>("Tiles/missing"));
            // Comparing the whole list also shows that the broken picture was logged as an error
            // and not as a warning.
            Assert.Equal(new[] { "Picture 'Tiles/missing' is missing" }, host.Log.Warnings);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
