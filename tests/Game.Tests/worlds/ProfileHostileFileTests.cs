/*
 * Checks that a profile file which is damaged, malicious, too large or not a plain file is refused
 * without harming the rest of the listing. Tests usually put such an entry beside a valid profile
 * named Good, call ProfileData.Load on it and then ProfileFiles.LoadAll, expecting null from the
 * first and just Good from the second. Both calls write to the log of the same HeadlessHost, so a
 * test either clears it in between or counts the lines of both. The special file cases need the
 * mkfifo program and a /proc file system.
 */
using System.Globalization;
using System.Text;
using Blockwalk.Engine;
using Blockwalk.Game.Worlds;

namespace Blockwalk.Game.Tests.Worlds;

public sealed class ProfileHostileFileTests : IDisposable
{
    /// <summary>
    /// A marker for a file outside the profile folder; finding it in the log would mean that an
    /// external entity had been followed.
    /// </summary>
    private const string Secret = "TOP-SECRET-7731";
    private readonly HeadlessHost host = new HeadlessHost().Enter();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Starting from real serializer output keeps the truncated and bad value cases a single change
    /// away from a document that loads.
    /// </summary>
    private static string ValidDocument() => Encoding.UTF8.GetString(ProfileFiles.Serialize(
        ProfileData.CreateNew("Good", new Color(0, 1, 0, 1), true, new (string, IReadOnlyList<bool>)[] { ("Forest", new[] { false, true }) })));

    /// <summary>
    /// Each string must match a case in Content, which throws on an unknown kind.
    /// </summary>
    public static TheoryData<string> Cases => new() { "empty", "truncated", "garbage", "entity bomb", "external entity", "ten mebibytes", "wrong root", "bad value" };

