/*
 * Checks that BoundedFile reads regular files up to a size cap and refuses everything else with a
 * reason, and that its text reading honours a byte order mark. Cases lists each kind of path with
 * its expected outcome, Make creates that path in a temporary folder, and the theory reads it on a
 * separate thread so that a blocked read cannot hang the run. The constructor creates the folder
 * and Dispose deletes it with all its contents. Several cases need a Unix system with mkfifo,
 * /proc and /dev/zero.
 */
using System.Diagnostics;
using System.Text;

namespace Blockwalk.Engine.Tests.Platform;

public sealed class BoundedFileTests : IDisposable
{
    /// <summary>
    /// The expected refusals in Cases spell out 64 and 65 as text, so they must change along with
    /// this value.
    /// </summary>
    private const long Cap = 64;
    /// <summary>
    /// xUnit creates a new instance for each case, so every case gets a folder of its own and Make
    /// can reuse the same file names.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bw-bounded-" + Guid.NewGuid().ToString("N"));

    public BoundedFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Runs the system's mkfifo program, and a non-zero exit code fails the test here rather than
    /// later in the read.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // Builds the case's file under the folder and gives the path to read.
    private string Make(string kind)
    {
        string P(string name) => Path.Combine(dir, name);
        switch (kind)
        {
            case "plain": File.WriteAllText(P("a.txt"), "hello"); return P("a.txt");
            case "at the cap": File.WriteAllBytes(P("a.txt"), new byte[Cap]); return P("a.txt");
            case "empty": File.WriteAllBytes(P("a.txt"), Array.Empty<byte>()); return P("a.txt");
            case "link chain to plain":
                File.WriteAllText(P("a.txt"), "hello");
                File.CreateSymbolicLink(P("b.txt"), P("a.txt"));
                // This target is relative and resolves against the link's own folder, while the
                // link before it holds an absolute path, so the chain covers both forms.
                File.CreateSymbolicLink(P("c.txt"), "b.txt");
                return P("c.txt");
            case "missing": return P("nothing.txt");
            // A path that goes through a regular file cannot exist, and the same reason is
            // expected as for a missing file.
            case "under a file": File.WriteAllText(P("a.txt"), "x"); return P("a.txt/inside.txt");
            case "dangling link": File.CreateSymbolicLink(P("c.txt"), P("gone.txt")); return P("c.txt");
            case "link loop":
                File.CreateSymbolicLink(P("x.txt"), P("y.txt"));
                File.CreateSymbolicLink(P("y.txt"), P("x.txt"));
                return P("x.txt");
            case "folder": Directory.CreateDirectory(P("d")); return P("d");
            case "fifo": MakeFifo(P("f")); return P("f");
            case "link to fifo": MakeFifo(P("f")); File.CreateSymbolicLink(P("l.txt"), P("f")); return P("l.txt");
            // On Linux this path leads to the test process's own standard input.
            case "link to stdin": File.CreateSymbolicLink(P("l.txt"), "/proc/self/fd/0"); return P("l.txt");
            case "device": return "/dev/zero";
            case "link to device": File.CreateSymbolicLink(P("l.txt"), "/dev/zero"); return P("l.txt");
            case "over the cap":
                // One byte past the cap, next to the case that sits exactly on it, pins the limit
                // as inclusive.
                File.WriteAllBytes(P("a.txt"), new byte[Cap + 1]); return P("a.txt");
            case "sparse 2 GiB behind a link":
                // SetLength gives the file its size without writing any data. The long literal
                // matters: 2 << 30 as an int would overflow to a negative length.
                using (var f = File.Create(P("big"))) f.SetLength(2L << 30);
                File.CreateSymbolicLink(P("l.txt"), P("big"));
                return P("l.txt");
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// The first column must match a label in Make, which throws on an unknown one. A null reason
    /// means the read succeeds and no refusal is given.
    /// </summary>
    public static TheoryData<string, int?, string?> Cases => new()
    {
        // case, bytes read (null: refused), fragment of the reason
        { "plain", 5, null },
        { "at the cap", (int)Cap, null },
        { "empty", 0, null },
        { "link chain to plain", 5, null },
        { "missing", null, "does not exist" },
        { "under a file", null, "does not exist" },
        { "dangling link", null, "does not exist" },
        { "link loop", null, "loop" },
        { "folder", null, "not a plain file" },
        { "fifo", null, "not a plain file" },
        { "link to fifo", null, "not a plain file" },
        { "link to stdin", null, "not a plain file" },
        { "device", null, "not a plain file" },
        { "link to device", null, "not a plain file" },
        { "over the cap", null, "65 bytes, more than the 64 bytes allowed" },
        { "sparse 2 GiB behind a link", null, "2147483648 bytes, more than the 64 bytes allowed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_regular_file_within_the_cap_is_read(string kind, int? length, string? reason)
    {
        var path = Make(kind);
        byte[]? bytes = null;
        string? refusal = null;
        // A read that waits on a FIFO or a terminal would hang the run: the watchdog turns it into a failure.
        var reading = new Thread(() => bytes = BoundedFile.ReadBytes(path, Cap, out refusal)) { IsBackground = true };
        reading.Start();
        // Once Join returns true the thread has ended, so bytes and refusal can be read without a
        // lock.
        if (!reading.Join(TimeSpan.FromSeconds(30)))
        {
            // Opening the FIFO for writing releases a reader waiting on it, and closing it at once
            // gives that reader end of file. This has to come before Assert.Fail, which throws.
            // Only the FIFO cases create a file named f.
            if (File.Exists(Path.Combine(dir, "f"))) using (new FileStream(Path.Combine(dir, "f"), FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("reading '" + kind + "' blocked");
        }

        // For a refused file both sides are null, so this also checks that no bytes came back.
        Assert.Equal(length, bytes?.Length);
        if (reason is null) Assert.Null(refusal);
        else Assert.Contains(reason, refusal);
    }

    [Fact]
    public void Text_is_utf8_unless_a_byte_order_mark_says_otherwise()
    {
        var utf8 = Path.Combine(dir, "u.txt");
        File.WriteAllBytes(utf8, Encoding.UTF8.GetBytes("Zoé 小明"));
        var utf16 = Path.Combine(dir, "w.txt");
        // GetBytes does not write a byte order mark, so the preamble is put in front by hand. The
        // UTF-8 file above has none and relies on the default.
        File.WriteAllBytes(utf16, Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("Zoé")).ToArray());

        Assert.Equal("Zoé 小明", BoundedFile.ReadText(utf8, Cap, out _));
        Assert.Equal("Zoé", BoundedFile.ReadText(utf16, Cap, out _));
    }
}
