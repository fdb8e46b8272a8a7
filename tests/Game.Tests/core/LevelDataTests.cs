/*
 * Checks how LevelData is written as XML, read back and refused. Each test gets its own temporary
 * resources folder and a headless host rooted in it; WriteLevel puts documents in the Levels
 * folder, and Load, LoadFile or Parse reads them. A refused level comes back as null with an error
 * in the host's log instead of an exception, so the tests look at both the result and the log. The
 * host is closed before the folder is deleted.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Tests.Core;

public class LevelDataTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so tests running side by side never
    /// see each other's levels.
    /// </summary>
    private readonly string resources = Path.Combine(Path.GetTempPath(), "bw-levels-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public LevelDataTests()
    {
        // File.WriteAllText does not create folders, so Levels must exist before the first
        // WriteLevel.
        Directory.CreateDirectory(Path.Combine(resources, "Levels"));
        // Both roots are the same folder, so a level found by name through Load and a relative
        // path given to Save or LoadFile end up in the same place.
        host = new HeadlessHost(new RuntimeOptions { ResourcesRoot = resources, DataPath = resources }).Enter();
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(resources, true);
    }

    private void WriteLevel(string name, string text) => File.WriteAllText(Path.Combine(resources, "Levels", name + ".xml"), text);

    /// <summary>
    /// Has to stay in step with SampleDocument, value for value. It includes a negative coordinate,
    /// two block types and a piece name with its extension, all of which must be written unchanged.
    /// </summary>
    private static LevelData Sample() => new()
    {
        positionCharacter = new SerializableVector2(0, 3),
        positionEnd = new SerializableVector2(7, 2),
        nbColumns = 8,
        nbLines = 5,
        blocks = new[]
        {
            new SimplePiece { position = new SerializableVector2(1, 4), orientation = 0, type = PuzzlePieceProperty.BlockType.Block },
            new SimplePiece { position = new SerializableVector2(2, -1), orientation = 3, type = PuzzlePieceProperty.BlockType.Stairs },
        },
        inventory = new[]
        {
            new PuzzlePiece { gameObjectName = "Blockx2.prefab", orientation = 1, isReverseH = true, isReverseV = false, quantity = 3 },
        },
    };

    /// <summary>
    /// The text is compared whole, so element order, the two-space indent and the missing newline
    /// at the end are all part of the stored format.
    /// </summary>
    private const string SampleDocument =
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" +
        "<LevelData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n" +
        "  <positionCharacter>\n    <x>0</x>\n    <y>3</y>\n  </positionCharacter>\n" +
        "  <positionEnd>\n    <x>7</x>\n    <y>2</y>\n  </positionEnd>\n" +
        "  <nbColumns>8</nbColumns>\n  <nbLines>5</nbLines>\n" +
        "  <blocks>\n" +
        "    <SimplePiece>\n      <position>\n        <x>1</x>\n        <y>4</y>\n      </position>\n      <orientation>0</orientation>\n      <type>Block</type>\n    </SimplePiece>\n" +
        "    <SimplePiece>\n      <position>\n        <x>2</x>\n        <y>-1</y>\n      </position>\n      <orientation>3</orientation>\n      <type>Stairs</type>\n    </SimplePiece>\n" +
        "  </blocks>\n" +
        "  <inventory>\n" +
        "    <PuzzlePiece>\n      <gameObjectName>Blockx2.prefab</gameObjectName>\n      <orientation>1</orientation>\n      <isReverseH>true</isReverseH>\n      <isReverseV>false</isReverseV>\n      <quantity>3</quantity>\n    </PuzzlePiece>\n" +
        "  </inventory>\n" +
        "</LevelData>";

    [Fact]
    public void Save_writes_exactly_the_stored_document_structure()
    {
        Sample().Save("Levels/written.xml");
        var bytes = File.ReadAllBytes(Path.Combine(resources, "Levels", "written.xml"));
        // Looked for in the raw bytes because File.ReadAllText drops a byte-order mark silently;
        // 0xEF is the first byte of the UTF-8 one.
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        // Line ends are brought to \n so that the comparison does not depend on the platform's
        // newline.
        Assert.Equal(SampleDocument, File.ReadAllText(Path.Combine(resources, "Levels", "written.xml")).Replace("\r\n", "\n"));
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(-1f, "-1")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(3.4028235e38f, "3.4028235E+38")]
    public void Floats_use_the_shortest_invariant_form_that_reads_back(float value, string text)
    {
        // French writes 0.1 as "0,1", so a conversion that followed the current culture would
        // show. The old culture is put back in the finally block, as the thread may go on to run
        // other tests.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
        try
        {
            var level = new LevelData { positionEnd = new SerializableVector2(value, 0) };
            var xml = level.ToXml();
            Assert.Contains($"<x>{text}</x>", xml);
            // A whole number reads back as a cell; a fraction is refused, named as it was written.
            var back = LevelData.Parse(xml, "t");
            // 3.4028235e38 counts as whole, because floats of that size have no fractional part.
            // So -1 and the largest float are read back, while 0.1 and 1e-7 take the refusal
            // branch.
            if (float.IsInteger(value)) Assert.Equal(value, back!.positionEnd.x);
            else
            {
                Assert.Null(back);
                Assert.Contains($"the end cell ({text}, 0) is not on whole numbers", Assert.Single(host.Log.Errors));
            }
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Empty_arrays_are_empty_elements_and_absent_ones_are_not_written()
    {
        // An empty array and a null one must stay distinct through the round trip: blocks is empty
        // and comes back empty, inventory is null and comes back null.
        var xml = new LevelData { blocks = Array.Empty<SimplePiece>() }.ToXml();
        Assert.Contains("<blocks />", xml);
        Assert.DoesNotContain("inventory", xml);
        var back = LevelData.Parse(xml, "t")!;
        Assert.Empty(back.blocks!);
        Assert.Null(back.inventory);
    }

    [Fact]
    public void A_hand_written_document_with_reordered_unknown_and_absent_elements_reads_back()
    {
        // The raw string strips the indentation of its closing quotes, which puts the XML
        // declaration at the very start of the text, the one place where XML allows it.
        WriteLevel("hand", """
            <?xml version="1.0"?>
            <LevelData xmlns:xsd="http://www.w3.org/2001/XMLSchema" xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" editor="v2">
              <author>Someone</author>
              <inventory>
                <PuzzlePiece><quantity>2</quantity><gameObjectName>Blockx1</gameObjectName><colour>red</colour></PuzzlePiece>
              </inventory>
              <positionEnd><y>1</y><x>6</x></positionEnd>
              <blocks>
                <SimplePiece><type>End</type><position><y>3</y><x>2</x></position></SimplePiece>
              </blocks>
              <nbColumns>12</nbColumns>
            </LevelData>
            """);
        var level = LevelData.Load("Resources/Levels/hand.xml")!;
        Assert.NotNull(level);
        Assert.Equal(new SerializableVector2(6, 1), level.positionEnd);
        // Absent elements leave their defaults: no positionCharacter gives (0, 0), and nbLines and
        // orientation stay 0. The unknown author, colour and editor are passed over without an
        // error.
        Assert.Equal(new SerializableVector2(0, 0), level.positionCharacter);
        Assert.Equal(12, level.nbColumns);
        Assert.Equal(0, level.nbLines);
        var block = Assert.Single(level.blocks!);
        Assert.Equal(PuzzlePieceProperty.BlockType.End, block.type);
        Assert.Equal(0, block.orientation);
        Assert.Equal(new SerializableVector2(2, 3), block.position);
        var piece = Assert.Single(level.inventory!);
        Assert.Equal("Blockx1", piece.gameObjectName);
        Assert.Equal(2, piece.quantity);
        Assert.False(piece.isReverseH);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Load_uses_only_the_last_part_of_the_path_without_its_extension()
    {
        // All three paths below come down to the name W1_L2_Hard: the folder is ignored, and so is
        // the extension, even .txt.
        WriteLevel("W1_L2_Hard", Sample().ToXml());
        var a = LevelData.Load("Resources/Levels/W1_L2_Hard.xml");
        var b = LevelData.Load("elsewhere/W1_L2_Hard.xml");
        var c = LevelData.Load("W1_L2_Hard.txt");
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotNull(c);
        Assert.Equal(3, a!.inventory![0].quantity);
    }

    [Theory]
    [InlineData("Resources/Levels/missing.xml", "missing")]
    [InlineData("Resources/Levels/abc", "abc")]
    [InlineData("Resources/Levels/broken.xml", "broken")]
    [InlineData("Resources/Levels/wrongroot.xml", "wrongroot")]
    public void A_missing_short_malformed_or_foreign_level_gives_no_level_and_an_error_naming_it(string path, string name)
    {
        // Both bad files are written in each case, though at most one is asked for; the single
        // error therefore also shows that the other was left alone. The first has a mismatched end
        // tag, the second is well formed but has a foreign root.
        WriteLevel("broken", "<LevelData><nbColumns>8</nbCol");
        WriteLevel("wrongroot", "<ProfileData><name>x</name></ProfileData>");
        Assert.Null(LevelData.Load(path));
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains(name, error);
    }

    [Fact]
    public void A_level_cannot_make_the_game_read_another_file()
    {
        // If the entity were expanded, the text of this file would become the block's type. The
        // last check covers all log lines and not just errors, since a message quoting the bad
        // value would reveal it too.
        var secret = Path.Combine(resources, "secret.txt");
        File.WriteAllText(secret, "TOP-SECRET");
        WriteLevel("entity", $"""
            <?xml version="1.0"?>
            <!DOCTYPE LevelData [ <!ENTITY leak SYSTEM "file://{secret}"> ]>
            <LevelData><blocks><SimplePiece><type>&leak;</type></SimplePiece></blocks></LevelData>
            """);
        // Each level repeats the one before ten times: a is 10 characters, b 100 and c 1000.
        WriteLevel("bomb", """
            <?xml version="1.0"?>
            <!DOCTYPE LevelData [ <!ENTITY a "aaaaaaaaaa"> <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"> <!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;"> ]>
            <LevelData><nbColumns>&c;</nbColumns></LevelData>
            """);
        Assert.Null(LevelData.Load("Resources/Levels/entity.xml"));
        Assert.Null(LevelData.Load("Resources/Levels/bomb.xml"));
        Assert.Equal(2, host.Log.Errors.Count());
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains("TOP-SECRET"));
    }

    [Fact]
    public void A_level_name_cannot_climb_out_of_the_resources()
    {
        // This is a valid level one folder above Levels, so a null below comes from the path and
        // not from the content, as the LoadFile call confirms.
        File.WriteAllText(Path.Combine(resources, "outside.xml"), Sample().ToXml());
        Assert.Null(LevelData.Load("Resources/Levels/../outside.xml"));
        Assert.Null(LevelData.Load("Resources/Levels/..\\outside.xml"));
        Assert.NotNull(LevelData.LoadFile("outside.xml")); // the editing tools' way does read it
    }

    /// <summary>
    /// Names count from 1 while the log counts entries from 0, so the second quantity belongs to
    /// entry 1, 'Blockx2'.
    /// </summary>
    private static string Inventory(params int[] quantities) =>
        new LevelData
        {
            inventory = quantities.Select((q, i) => new PuzzlePiece { gameObjectName = "Blockx" + (i + 1), quantity = q }).ToArray(),
        }.ToXml();

    /// <summary>
    /// The limit is on the sum: 10 loads, while 11 is refused whether it comes from one entry or
    /// from 6 + 5. Two entries of int.MaxValue must be reported as 4294967294, which needs a sum
    /// wider than int; in int it would wrap to -2. A negative quantity alone gives a warning and
    /// the level still loads. 99999999999 does not fit an int, so there the reading itself fails.
    /// </summary>
    public static TheoryData<string, string?, string?> Inventories => new()
    {
        // level document, fragment of the one error (null: the level loads), fragment of the one warning
        { Inventory(10), null, null },
        { Inventory(4, 0, 6), null, null },
        { Inventory(), null, null },
        { Inventory(11), "holds 11 pieces, more than the 10 slots of the strip", null },
        { Inventory(6, 5), "holds 11 pieces, more than the 10 slots of the strip", null },
        { Inventory(10000), "holds 10000 pieces", null },
        { Inventory(int.MaxValue), "holds 2147483647 pieces", null },
        { Inventory(int.MaxValue, int.MaxValue), "holds 4294967294 pieces", null },
        { Inventory(3, -1), null, "inventory entry 1 ('Blockx2') has a negative quantity (-1) and puts no piece" },
        { Inventory(int.MinValue), null, "entry 0 ('Blockx1') has a negative quantity (-2147483648)" },
        // an entry of fewer than none takes nothing off the others' count
        { Inventory(11, -5), "holds 11 pieces", null },
        { Inventory(1).Replace("<quantity>1</quantity>", "<quantity>99999999999</quantity>"), "could not be read", null },
    };

    [Theory]
    [MemberData(nameof(Inventories))]
    public void A_level_whose_pieces_cannot_fit_the_strip_is_refused_with_one_line_naming_it(string document, string? error, string? warning)
    {
        WriteLevel("pieces", document);
        var level = LevelData.Load("Resources/Levels/pieces.xml");
        if (error is null)
        {
            Assert.NotNull(level);
            Assert.Empty(host.Log.Errors);
            // Log.Lines holds warnings as well as errors, so an empty list means nothing at all
            // was said; a single line with no errors means a warning.
            if (warning is null) Assert.Empty(host.Log.Lines);
            else Assert.Contains(warning, Assert.Single(host.Log.Lines).Text);
            return;
        }
        Assert.Null(level);
        var line = Assert.Single(host.Log.Errors);
        Assert.Contains("Level 'pieces'", line);
        Assert.Contains(error, line);
    }

    // Turned a quarter, the three-cell staircases would fill cells other than the ones they are drawn in.
    [Theory]
    [InlineData("Blockx3_Escalier", 0, true)]
    [InlineData("Blockx3_Escalier", 2, true)]
    [InlineData("Blockx3_Escalier_Reverse", 0, true)]
    [InlineData("Blockx3_Escalier_Reverse.prefab", 2, true)]
    [InlineData("Blockx3_Escalier", 1, false)]
    [InlineData("Blockx3_Escalier", 3, false)]
    [InlineData("Blockx3_Escalier_Reverse", -1, false)]
    [InlineData("Blockx2_Escalier", 0, false)]
    [InlineData("Blockx3", 2, false)]
    public void A_staircase_turned_where_it_is_drawn_elsewhere_is_refused_with_one_line(string piece, int orientation, bool refused)
    {
        // A quantity of 1 keeps the strip limit out of play, so the refusal can only be about the
        // turn. For the two three-cell staircases the even orientations are refused and the odd
        // ones load, -1 included; a .prefab ending changes nothing, and the error repeats name and
        // orientation as given.
        WriteLevel("turned", new LevelData
        {
            inventory = new[] { new PuzzlePiece { gameObjectName = piece, orientation = orientation, quantity = 1 } },
        }.ToXml());
        var level = LevelData.Load("Resources/Levels/turned.xml");
        if (!refused)
        {
            Assert.NotNull(level);
            Assert.Empty(host.Log.Lines);
            return;
        }
        Assert.Null(level);
        var line = Assert.Single(host.Log.Errors);
        Assert.Contains("Level 'turned' is refused: piece '" + piece + "' at orientation " + orientation, line);
    }

    /// <summary>
    /// Opening a fifo for reading normally waits for a writer, and /dev/zero never ends, so such
    /// files have to be refused before they are read.
    /// </summary>
    public static TheoryData<string, string> HostileFiles => new()
    {
        // what stands under the level's name, fragment of the one error
        { "fifo", "is refused: it is not a plain file" },
        { "link to a fifo", "is refused: it is not a plain file" },
        { "link to a device", "is refused: it is not a plain file" },
        { "2 GiB sparse file", "is refused: it is 2147483648 bytes, more than the 256 KiB allowed" },
        { "folder", "not found" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_level_file_that_is_not_a_plain_small_file_gives_no_level_and_one_line_without_waiting(string kind, string error)
    {
        var file = Path.Combine(resources, "Levels", "odd.xml");
        var fifo = Path.Combine(resources, "pipe");
        // Uses the mkfifo command, and another case needs /dev/zero, so this test expects a
        // Unix-like system.
        void MakeFifo(string at)
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { at })!;
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        switch (kind)
        {
            // Here the level file itself is the pipe, so fifo is pointed at it for the release
            // code further down.
            case "fifo": MakeFifo(file); fifo = file; break;
            case "link to a fifo": MakeFifo(fifo); File.CreateSymbolicLink(file, fifo); break;
            case "link to a device": File.CreateSymbolicLink(file, "/dev/zero"); break;
            // SetLength gives the file its size without writing data. The L matters: 2 << 30 in
            // int would overflow to a negative length, while 2L << 30 is 2147483648.
            case "2 GiB sparse file": using (var f = File.Create(file)) f.SetLength(2L << 30); break;
            case "folder": Directory.CreateDirectory(file); break;
        }

        LevelData? inGame = null, inTools = null;
        // Reading happens on a thread of its own so that a read that blocks fails the test instead
        // of hanging it; as a background thread it cannot keep the process alive either.
        var reading = new Thread(() =>
        {
            // Entered again because the constructor entered the host on a different thread from
            // this one.
            host.Enter();
            inGame = LevelData.Load("Resources/Levels/odd.xml");
            inTools = LevelData.LoadFile("Levels/odd.xml");
        }) { IsBackground = true };
        reading.Start();
        if (!reading.Join(TimeSpan.FromSeconds(60)))
        {
            // Opening the pipe for writing and closing it frees a reader stuck waiting for a
            // writer, so the thread can finish before the folder is deleted.
            if (File.Exists(fifo)) using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("reading '" + kind + "' blocked");
        }

        Assert.Null(inGame);
        Assert.Null(inTools);
        var errors = host.Log.Errors.ToArray();
        // One error per call, in call order: Load names the level, LoadFile names the path it was
        // given.
        Assert.Equal(2, errors.Length);
        Assert.Contains("Level 'odd'", errors[0]);
        Assert.Contains(error, errors[0]);
        Assert.Contains("Level file 'Levels/odd.xml'", errors[1]);
    }
}
