/*
 * Pins down how CSVParsor turns text into rows of cells, and which paths ReadFile answers with
 * null instead of a reader. The parsing tests feed strings straight to ReadDatas; the file tests
 * build their inputs in a temporary folder that a finally block removes.
 */
using System.Text;
using Blockwalk.Game.Localisation;

namespace Blockwalk.Game.Tests.Localisation;

public sealed class CSVParsorTests
{
    /// <summary>
    /// Rows end at a line feed only, so a carriage return stays in the last cell, and a line
    /// holding just that still counts as a row while an empty line is dropped. Commas split even
    /// between quotes. Quotes are stripped from the two ends of a cell but kept inside it or behind
    /// a space: "a"b""" gives a"b.
    /// </summary>
    public static TheoryData<string, string[][]> Texts => new()
    {
        { "a,b\n\nc,d\n", new[] { new[] { "a", "b" }, new[] { "c", "d" } } },
        { "a,,b\na,\n,", new[] { new[] { "a", "", "b" }, new[] { "a", "" }, new[] { "", "" } } },
        { "\"x, y\",z", new[] { new[] { "x", " y", "z" } } },
        { "\"\"\"\",\"a\"b\"\"\"", new[] { new[] { "", "a\"b" } } },
        { "a,b\r\nc\r\n", new[] { new[] { "a", "b\r" }, new[] { "c\r" } } },
        { "a\r\n\r\nb", new[] { new[] { "a\r" }, new[] { "\r" }, new[] { "b" } } },
        { "  \n\t", new[] { new[] { "  " }, new[] { "\t" } } },
        { " \"a\" , b", new[] { new[] { " \"a\" ", " b" } } },
        { "single", new[] { new[] { "single" } } },
        { "", Array.Empty<string[]>() },
        { "\n\n\n", Array.Empty<string[]>() },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_parses_into_rows_of_cells(string csv, string[][] rows)
    {
        var parsor = new CSVParsor();
        parsor.ReadDatas(csv);
        Assert.Equal(rows, parsor.datas);
        Assert.Equal(",", parsor.separator);
    }

    [Fact]
    public void A_second_parse_replaces_the_rows_of_the_first()
    {
        var parsor = new CSVParsor();
        parsor.ReadDatas("a,b\nc");
        // Keeps the first list itself, so the count of 2 at the end proves that the second parse
        // made a new list and did not clear this one.
        var first = parsor.datas;
        parsor.ReadDatas("x");
        Assert.Equal(new[] { new[] { "x" } }, parsor.datas);
        Assert.Equal(2, first.Count);
    }

    [Fact]
    public void A_file_is_read_as_utf8_and_its_byte_order_mark_is_not_text()
    {
        var dir = Directory.CreateTempSubdirectory("blockwalk-csv-");
        try
        {
            var withBom = Path.Combine(dir.FullName, "bom.csv");
            // UTF8Encoding(true) makes WriteAllText put the byte order mark in front, which must
            // not turn up in the first cell.
            File.WriteAllText(withBom, "é,ü\n", new UTF8Encoding(true));
            Assert.Equal(new[] { new[] { "é", "ü" } }, CSVParsor.ReadFile(withBom)!.datas);

            var utf16 = Path.Combine(dir.FullName, "utf16.csv");
            // Encoding.Unicode writes UTF-16 with its own mark, and the text must still come out
            // right.
            File.WriteAllText(utf16, "a,b", Encoding.Unicode);
            Assert.Equal(new[] { new[] { "a", "b" } }, CSVParsor.ReadFile(utf16)!.datas);

            Assert.Null(CSVParsor.ReadFile(Path.Combine(dir.FullName, "missing.csv")));
            Assert.Null(CSVParsor.ReadFile(dir.FullName));
            Assert.Null(CSVParsor.ReadFile(""));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_fifo_or_a_huge_file_gives_no_reader_without_waiting_on_it()
    {
        var dir = Directory.CreateTempSubdirectory("blockwalk-csv-");
        var fifo = Path.Combine(dir.FullName, "pipe.csv");
        var huge = Path.Combine(dir.FullName, "huge.csv");
        try
        {
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { fifo })!)
            {
                mkfifo.WaitForExit();
                Assert.Equal(0, mkfifo.ExitCode);
            }
            // Setting the length gives 3 GiB without writing any data. The L suffix matters, since
            // 3 << 30 overflows an int.
            using (var f = File.Create(huge)) f.SetLength(3L << 30);
            // Both start as non-null, so the null checks at the end can pass only if ReadFile
            // really returned null.
            CSVParsor? fromFifo = new(), fromHuge = new();
            // Opening a FIFO for reading can block until a writer comes, so the reads run on a
            // background thread, which can't keep the process alive.
            var reading = new Thread(() =>
            {
                fromFifo = CSVParsor.ReadFile(fifo);
                fromHuge = CSVParsor.ReadFile(huge);
            }) { IsBackground = true };
            reading.Start();
            if (!reading.Join(TimeSpan.FromSeconds(60)))
            {
                // Opening the write end releases a reader stuck in its open, so the thread isn't
                // left hanging when the test fails.
                using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
                Assert.Fail("reading the FIFO blocked");
            }
            Assert.Null(fromFifo);
            Assert.Null(fromHuge);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
