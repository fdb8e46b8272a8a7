/*
 * Exercises the engine's downloader end to end, against a local web server, temporary files and
 * special files on disk. The download tests enter a HeadlessHost, take Downloader.Current, start
 * their requests and then run frames, because results become visible only during a frame. Await
 * runs those frames for operations the test holds; the coroutine test has its own loop, since its
 * operation stays inside the component. Errors come back as text on the operation rather than as
 * exceptions, so a test can start several failing downloads together and inspect each one
 * afterwards.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Net;

/// <summary>
/// These tests measure real time, with limits as short as 300 ms, so tests running alongside could
/// change their outcome.
/// </summary>
[Collection(Blockwalk.Engine.Tests.RealTimeCollection.Name)]
public class DownloaderTests
{
    /// <summary>
    /// The cast keeps the low eight bits, so the values wrap: index 36 gives 252 and index 37 gives
    /// 259 - 256 = 3. Neighbouring bytes differ, which lets a lost or shifted stretch show up in
    /// the comparison.
    /// </summary>
    private static readonly byte[] Binary = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// Each call builds a separate server with the same routes, and the caller must dispose it. The
    /// list starts with a byte order mark that the expected texts leave out. The routes with
    /// announceLength: false give the client no size in advance, so a limit there has to be applied
    /// while the body is being read.
    /// </summary>
    private static LocalHttpServer Server() => new(new Dictionary<string, Func<HttpListenerContext, Task>>
    {
        ["/list.php"] = ctx => LocalHttpServer.Write(ctx, Encoding.UTF8.GetBytes("\uFEFFImg=héllo&Link=wörld")),
        ["/bytes"] = ctx => LocalHttpServer.Write(ctx, Binary, announceLength: false),
        ["/missing"] = ctx => LocalHttpServer.Write(ctx, Encoding.UTF8.GetBytes("nope"), status: 404),
        ["/slow"] = async ctx =>
        {
            // Five seconds is far beyond the 300 ms limit set by the failure test, yet well inside
            // the 30 seconds Await allows.
            await Task.Delay(5000);
            await LocalHttpServer.Write(ctx, Encoding.UTF8.GetBytes("late"));
        },
        ["/big"] = ctx => LocalHttpServer.Write(ctx, new byte[200_000]),
        ["/big-chunked"] = ctx => LocalHttpServer.Write(ctx, new byte[200_000], announceLength: false),
        ["/picture.png"] = ctx =>
        {
            // The sides differ and only the top-right pixel is coloured, so swapped axes or a
            // flipped row order would move the red pixel and fail the test.
            var tex = new Texture2D(3, 2);
            tex.SetPixel(2, 1, new Color(1, 0, 0, 1));
            return LocalHttpServer.Write(ctx, tex.EncodeToPNG());
        },
    });

    // Downloads finish on other threads: frames keep running (with a short real pause) until they land.
    private static void Await(HeadlessHost host, params DownloadOperation[] ops)
    {
        // The bound is in real time rather than in frames, because transfers advance at their own
        // pace however many frames run.
        var clock = Stopwatch.StartNew();
        while (ops.Any(o => !o.IsDone))
        {
            // Checked on every turn, so a download that never lands fails the test instead of
            // hanging the run.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "downloads never completed");
            host.Step();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Text_bytes_and_pictures_arrive_whole_and_only_during_a_frame()
    {
        using var server = Server();
        using var host = new HeadlessHost().Enter();
        var dl = Downloader.Current;

        var text = dl.GetText(server.BaseUrl + "/list.php");
        var bytes = dl.GetBytes(server.BaseUrl + "/bytes", highPriority: true);
        var picture = dl.GetPicture(server.BaseUrl + "/picture.png");

        // No frame has run: however fast the server was, nothing is visible yet.
        Thread.Sleep(200);
        Assert.False(text.IsDone);
        Await(host, text, bytes, picture);

        Assert.Null(text.Error);
        Assert.Equal(200, text.StatusCode);
        // The byte order mark is gone and the accented letters survive, so the body was read as
        // UTF-8 and its mark stripped.
        Assert.Equal("Img=héllo&Link=wörld", text.Text);
        Assert.Null(bytes.Error);
        Assert.Equal(Binary, bytes.Bytes);
        Assert.Null(picture.Error);
        Assert.Equal(3, picture.Texture!.Width);
        Assert.Equal(2, picture.Texture.Height);
        Assert.Equal(new Color(1, 0, 0, 1), picture.Texture.GetPixel(2, 1));
        // Finished operations no longer count as pending, so no download slot is still taken.
        Assert.Equal(0, dl.PendingCount);
    }

    [Fact]
    public void A_routine_waits_for_a_download_by_yielding_it()
    {
        using var server = Server();
        using var host = new HeadlessHost().Enter();
        var waiter = new GameObject("Promo").AddComponent<Waiter>();
        // Set after AddComponent and before the first Step: Start reads the address through Fetch,
        // so the test relies on Start running in a frame and not inside AddComponent.
        waiter.Url = server.BaseUrl + "/list.php";
        host.Step();
        var clock = Stopwatch.StartNew();
        // Result stays null until the coroutine resumes. If time runs out the loop simply ends,
        // and the comparison below fails on null.
        while (waiter.Result is null && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal("Img=héllo&Link=wörld", waiter.Result);
    }

    private sealed class Waiter : Component
    {
        public string Url = "";
        public string? Result;

        protected override void Start() => StartCoroutine(Fetch());

        private System.Collections.IEnumerator Fetch()
        {
            var op = Downloader.Current.GetText(Url);
            // Yielding the operation suspends the routine until the download is done. Reading Text
            // without this wait would store an unfinished answer.
            yield return op;
            Result = op.Text;
        }
    }

    [Fact]
    public void Failures_finish_with_an_error_and_keep_what_came_back()
    {
        using var server = Server();
        using var host = new HeadlessHost().Enter();
        var dl = Downloader.Current;
        // Both limits are set before any request starts, because a download works with the limits
        // in force when it was asked for.
        dl.TimeLimit = TimeSpan.FromMilliseconds(300);
        dl.SizeLimit = 100_000;

        var missing = dl.GetText(server.BaseUrl + "/missing");
        var slow = dl.GetText(server.BaseUrl + "/slow");
        // The two large bodies are both 200,000 bytes, twice the limit. One announces its length
        // and the other does not, and both must end with the same error.
        var big = dl.GetBytes(server.BaseUrl + "/big");
        var bigChunked = dl.GetBytes(server.BaseUrl + "/big-chunked");
        var notPicture = dl.GetPicture(server.BaseUrl + "/missing");
        var refused = dl.GetText("ftp://127.0.0.1/file");
        // Relies on nothing listening on port 1 of this machine. The error is only checked for
        // presence, since its wording comes from the platform.
        var closedPort = dl.GetText("http://127.0.0.1:1/nothing");
        Await(host, missing, slow, big, bigChunked, notPicture, refused, closedPort);

        Assert.Equal("HTTP 404 Not Found", missing.Error);
        Assert.Equal(404, missing.StatusCode);
        // An HTTP error status still keeps the body the server sent, unlike a timeout or an
        // oversized answer, which leave it empty.
        Assert.Equal("nope", missing.Text);
        Assert.StartsWith("timed out", slow.Error);
        Assert.Equal("", slow.Text);
        Assert.Equal("answer larger than 100000 bytes", big.Error);
        Assert.Empty(big.Bytes);
        Assert.Equal("answer larger than 100000 bytes", bigChunked.Error);
        Assert.NotNull(notPicture.Error);
        Assert.Null(notPicture.Texture);
        Assert.StartsWith("unsupported address", refused.Error);
        Assert.NotNull(closedPort.Error);
    }

    [Fact]
    public void File_addresses_read_local_files_however_the_slashes_were_glued()
    {
        // The space in the folder name is deliberate: without it the escaped address would equal
        // the plain one and test nothing.
        var dir = Path.Combine(Path.GetTempPath(), "blockwalk-dl " + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "img-1.png");
            File.WriteAllBytes(file, Binary);
            using var host = new HeadlessHost().Enter();
            var dl = Downloader.Current;
            // A Unix path already starts with a slash, so this address has four slashes after the
            // colon where the plain one has three.
            var glued = dl.GetBytes("file:///" + file);
            var plain = dl.GetBytes("file://" + file);
            var escaped = dl.GetBytes("file://" + file.Replace(" ", "%20"));
            var missing = dl.GetBytes("file:///" + dir + "/none.png");
            // Lowered while the earlier requests may still be running. They must deliver all 3000
            // bytes regardless, so only the request made after this line is held to 100.
            dl.SizeLimit = 100;
            var tooBig = dl.GetBytes("file://" + file);
            Await(host, glued, plain, escaped, missing, tooBig);

            Assert.Equal(Binary, glued.Bytes);
            Assert.Equal(Binary, plain.Bytes);
            Assert.Equal(Binary, escaped.Bytes);
            Assert.Null(glued.Error);
            Assert.StartsWith("file not found", missing.Error);
            Assert.Contains("more than the 100 bytes allowed", tooBig.Error);

            // Leaving the screen aborts whatever it started; a download already done keeps its answer.
            glued.Abort();
            // A failure counts as finished too: aborting it must not replace the first error.
            missing.Abort();
            Assert.Equal(Binary, glued.Bytes);
            Assert.Null(glued.Error);
            Assert.StartsWith("file not found", missing.Error);
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before the folder is deleted.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Redirects_are_followed_only_to_web_addresses()
    {
        LocalHttpServer? server = null;
        Task Redirect(HttpListenerContext ctx, string to)
        {
            ctx.Response.StatusCode = 302;
            // The address is sent as given, so "/list.php" also checks that a relative target is
            // resolved against the address that was asked for.
            ctx.Response.RedirectLocation = to;
            return Task.CompletedTask;
        }
        server = new LocalHttpServer(new Dictionary<string, Func<HttpListenerContext, Task>>
        {
            ["/list.php"] = ctx => LocalHttpServer.Write(ctx, Encoding.UTF8.GetBytes("the list")),
            ["/moved"] = ctx => Redirect(ctx, "/list.php"),
            ["/to-file"] = ctx => Redirect(ctx, "file:///etc/hostname"),
            ["/to-ftp"] = ctx => Redirect(ctx, "ftp://127.0.0.1/list"),
            ["/loop"] = ctx => Redirect(ctx, "/loop"),
        });
        using (server)
        using (var host = new HeadlessHost().Enter())
        {
            var dl = Downloader.Current;
            var moved = dl.GetText(server.BaseUrl + "/moved");
            var toFile = dl.GetText(server.BaseUrl + "/to-file");
            var toFtp = dl.GetText(server.BaseUrl + "/to-ftp");
            // This route points to itself, so only the cap on redirects can end the download.
            var loop = dl.GetText(server.BaseUrl + "/loop");
            Await(host, moved, toFile, toFtp, loop);

            Assert.Equal("the list", moved.Text);
            Assert.Null(moved.Error);
            foreach (var refused in new[] { toFile, toFtp })
            {
                Assert.Contains("not an http or https address", refused.Error);
                Assert.Empty(refused.Bytes);
            }
            // The warning names both the address asked for and the refused target, so the log
            // shows which request was led astray.
            Assert.Contains(host.Log.Warnings, w => w.Contains("/to-file' refused: redirect to 'file:///etc/hostname'", StringComparison.Ordinal));
            Assert.StartsWith("more than 5 redirects", loop.Error);
        }
    }

    [Fact]
    public void File_addresses_read_regular_files_only_and_within_the_limits()
    {
        var dir = Path.Combine(Path.GetTempPath(), "blockwalk-special-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var fifo = Path.Combine(dir, "img0.png");
            // Needs a system with the mkfifo command. Waiting for it to exit ensures the pipe
            // exists before a request names it.
            using (var mk = Process.Start("mkfifo", fifo)) mk.WaitForExit();
            var link = Path.Combine(dir, "img1.png");
            // The link has a picture's name but leads to a device that never runs out of bytes, so
            // the check must look at what the link points to.
            File.CreateSymbolicLink(link, "/dev/zero");
            using var host = new HeadlessHost().Enter();
            var dl = Downloader.Current;
            // Covers a pipe, a device and a link to a device, and asks for the pipe both as bytes
            // and as a picture, so both ways in must refuse it.
            var ops = new[] { dl.GetBytes("file://" + fifo), dl.GetBytes("file:///dev/zero"), dl.GetBytes("file://" + link), dl.GetPicture("file://" + fifo) };
            // A FIFO that nobody writes to would hold its download slot forever: here every one finishes.
            Await(host, ops);
            Assert.All(ops, op => Assert.Contains("is refused: it is not a plain file", op.Error));
            Assert.All(ops, op => Assert.Empty(op.Bytes));
            Assert.Equal(0, dl.PendingCount);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Pictures_larger_than_the_limit_are_refused_from_their_header()
    {
        var wide = new Texture2D(40, 2).EncodeToPNG();
        // The first three routes send a header without pixel data, so their sizes can be learned
        // only from that header.
        using var server = new LocalHttpServer(new Dictionary<string, Func<HttpListenerContext, Task>>
        {
            ["/big.png"] = ctx => LocalHttpServer.Write(ctx, Blockwalk.Engine.Tests.Rendering.PngFixtures.HeaderOnly(8192, 8192)),
            ["/huge.png"] = ctx => LocalHttpServer.Write(ctx, Blockwalk.Engine.Tests.Rendering.PngFixtures.HeaderOnly(30000, 30000)),
            ["/tall.png"] = ctx => LocalHttpServer.Write(ctx, Blockwalk.Engine.Tests.Rendering.PngFixtures.HeaderOnly(1, 67_000_000)),
            ["/wide.png"] = ctx => LocalHttpServer.Write(ctx, wide),
        });
        using var host = new HeadlessHost().Enter();
        var dl = Downloader.Current;
        var big = dl.GetPicture(server.BaseUrl + "/big.png");
        var huge = dl.GetPicture(server.BaseUrl + "/huge.png");
        // This has 67,000,000 pixels, slightly fewer than the 67,108,864 of 8192x8192, so its area
        // alone would not set it apart; its height does.
        var tall = dl.GetPicture(server.BaseUrl + "/tall.png");
        var fits = dl.GetPicture(server.BaseUrl + "/wide.png");
        // Lowered between two requests for the same 40x2 picture: the earlier one keeps the old
        // limit and loads, the later one is refused at 32.
        dl.MaxPictureSide = 32;
        var tooWide = dl.GetPicture(server.BaseUrl + "/wide.png");
        Await(host, big, huge, tall, fits, tooWide);

        Assert.EndsWith("a picture of 8192x8192 is larger than 2048x2048", big.Error);
        Assert.Empty(big.Bytes);
        // Sizes no decoder would take are refused by the header reader itself.
        foreach (var op in new[] { big, huge, tall })
        {
            Assert.NotNull(op.Error);
            Assert.Null(op.Texture);
        }
        Assert.Equal(40, fits.Texture!.Width);
        Assert.EndsWith("40x2 is larger than 32x32", tooWide.Error);
    }

    [Fact]
    public void A_download_can_lower_its_own_size_limit()
    {
        using var server = Server();
        using var host = new HeadlessHost().Enter();
        var dl = Downloader.Current;
        // The lower limit belongs to this download alone; the next request for the same route
        // still receives all 200,000 bytes.
        var small = dl.GetText(server.BaseUrl + "/big-chunked", maxBytes: 1000);
        var whole = dl.GetBytes(server.BaseUrl + "/big-chunked");
        var cannotRaise = dl.GetBytes(server.BaseUrl + "/big", maxBytes: long.MaxValue);
        Await(host, small, whole, cannotRaise);
        Assert.Equal("answer larger than 1000 bytes", small.Error);
        Assert.Equal(200_000, whole.Bytes.Length);
        // The smaller of the two limits wins, so asking for long.MaxValue leaves the downloader's
        // own limit in place.
        Assert.Equal(dl.SizeLimit, cannotRaise.MaxBytes);
    }

    /// <summary>
    /// The cases cover hex digits in both letter cases, a plus sign read as a space, and a lone
    /// percent sign, which is kept as it stands instead of failing.
    /// </summary>
    [Theory]
    [InlineData("http%3A%2F%2Fexample.com%2Fimg%2F1.png", "http://example.com/img/1.png")]
    [InlineData("https%3a%2f%2fstore.example%2Fapp%3Fid%3Dx%26y%3D1", "https://store.example/app?id=x&y=1")]
    [InlineData("a+b%20c", "a b c")]
    [InlineData("100%", "100%")]
    [InlineData("plain", "plain")]
    public void Escaped_addresses_are_decoded(string escaped, string expected)
    {
        Assert.Equal(expected, Downloader.UnEscapeUrl(escaped));
    }
}
