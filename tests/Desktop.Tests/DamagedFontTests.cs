/*
 * Makes broken copies of the shipped rounded face in memory and checks two things about each: that
 * FontFileCheck.Problem says what is wrong, and that FontLibrary.Prepare marks the face unusable
 * and readies the CJK face instead. Damage does the breaking. It finds its way with Table, which
 * reads the font's table directory, and Glyphs, which reads glyph places from loca, then
 * overwrites a few big-endian fields. The preparation test lays out a small resource folder under
 * root and runs Prepare on a worker thread with a time limit, so a hang shows as a failure.
 */
using System.Buffers.Binary;
using Blockwalk.Engine.Desktop;

namespace Blockwalk.Desktop.Tests;

/// <summary>
/// Face files that cannot be used: never given to the rasteriser (which trusts every offset in them and
/// wrote outside its memory), never read past a cap or waited on, and the other face takes their texts.
/// </summary>
public sealed class DamagedFontTests : IDisposable
{
    private static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", file);

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has a folder of its own, and Dispose
    /// removes it even when the test fails.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("blockwalk-badfont-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Walks the table directory: the count is at byte 4 and 16-byte records start at byte 12, each
    /// with its tag first, the table's offset at +8 and its length at +12. Offsets count from the
    /// start of the file, so callers index the font with them directly.
    /// </summary>
    private static (int Offset, int Length) Table(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i + 12)));
        throw new InvalidOperationException("no table " + tag);
    }

    // The start and length of each glyph in the glyf table, as the loca table gives them.
    private static List<(int Start, int Length)> Glyphs(byte[] font)
    {
        var (head, _) = Table(font, "head");
        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(head + 50)) == 1;
        var (loca, locaLength) = Table(font, "loca");
        // loca holds one entry more than there are glyphs, the last being the end of the last
        // glyph; hence the range of entries - 1 below.
        int entries = locaLength / (longOffsets ? 4 : 2);
        // The short form stores half the offset, so a stored 50 means byte 100; the long form
        // stores it whole.
        int At(int g) => longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * g)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 2 * g));
        // A glyph without an outline, such as a space, comes out with length 0, so callers filter
        // by length before they patch one.
        return Enumerable.Range(0, entries - 1).Select(g => (At(g), At(g + 1) - At(g))).ToList();
    }

    /// <summary>
    /// Each row pairs a kind known to Damage with a piece of the message expected for it. The last
    /// row is handled by the default case there, so a new row without a case of its own would get
    /// the character map damage.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "random bytes", "not a TrueType font" },
        { "cut in half", "runs past the end" },
        { "a glyph past its table", "'loca' table points outside" },
        { "a glyph made of itself", "made of itself" },
        { "a glyph whose points run past it", "cut short" },
        { "a character map with too many ranges", "character map of format 4" },
    };

    private static byte[] Damage(string kind)
    {
        var font = File.ReadAllBytes(Shipped("Rounded.ttf"));
        var (glyf, glyfLength) = Table(font, "glyf");
        var glyphs = Glyphs(font);
        switch (kind)
        {
            case "random bytes":
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(font);
                return font;
            case "cut in half":
                // The directory at the front survives, so its records still name offsets in the
                // half that is gone.
                return font[..(font.Length / 2)];
            case "a glyph past its table":
            {
                var (head, _) = Table(font, "head");
                var (loca, locaLength) = Table(font, "loca");
                bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(head + 50)) == 1;
                // The last loca entry is moved 400 bytes past the end of glyf; the short form
                // stores half of that sum.
                if (longOffsets) BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + locaLength - 4), (uint)glyfLength + 400);
                else BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + locaLength - 2), (ushort)((glyfLength + 400) / 2));
                return font;
            }
            case "a glyph made of itself":
            {
                // Twenty bytes leave room for the 14 that are written or kept here: the 10-byte
                // glyph header, then the flags and the component's glyph number.
                int g = glyphs.FindIndex(x => x.Length >= 20);
                int at = glyf + glyphs[g].Start;
                // A contour count of -1 makes the glyph a composite. Flags of 0 say that no
                // further component follows, and the single component is glyph g itself, so
                // following it would never end.
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(at), -1);
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at + 10), 0);
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at + 12), (ushort)g);
                return font;
            }
            case "a glyph whose points run past it":
            {
                // The last point of its first contour numbered far beyond what the glyph holds.
                int g = glyphs.FindIndex(x => x.Length >= 20 && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(glyf + x.Start)) == 1);
                // With exactly one contour, this entry also sets the number of points: 60000 asks
                // for 60001 of them.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(glyf + glyphs[g].Start + 10), 60000);
                return font;
            }
            default:
            {
                var (cmap, _) = Table(font, "cmap");
                int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
                for (int i = 0; i < count; i++)
                {
                    // Subtable offsets count from the start of cmap, not of the file. Each format
                    // 4 subtable is patched, so the damage is met whichever of them is looked at.
                    int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + 8 * i + 4));
                    // In format 4 the field at +6 is twice the number of ranges, so 65000 claims
                    // 32500. At 8 bytes a range that is 260,000 bytes, more than the subtable's
                    // 16-bit length can express.
                    if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub)) == 4)
                        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(sub + 6), 65000);
                }
                return font;
            }
        }
    }

    /// <summary>
    /// The counterpart of the damage tests: a check that refused everything would pass those and
    /// fail here.
    /// </summary>
    [Fact]
    public void The_shipped_faces_hold_together()
    {
        foreach (var file in new[] { "Rounded.ttf", "CJK.ttf" })
            Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(Shipped(file))));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_face_is_refused_with_what_is_wrong(string kind, string why)
    {
        var problem = FontFileCheck.Problem(Damage(kind));
        Assert.NotNull(problem);
        Assert.Contains(why, problem);
    }

    // Rasterised as the game does it before its window opens: a damaged rounded face used to end the test run
    // here (heap corruption), a FIFO to hold it for ever and a huge file to be read whole.
    [Theory]
    [InlineData("random bytes", "not a TrueType font")]
    [InlineData("cut in half", "runs past the end")]
    [InlineData("a glyph made of itself", "made of itself")]
    [InlineData("a FIFO", "not a plain file")]
    [InlineData("too large", "more than the 32 MiB allowed")]
    public void Without_a_usable_rounded_face_the_cjk_face_takes_every_text(string kind, string why)
    {
        var fonts = Directory.CreateDirectory(Path.Combine(root, "Fonts")).FullName;
        File.Copy(Shipped("CJK.ttf"), Path.Combine(fonts, "CJK.ttf"));
        var rounded = Path.Combine(fonts, "Rounded.ttf");
        if (kind == "a FIFO")
        {
            // The FIFO has no writer, so a plain open for reading would block; the face has to be
            // turned down by its file type.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", rounded)!;
            Assert.True(mkfifo.WaitForExit(5000) && mkfifo.ExitCode == 0, "no FIFO made");
        }
        else if (kind == "too large")
        {
            using var f = File.Create(rounded);
            // One byte over the cap is the smallest size that must be refused. The length is set
            // without writing any content.
            f.SetLength(FontFileCheck.MaxBytes + 1);
        }
        else File.WriteAllBytes(rounded, Damage(kind));
        // The only text is in Latin letters, which need no CJK face of their own, so that face
        // being ready shows that it took over.
        File.WriteAllText(Path.Combine(root, "English.txt"), "Play\n");

        PreparedFonts? made = null;
        // A background thread does not keep the test process alive if Prepare hangs; the timed
        // Join turns the hang into a failure. Once Join has returned true, made can be read here.
        var worker = new Thread(() => made = FontLibrary.Prepare(root)) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(30000), "the fonts were never prepared");
        using var prepared = made!;
        Assert.Null(prepared.DeferredPath);
        // The faces stay in order, rounded first, and the refused one keeps its place with its
        // Problem set, which is why index 0 is read below.
        Assert.Equal(new[] { false, true }, prepared.Faces.Select(f => f.Ready));
        Assert.Contains(why, prepared.Faces[0].Problem);
    }
}
