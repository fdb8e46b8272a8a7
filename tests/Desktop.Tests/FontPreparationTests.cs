using System.Runtime.InteropServices;
using Blockwalk.Engine.Desktop;
using Raylib_cs;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// The rounded face rasterised on a worker before the window exists gives the very glyphs raylib's own font
/// loader gives (which needs no window either for everything but the texture): same characters, metrics,
/// places in the atlas and pixels.
/// </summary>
public class FontPreparationTests
{
    private static string Resources => Path.Combine(AppContext.BaseDirectory, "Resources");

    [Fact]
    public void The_face_prepared_on_a_worker_has_the_glyphs_of_raylibs_own_loader()
    {
        PreparedFonts? made = null;
        var worker = new Thread(() => made = FontLibrary.Prepare(Resources));
        worker.Start();
        worker.Join();
        using var prepared = made!;
        var face = Assert.Single(prepared.Faces);
        Assert.True(face.Ready);
        Assert.Equal("Rounded.ttf", Path.GetFileName(face.Path));
        // The CJK face waits for a text that needs it, with the CJK characters of the texts.
        Assert.Equal("CJK.ttf", Path.GetFileName(prepared.DeferredPath));
        Assert.Contains(0x3042, prepared.DeferredCodepoints!); // あ
        Assert.Contains(0x4E2D, prepared.DeferredCodepoints!); // 中, from the Chinese texts

        var codepoints = face.Codepoints;
        Assert.Contains('é', codepoints);
        Assert.Contains('Ж', codepoints);
        Assert.DoesNotContain(0x4E2D, codepoints);
        var own = Raylib.LoadFontEx(face.Path, FontLibrary.BaseSize, codepoints, codepoints.Length);
        try
        {
            int count = face.Count;
            Assert.Equal(own.GlyphCount, count);
            Assert.Equal(codepoints.Length, count);
            int differing = 0;
            for (int i = 0; i < count; i++)
            {
                var (a, place) = OwnGlyph(own, i);
                var b = face.Glyph(i);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal(place, face.Place(i));
                Assert.Equal((a.Image.Width, a.Image.Height, a.Image.Format), (b.Image.Width, b.Image.Height, b.Image.Format));
                if (!Pixels(a.Image).SequenceEqual(Pixels(b.Image))) differing++;
            }
            Assert.Equal(0, differing);
        }
        finally
        {
            Raylib.UnloadFont(own);
        }
    }

    [Fact]
    public void Without_the_rounded_face_the_cjk_face_is_prepared_at_once()
    {
        var root = Directory.CreateTempSubdirectory("blockwalk-fonts-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Fonts"));
            File.Copy(Path.Combine(Resources, "Fonts", "CJK.ttf"), Path.Combine(root, "Fonts", "CJK.ttf"));
            File.WriteAllText(Path.Combine(root, "Japanese.txt"), "あいう\n");
            using var prepared = FontLibrary.Prepare(root);
            Assert.Null(prepared.DeferredPath);
            Assert.Equal(new[] { false, true }, prepared.Faces.Select(f => f.Ready));
            Assert.Equal(new[] { "Rounded.ttf", "CJK.ttf" }, prepared.Faces.Select(f => Path.GetFileName(f.Path)));
            Assert.False(prepared.Faces[0].Exists);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    // Glyphs taller than raylib's packer allows for so few (63 to 73 pixels where its atlas of one glyph has 60 rows
    // below its padding): a name typed letter by letter asks for its new letters one at a time.
    [InlineData("ή", "Rounded.ttf")]
    [InlineData("Ǻ", "Rounded.ttf")]
    [InlineData("Ởg", "Rounded.ttf")]
    [InlineData("翔", "CJK.ttf")]
    // A long pasted name: more than one row.
    [InlineData("ΑΒΓΔΕΖΗΘΙΚΛΜΝΞΟΠΡΣΤΥΦΧΨΩαβγδεζηθικλμνξοπρστυφχψωάέήίόύώ", "Rounded.ttf")]
    public unsafe void A_few_glyphs_packed_on_their_own_lie_inside_their_atlas_with_their_own_pixels(string text, string file)
    {
        var path = Path.Combine(Resources, "Fonts", file);
        var codepoints = new SortedSet<int>(text.EnumerateRunes().Select(r => r.Value));
        using var face = RasterisedFace.Make(path, codepoints, ownAtlas: true);
        Assert.Equal(codepoints.Count, face.Count);
        var (width, height) = face.AtlasSize;
        var own = codepoints.ToArray();
        var data = File.ReadAllBytes(path);
        GlyphInfo* raw;
        fixed (byte* d = data)
        fixed (int* c = own)
            raw = Raylib.LoadFontData(d, data.Length, FontLibrary.BaseSize, c, own.Length, FontType.Default);
        int rawCount = own.Length;
        try
        {
            for (int i = 0; i < face.Count; i++)
            {
                var place = face.Place(i);
                Assert.True(place.X >= 0 && place.Y >= 0 && place.X + place.Width <= width && place.Y + place.Height <= height,
                    $"U+{own[i]:X4} at {place.X},{place.Y} size {place.Width}x{place.Height} in a {width}x{height} atlas");
                var glyph = face.Glyph(i);
                var rasterised = raw[i].Image;
                Assert.True(rasterised.Height > 0);
                Assert.Equal((rasterised.Width, rasterised.Height), (glyph.Image.Width, glyph.Image.Height));
                // The atlas keeps the coverage in its alpha channel.
                var alpha = Pixels(glyph.Image).Where((_, k) => k % 2 == 1);
                Assert.Equal(Pixels(rasterised), alpha);
            }
        }
        finally
        {
            Raylib.UnloadFontData(raw, rawCount);
        }
    }

    private static unsafe (GlyphInfo Glyph, Rectangle Place) OwnGlyph(Font font, int i) => (font.Glyphs[i], font.Recs[i]);

    private static unsafe byte[] Pixels(Image image)
    {
        int bytes = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
        var copy = new byte[bytes];
        Marshal.Copy((IntPtr)image.Data, copy, 0, bytes);
        return copy;
    }
}
