/*
 * Puts hostile files where the resource loader looks and checks that loading gives null and one
 * logged error. The constructor makes a temporary resource root and a host that reads from it;
 * Place then creates the FIFO, link or oversized file for a case. The load runs on its own thread
 * with a time limit, so a blocked read fails the test instead of stopping the run.
 */
using System.Diagnostics;

namespace Blockwalk.Engine.Tests.Core;

/// <summary>
/// Resources of every kind are read through the bounded reader: a FIFO, a device or a huge file among
/// them gives no resource and one error line, never a hang or an out-of-memory crash.
/// </summary>
public sealed class ResourceFileTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("blockwalk-res-");
    private readonly HeadlessHost host;

    public ResourceFileTests()
    {
        host = new HeadlessHost(new RuntimeOptions { ResourcesRoot = root.FullName }).Enter();
        AudioSystem.Install(host.Runtime, null);
        Directory.CreateDirectory(Path.Combine(root.FullName, "Things"));
    }

    public void Dispose()
    {
        // The host goes first, so the folder is deleted after the run that reads from it has
        // ended.
        host.Dispose();
        root.Delete(recursive: true);
    }

    private void Place(string file, string what)
    {
        var path = Path.Combine(root.FullName, "Things", file);
        switch (what)
        {
            case "fifo":
                using (var p = Process.Start("mkfifo", new[] { path })!)
                {
                    p.WaitForExit();
                    Assert.Equal(0, p.ExitCode);
                }
                break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // SetLength gives the file a length of 3 GiB without writing any data. The L matters:
            // 3 << 30 overflows an int and would be negative.
            case "huge": using (var f = File.Create(path)) f.SetLength(3L << 30); break;
            default: throw new ArgumentException(what);
        }
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        // file under Things/, what it is, fragment of the one error line
        { "t.txt", "fifo", "is refused: it is not a plain file" },
        { "t.txt", "device", "is refused: it is not a plain file" },
        { "t.txt", "huge", "more than the 4 MiB allowed" },
        { "t.png", "fifo", "not a plain file" },
        { "t.png", "huge", "more than the 64 MiB allowed" },
        { "t.wav", "fifo", "not a plain file" },
        { "t.wav", "device", "not a plain file" },
        { "t.wav", "huge", "more than the 64 MiB allowed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_resource_file_that_is_not_a_plain_small_file_gives_nothing_and_one_line(string file, string what, string error)
    {
        Place(file, what);
        // A starting value other than null, so the null check below passes only if the load really
        // ran and returned null.
        object? loaded = "not read";
        var reading = new Thread(() =>
        {
            // The constructor entered the host on the test's thread; the load happens on this one,
            // so it enters here too.
            host.Enter();
            loaded = Path.GetExtension(file) switch
            {
                ".txt" => Resources.LoadText("Things/t"),
                ".png" => Resources.Load<Texture2D>("Things/t"),
                _ => Resources.Load<AudioClip>("Things/t"),
            };
        }) { IsBackground = true };
        // As a background thread, it cannot keep the process alive if the read never returns.
        reading.Start();
        if (!reading.Join(TimeSpan.FromSeconds(60)))
        {
            // Opening a FIFO for reading blocks until a writer opens it. Opening and closing it
            // for writing here releases the stuck thread before the test fails.
            var fifo = Path.Combine(root.FullName, "Things", file);
            using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("reading " + what + " '" + file + "' blocked");
        }

        Assert.Null(loaded);
        // Assert.Single returns the one error, so this checks both the count and the text.
        Assert.Contains(error, Assert.Single(host.Log.Errors));
    }
}
