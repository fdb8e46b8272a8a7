using System.Globalization;
using System.Net;
using System.Text;

namespace Blockwalk.PromoService;

/// <summary>
/// Serves, on 127.0.0.1 only, what the game asks a promotion service for: the banner list, the banner
/// pictures, the promotion button's two-line answer, and a local page for every link (so no press ever
/// leaves the machine). Bounded: a few requests at a time, GET only, and it stops itself after its lifetime.
/// </summary>
public sealed class PromoServer : IDisposable
{
    /// <summary>The sister apps on the board: picture file and page name, main banner first.</summary>
    public static readonly IReadOnlyList<(string Picture, string Page)> Banners = new[]
    {
        ("main.png", "tiny-train"), ("garden.png", "flower-garden"), ("sea.png", "little-fish"), ("night.png", "good-night"),
    };

    public const int MaxConcurrent = 8;

    private readonly HttpListener listener;
    private readonly SemaphoreSlim slots = new(MaxConcurrent);
    private readonly CancellationTokenSource stop = new();
    private readonly string folder;
    private readonly Task loop;
    private int requests;

    /// <param name="port">0 picks a free port.</param>
    /// <param name="lifetime">The service stops itself after this long.</param>
    public PromoServer(int port, TimeSpan lifetime, string? bannerFolder = null)
    {
        folder = bannerFolder ?? Path.Combine(Path.GetDirectoryName(typeof(PromoServer).Assembly.Location)!, "banners");
        if (!File.Exists(Path.Combine(folder, "main.png"))) throw new FileNotFoundException("The banner pictures are missing from " + folder + " (tools/generate-content.sh draws them)");
        // A free port can be taken by another process between the probe and the start (tests run side by side):
        // another one is tried then.
        for (int attempt = 1; ; attempt++)
        {
            Port = port == 0 ? FreePort() : port;
            BaseUrl = "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);
            listener = new HttpListener();
            listener.Prefixes.Add(BaseUrl + "/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (port == 0 && attempt < 5)
            {
                listener.Close();
            }
        }
        stop.CancelAfter(lifetime);
        stop.Token.Register(() => { try { listener.Stop(); } catch (ObjectDisposedException) { } });
        loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseUrl { get; }
    public int Requests => Volatile.Read(ref requests);

    /// <summary>Finishes when the service has stopped (its lifetime ran out or it was disposed).</summary>
    public Task Stopped => loop;

    /// <summary>Every request, "GET /path?query", in the order they came (for the tests and the console).</summary>
    public event Action<string>? Requested;

    /// <summary>The banner list: picture and link of the main banner, then of each small banner.</summary>
    public string List()
    {
        var entries = new List<string> { "Version=1" };
        foreach (var (picture, page) in Banners)
        {
            entries.Add("ImgBanner=" + Uri.EscapeDataString(BaseUrl + "/banners/" + picture));
            entries.Add("LinkBanner=" + Uri.EscapeDataString(BaseUrl + "/store/" + page));
        }
        return string.Join("&", entries);
    }

    /// <summary>The promotion button's answer: its picture, then its store link.</summary>
    public string ButtonInfo() => BaseUrl + "/banners/button.png\n" + BaseUrl + "/store/more-apps\n";

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref requests);
            if (!slots.Wait(0))
            {
                Answer(ctx, 503, "text/plain", "busy"u8.ToArray());
                continue;
            }
            _ = Task.Run(() =>
            {
                try { Handle(ctx); }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
                finally { slots.Release(); }
            });
        }
    }

    private void Handle(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url!.AbsolutePath;
        Requested?.Invoke(ctx.Request.HttpMethod + " " + ctx.Request.Url.PathAndQuery);
        if (ctx.Request.HttpMethod != "GET")
        {
            Answer(ctx, 405, "text/plain", "GET only"u8.ToArray());
            return;
        }
        if (path == "/pagePubPHP/pubGOOGLE.php") Answer(ctx, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(List()));
        else if (path == "/tumkoapps/php/quendrel_ad.php") Answer(ctx, 200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(ButtonInfo()));
        else if (path.StartsWith("/banners/", StringComparison.Ordinal) && BannerFile(path["/banners/".Length..]) is string file)
            Answer(ctx, 200, "image/png", File.ReadAllBytes(file));
        else if (path.StartsWith("/store/", StringComparison.Ordinal) && StorePage(path["/store/".Length..]) is string page)
            Answer(ctx, 200, "text/html; charset=utf-8", Encoding.UTF8.GetBytes(page));
        else Answer(ctx, 404, "text/plain", "not here"u8.ToArray());
    }

    // Only the pictures we drew, by their plain names: nothing else of the disk is reachable.
    private string? BannerFile(string name) =>
        name == "button.png" || Banners.Any(b => b.Picture == name) ? Path.Combine(folder, name) : null;

    private static string? StorePage(string name)
    {
        if (name != "more-apps" && !Banners.Any(b => b.Page == name)) return null;
        return "<!doctype html><html><head><meta charset=\"utf-8\"><title>" + name + "</title></head>"
            + "<body style=\"font-family:sans-serif;text-align:center;padding:4em\"><h1>" + name + "</h1>"
            + "<p>The store page of this app would open here.</p></body></html>";
    }

    private static void Answer(HttpListenerContext ctx, int status, string type, byte[] body)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        ctx.Response.ContentLength64 = body.Length;
        ctx.Response.OutputStream.Write(body);
        ctx.Response.Close();
    }

    public void Dispose()
    {
        stop.Cancel();
        try { loop.Wait(2000); } catch (AggregateException) { }
        // Closing a stopped listener binds its port once more on the way out, which fails when another process has
        // taken the port since: the listener is stopped already and holds nothing then.
        try { listener.Close(); } catch (HttpListenerException) { }
        stop.Dispose();
    }
}
