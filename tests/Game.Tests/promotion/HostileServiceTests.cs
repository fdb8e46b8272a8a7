/*
 * Puts misbehaving answers behind the promotion downloads and checks the log, the cache and the
 * screen afterwards. The main theory fills the cache with a good visit, then changes the list so
 * that the picture comes from a hostile route, and compares cache and digest with their state
 * before. The other tests cover refused addresses, a list that is too long and an address where no
 * service answers. Most cases look for a given text among the warnings, so a refusal for a
 * different reason fails the test.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Blockwalk.Engine;
using Blockwalk.Engine.Tests.Net;
using Blockwalk.Game.Promotion;

namespace Blockwalk.Game.Tests.Promotion;

/// <summary>
/// A service that answers whatever it likes: nothing opens, nothing crashes, frames keep coming and
/// the cache keeps its last whole pictures.
/// </summary>
[Collection(Blockwalk.Game.Tests.RealTimeCollection.Name)]
public class HostileServiceTests
{
    private const string GoodLink = "https://store.example/main";

    /// <summary>
    /// 100 MiB of zeros, which gzip packs into a small fraction of that size. Lazy builds it once,
    /// and only if the case that needs it runs.
    /// </summary>
    private static readonly Lazy<byte[]> GzipBomb = new(() =>
    {
        using var packed = new MemoryStream();
        // The gzip stream must be disposed before ToArray, since its last block and trailer are
        // written only then; leaveOpen keeps the memory stream usable after that.
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 100; i++) gz.Write(zeros);
        }
        return packed.ToArray();
    });

    /// <summary>
    /// Turns the name in the test data into a request handler. An unknown name throws, so a
    /// misspelt case fails instead of testing nothing.
    /// </summary>
    private static Func<HttpListenerContext, Task> Hostile(string kind) => kind switch
    {
        "slow drip" => async ctx =>
        {
            ctx.Response.SendChunked = true;
            // 200 bytes with 50 ms after each take at least 10 seconds, far beyond the 1.5 seconds
            // the test allows. Bytes keep arriving all the while, so a limit on silence alone
            // would not end the download; the limit has to cover the whole transfer.
            for (int i = 0; i < 200; i++)
            {
                await ctx.Response.OutputStream.WriteAsync(new byte[] { 0x89 });
                await ctx.Response.OutputStream.FlushAsync();
                await Task.Delay(50);
            }
        },
        "50 MB answer" => async ctx =>
        {
            // Chunked sending announces no length, so the client can find the answer too large
            // only by counting while it reads.
            ctx.Response.SendChunked = true;
            var chunk = new byte[1 << 20];
            for (int i = 0; i < 50; i++) await ctx.Response.OutputStream.WriteAsync(chunk);
        },
        "redirect to file:" => ctx => Redirect(ctx, "file:///etc/passwd"),
        "redirect to ftp:" => ctx => Redirect(ctx, "ftp://127.0.0.1/banner.png"),
        "not a picture" => ctx => LocalHttpServer.Write(ctx, Encoding.UTF8.GetBytes("<html>definitely not a picture</html>")),
        "8192 x 8192 header" => ctx => LocalHttpServer.Write(ctx, Blockwalk.Engine.Tests.Rendering.PngFixtures.HeaderOnly(8192, 8192)),
        "30000 x 30000 header" => ctx => LocalHttpServer.Write(ctx, Blockwalk.Engine.Tests.Rendering.PngFixtures.HeaderOnly(30000, 30000)),
        "1 x 67 million header" => ctx => LocalHttpServer.Write(ctx, Blockwalk.Engine.Tests.Rendering.PngFixtures.HeaderOnly(1, 67_000_000)),
        "gzip bomb" => ctx =>
        {
            // The few bytes on the wire would pass a size check; the limit has to hold for the
            // unpacked data as well.
            ctx.Response.AddHeader("Content-Encoding", "gzip");
            return LocalHttpServer.Write(ctx, GzipBomb.Value);
        },
        "server error with a picture" => ctx => LocalHttpServer.Write(ctx, PromoFixture.Png(8, 8, 3), status: 500),
        _ => throw new ArgumentException(kind),
    };

    private static Task Redirect(HttpListenerContext ctx, string to)
    {
        ctx.Response.StatusCode = 302;
        ctx.Response.RedirectLocation = to;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Each case pairs an answer with part of the warning it must cause. The sizes end differently:
    /// 8192 x 8192 is reported as larger than the limit of 2048 x 2048, while the two more extreme
    /// headers are not accepted as a picture at all.
    /// </summary>
    [Theory]
    [InlineData("slow drip", "timed out")]
    [InlineData("50 MB answer", "larger than")]
    [InlineData("redirect to file:", "not an http or https address")]
    [InlineData("redirect to ftp:", "not an http or https address")]
    [InlineData("not a picture", "not a picture")]
    [InlineData("8192 x 8192 header", "8192x8192 is larger than 2048x2048")]
    [InlineData("30000 x 30000 header", "not a picture")]
    [InlineData("1 x 67 million header", "not a picture")]
    [InlineData("gzip bomb", "larger than")]
    [InlineData("server error with a picture", "HTTP 500")]
    public void A_hostile_picture_leaves_the_last_whole_picture_in_the_cache(string kind, string logged)
    {
        using var f = new PromoFixture();
        var good = f.Picture("main", 30, 10);
        f.List = string.Join("&", "v1", PromoFixture.Img(good), PromoFixture.Link(GoodLink));
        f.Visit().UntilPlaced();
        // The state after the good visit, against which the cache and the digest are compared once
        // the hostile visit is over.
        var before = File.ReadAllBytes(f.CacheFile(-1));
        var digest = File.ReadAllText(f.DigestFile);

        var hostile = f.Serve("/hostile/" + kind.Replace(' ', '-'), Hostile(kind));
        // The list text differs from that of the first visit, so its digest no longer matches and
        // the cached picture does not spare the request to the hostile route.
        f.List = string.Join("&", "v2", PromoFixture.Img(hostile), PromoFixture.Link(GoodLink));
        // Visit sets a limit of five seconds and then calls configure before the first frame, so
        // this shorter limit replaces it in time.
        f.Visit(configure: _ => Downloader.Current.TimeLimit = TimeSpan.FromSeconds(1.5));
        // The frames run on while the service misbehaves: the banners are placed from within them.
        f.UntilPlaced();

        Assert.Equal(before, File.ReadAllBytes(f.CacheFile(-1)));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(f.DigestFile)!, "*.part"));
        // The visit did not get its pictures: the digest stays, so the next visit tries again.
        Assert.Equal(digest, File.ReadAllText(f.DigestFile));
        Assert.Contains(f.Host!.Log.Warnings, w => w.Contains(logged, StringComparison.Ordinal));
        Assert.Empty(f.Host.Log.Errors);
        // The banner keeps its last whole picture and its link; still nothing opens without the gate.
        Assert.Equal(new[] { -1 }, f.ShownBanners());
        // The good picture is 30 pixels wide, which shows that the banner was filled from the
        // cache.
        Assert.Equal(30, f.Region!.MainBanner.Sprite!.Texture.Width);
        Assert.Empty(f.Host.Platform.OpenedUrls);
    }

    /// <summary>
    /// "{good}" stands for the address of a picture that really is served, so in those rows the
    /// link is the only thing that can be refused.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", GoodLink, "only http and https addresses are fetched")]
    [InlineData("{good}", "javascript:alert(1)", "only http and https addresses are opened")]
    [InlineData("{good}", "file:///etc/passwd", "only http and https addresses are opened")]
    // Web addresses the opener turns down: shown, their banner would open nothing.
    [InlineData("{good}", " https://store.example/main", "spaces or control characters")]
    [InlineData("{good}", "https://store.example/main\n", "spaces or control characters")]
    [InlineData("{good}", "https://store.example/\u001b[2Jmain", "spaces or control characters")]
    public void Addresses_that_are_not_web_addresses_are_refused_with_a_line_on_the_log(string picture, string link, string logged)
    {
        using var f = new PromoFixture();
        var good = f.Picture("main", 30, 10);
        // Link escapes its address, so the space, the line feed and the control character travel
        // as %20, %0A and %1B and reach the check on links whole.
        f.List = string.Join("&", PromoFixture.Img(picture.Replace("{good}", good)), PromoFixture.Link(link));
        f.Visit().UntilPlaced();

        Assert.Contains(f.Host!.Log.Warnings, w => w.Contains(logged, StringComparison.Ordinal));
        // Either half is enough to hide the banner: the first row has a good link without a
        // picture, the others a picture without a usable link.
        Assert.Empty(f.ShownBanners());
        Assert.Empty(f.Host.Platform.OpenedUrls);
        // A file address in the list is never read: only the cache's own path is.
        if (picture.StartsWith("file:", StringComparison.Ordinal)) Assert.False(File.Exists(f.CacheFile(-1)));
    }

    [Fact]
    public void An_oversized_list_is_refused_whole()
    {
        using var f = new PromoFixture();
        var good = f.Picture("main", 30, 10);
        // The padding takes the list over 65536 bytes, but the good entries stand first. A client
        // that cut the list at the limit and used the rest would still fetch the picture, which
        // the hit count below rules out.
        f.List = string.Join("&", PromoFixture.Img(good), PromoFixture.Link(GoodLink)) + "&" + new string('x', 70_000);
        f.Visit();
        // The hit on the list path is required too, because no download is pending before the
        // first request has gone out.
        Assert.True(f.RunUntil(() => f.HitsOf(PromoFixture.ListPath) >= 1 && Downloader.Current.PendingCount == 0));
        f.Host!.RunFrames(30);
        Assert.Contains(f.Host.Log.Warnings, w => w.Contains("larger than 65536", StringComparison.Ordinal));
        Assert.Equal(0, f.HitsOf(good));
        Assert.False(f.Region!.Content.GameObject.ActiveSelf);
        Assert.False(f.Region.Button.IsShown);
    }

    [Fact]
    public void A_service_that_is_down_shows_nothing_and_writes_nothing()
    {
        using var f = new PromoFixture();
        // Visit can point a run only at the fixture's own server or at none, so the host is built
        // by hand here. It is stored in the fixture because RunUntil steps that host and Dispose
        // ends it.
        f.Host = new HeadlessHost(new RuntimeOptions { PersistentDataPath = f.DataFolder, PromotionServiceUrl = "http://127.0.0.1:1" }).Enter();
        var region = Blockwalk.Game.Scenes.PromotionRegion.Build((Transform?)null);
        f.Host.Step();
        Assert.True(f.RunUntil(() => f.Host.Log.Warnings.Count() >= 2 && Downloader.Current.PendingCount == 0));
        // Runs past the first second of the scene, during which the button stays hidden in any
        // case, so that the check after it means something.
        f.Host.RunSeconds(1.5f);
        Assert.False(region.Button.IsShown);
        Assert.False(region.Content.GameObject.ActiveSelf);
        // Without a list there is no digest to keep; a file here could make a later visit believe
        // it is up to date.
        Assert.False(File.Exists(f.DigestFile));
        Assert.Empty(f.Host.Log.Errors);
    }
}