    private byte[] Content(string kind, string secretPath)
    {
        switch (kind)
        {
            case "empty": return Array.Empty<byte>();
            case "truncated":
                var valid = Encoding.UTF8.GetBytes(ValidDocument());
                return valid[..(valid.Length / 2)];
            case "garbage":
                var bytes = new byte[4096];
                // The fixed seed gives the same bytes on each run.
                new Random(7).NextBytes(bytes);
                return bytes;
            case "entity bomb":
                var sb = new StringBuilder("<?xml version=\"1.0\"?>\n<!DOCTYPE ProfileData [\n<!ENTITY e0 \"lol\">\n");
                // Each entity repeats the previous one ten times, so e1 is 10 copies of e0 and e9
                // would expand to 10^9 copies, about 3 GB of text from a tiny file.
                for (int i = 1; i < 10; i++)
                    sb.Append("<!ENTITY e").Append(i).Append(" \"").Append(string.Concat(Enumerable.Repeat("&e" + (i - 1) + ";", 10))).Append("\">\n");
                sb.Append("]>\n<ProfileData><name>&e9;</name></ProfileData>");
                return Encoding.UTF8.GetBytes(sb.ToString());
            case "external entity":
                return Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?>\n<!DOCTYPE ProfileData [<!ENTITY x SYSTEM \"file://" + secretPath + "\">]>\n"
                    + "<ProfileData><name>&x;</name><isEasy>true</isEasy></ProfileData>");
            case "ten mebibytes":
                // 10 << 20 is 10,485,760 letters inside a well-formed document, so size is what
                // sets it apart.
                return Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?><ProfileData><name>" + new string('a', 10 << 20) + "</name></ProfileData>");
            case "wrong root":
                return Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?><LevelData><name>x</name></LevelData>");
            case "bad value":
                // Still well-formed XML, but "maybe" is not a boolean, so the failure comes while
                // converting the value.
                return Encoding.UTF8.GetBytes(ValidDocument().Replace("<isEasy>true</isEasy>", "<isEasy>maybe</isEasy>"));
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_file_is_refused_with_a_log_line_and_the_listing_goes_on(string kind)
    {
        var secretPath = Path.Combine(host.PersistentDataPath, "secret.txt");
        File.WriteAllText(secretPath, Secret);
        // Comes before the bad file is written, since WriteAllBytes needs the folder to exist.
        Assert.True(ProfileFiles.Create(ProfileData.CreateNew("Good", new Color(0, 1, 0, 1), true,
            new (string, IReadOnlyList<bool>)[] { ("Forest", new[] { false }) })));
        var bad = ProfileFiles.PathOf("Bad");
        File.WriteAllBytes(bad, Content(kind, secretPath));

        Assert.Null(ProfileData.Load(bad));
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("'" + bad + "'", error);

        // The listing reads the bad file again and logs its own error; clearing first lets Single
        // count that line alone.
        host.Log.Clear();
        var listed = ProfileFiles.LoadAll();
        Assert.Equal("Good", Assert.Single(listed!).name);
        Assert.Contains("'" + bad + "'", Assert.Single(host.Log.Errors));
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.Contains(Secret));
        Assert.True(File.Exists(bad)); // reading never rewrites or removes a file
    }

    [Fact]
    public void An_oversized_file_is_refused_by_its_length_before_reading()
    {
        var bad = ProfileFiles.PathOf("Big");
        ProfileFiles.EnsureFolder();
        // SetLength reaches one byte over the limit without writing content, and the block closes
        // the file before Load opens it.
        using (var f = File.Create(bad)) f.SetLength(ProfileFiles.MaxFileBytes + 1);
        Assert.Null(ProfileData.Load(bad));
        Assert.Contains(host.Log.Errors, e => e.Contains("is refused") && e.Contains((ProfileFiles.MaxFileBytes + 1).ToString(CultureInfo.InvariantCulture)));
    }

    public static TheoryData<string, string, int> NotPlainFiles => new()
    {
        // what stands in the folder under a profile's name, the reason on the error line, how many
        // such lines a load and a listing write (the listing takes a link to a folder for a folder)
        { "fifo", "not a plain file", 2 },
        { "link to a fifo", "not a plain file", 2 },
        { "link to the game's own input", "not a plain file", 2 },
        { "link to a 2 GiB file", "2147483648 bytes, more than the 1 MiB allowed", 2 },
        { "link to a folder", "not a plain file", 1 },
    };

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public void What_is_not_a_plain_profile_file_is_refused_without_waiting_on_it_and_the_listing_goes_on(string kind, string reason, int lines)
    {
        Assert.True(ProfileFiles.Create(ProfileData.CreateNew("Good", new Color(0, 1, 0, 1), true,
            new (string, IReadOnlyList<bool>)[] { ("Forest", new[] { false }) })));
        // The pipe normally lies outside the profile folder. When the entry itself is the pipe,
        // the variable is pointed at it so that the watchdog below opens the right path.
        var fifo = Path.Combine(host.PersistentDataPath, "pipe");
        var entry = ProfileFiles.PathOf("Pipe");
        void MakeFifo(string at)
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { at })!;
            mkfifo.WaitForExit();
            // Without this check a failed mkfifo would leave no pipe, and the test would exercise
            // a missing file instead.
            Assert.Equal(0, mkfifo.ExitCode);
        }
        switch (kind)
        {
            case "fifo": MakeFifo(entry); fifo = entry; break;
            case "link to a fifo": MakeFifo(fifo); File.CreateSymbolicLink(entry, fifo); break;
            // On Linux this path is the standard input of the running process, where a read could
            // wait for input.
            case "link to the game's own input": File.CreateSymbolicLink(entry, "/proc/self/fd/0"); break;
            case "link to a 2 GiB file":
                var big = Path.Combine(host.PersistentDataPath, "big");
                // The long operand matters: 2L << 30 is 2147483648, the number in the expected
                // reason, while the same shift on an int would turn negative.
                using (var f = File.Create(big)) f.SetLength(2L << 30);
                File.CreateSymbolicLink(entry, big);
                break;
            case "link to a folder": File.CreateSymbolicLink(entry, host.PersistentDataPath); break;
        }

        // Opening a FIFO for reading waits for a writer; the watchdog only keeps a failure from hanging the run.
        ProfileData? loaded = null;
        List<ProfileData>? listed = null;
        // The thread enters the host before calling the profile code. Its two results are read
        // only after Join has succeeded, and as a background thread it cannot keep the process
        // alive if it stays stuck.
        var reading = new Thread(() =>
        {
            host.Enter();
            loaded = ProfileData.Load(entry);
            listed = ProfileFiles.LoadAll();
        }) { IsBackground = true };
        reading.Start();
        if (!reading.Join(TimeSpan.FromSeconds(60)))
        {
            // Opening the write end releases a reader waiting on the pipe, and closing it at once
            // gives that reader end of file. The existence check covers the kinds that make no
            // pipe.
            if (File.Exists(fifo)) using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("reading '" + kind + "' blocked");
        }

        Assert.Null(loaded);
        Assert.Equal("Good", Assert.Single(listed!).name);
        Assert.Equal(lines, host.Log.Errors.Count(e => e.Contains("'" + entry + "'") && e.Contains(reason)));
        // Matching the total as well rules out further lines, such as a warning about Good or a
        // second message for the same refusal.
        Assert.Equal(lines, host.Log.Lines.Count);
    }

    [Fact]
    public void A_missing_file_gives_no_profile_and_an_error_naming_it()
    {
        // PathOf only builds the path, so no file stands behind it when Load runs.
        var path = ProfileFiles.PathOf("Ghost");
        Assert.Null(ProfileData.Load(path));
        Assert.Contains("'" + path + "'", Assert.Single(host.Log.Errors));
    }
}
