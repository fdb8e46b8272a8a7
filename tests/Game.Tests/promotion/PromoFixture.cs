using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Numerics;
using System.Text;
using Blockwalk.Engine;
using Blockwalk.Engine.Tests.Net;
using Blockwalk.Game.Promotion;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Promotion;

/// <summary>
/// A promotion service on 127.0.0.1 whose answers a test sets, and the promotion region built in a
/// headless run pointed at it. Pictures are served under "/pics/"; every request is counted by path.
/// </summary>
public sealed class PromoFixture : IDisposable
{
    public const string ListPath = "/pagePubPHP/pubGOOGLE.php";
    public const string InfoPath = "/tumkoapps/php/quendrel_ad.php";

    public readonly ConcurrentDictionary<string, int> Hits = new();
    public readonly ConcurrentQueue<string> Queries = new();
    /// <summary>The bytes of each picture served, by path.</summary>
    public readonly Dictionary<string, byte[]> Served = new();
    public readonly Dictionary<string, Func<HttpListenerContext, Task>> Routes = new();
    internal readonly LocalHttpServer Server;
    public string List = "";
    public string Info = "";
    public readonly string DataFolder;
    private readonly bool ownsData;
    public HeadlessHost? Host;
    public PromotionHandle? Region;

    /// <summary>The whole play scene, when the visit was made in it.</summary>
    public MainScene? Scene;

    public PromoFixture(string? dataFolder = null)
    {
        ownsData = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "blockwalk-promo-" + Guid.NewGuid().ToString("N"));
        Routes[ListPath] = ctx => LocalHttpServer.Write(ctx, Encoding.UTF8.GetBytes(List));
        Routes[InfoPath] = ctx =>
        {
            Queries.Enqueue(ctx.Request.Url!.Query);
            return LocalHttpServer.Write(ctx, Encoding.UTF8.GetBytes(Info));
        };
        // The server reads this table at each request: routes are added before the visit that uses them.
        Server = new LocalHttpServer(table);
        AddCounted(ListPath);
        AddCounted(InfoPath);
    }

    private readonly Dictionary<string, Func<HttpListenerContext, Task>> table = new();

    private void AddCounted(string path)
    {
        table[path] = ctx =>
        {
            Hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            return Routes[path](ctx);
        };
    }

    public string Base => Server.BaseUrl;

    /// <summary>Serves a route (a picture, a hostile answer) from now on.</summary>
    public string Serve(string path, Func<HttpListenerContext, Task> handler)
    {
        Routes[path] = handler;
        AddCounted(path);
        return Base + path;
    }

    /// <summary>Serves a real PNG of the given size at "/pics/NAME.png" and returns its address.</summary>
    public string Picture(string name, int w = 8, int h = 4)
    {
        var bytes = Png(w, h, name.Length);
        Served["/pics/" + name + ".png"] = bytes;
        return Serve("/pics/" + name + ".png", ctx => LocalHttpServer.Write(ctx, bytes));
    }

    public static byte[] Png(int w, int h, int shade = 0)
    {
        var t = new Texture2D(w, h);
        t.Fill(new Color(shade % 7 / 7f, 0.5f, 1, 1));
        return t.EncodeToPNG();
    }

    public int HitsOf(string pathOrUrl) => Hits.GetValueOrDefault(PathOf(pathOrUrl));

    public byte[] BytesOf(string pathOrUrl) => Served[PathOf(pathOrUrl)];

    private string PathOf(string pathOrUrl) => pathOrUrl.StartsWith(Base, StringComparison.Ordinal) ? pathOrUrl[Base.Length..] : pathOrUrl;

    public static string Img(string address) => "ImgBanner=" + Uri.EscapeDataString(address);
    public static string Link(string address) => "LinkBanner=" + Uri.EscapeDataString(address);

    /// <summary>Starts a visit: a fresh run on the same data folder, the region built, its first frame run.</summary>
    public PromoFixture Visit(bool withService = true, Action<PromotionHandle>? configure = null, bool playScene = false)
    {
        EndVisit();
        Hits.Clear();
        Host = new HeadlessHost(new RuntimeOptions
        {
            PersistentDataPath = DataFolder,
            PromotionServiceUrl = withService ? Base : null,
        }).Enter();
        Downloader.Current.TimeLimit = TimeSpan.FromSeconds(5);
        if (playScene)
        {
            Scene = MainScene.Build();
            Region = Scene.Promotion;
        }
        else Region = PromotionRegion.Build((Transform?)null);
        configure?.Invoke(Region);
        Host.Step();
        return this;
    }

    public void EndVisit()
    {
        Host?.Dispose();
        Host = null;
    }

    /// <summary>Runs frames, with real pauses for the network, until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host!.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Runs the visit until the banners were placed and every download has landed.</summary>
    public void UntilPlaced()
    {
        Assert.True(RunUntil(() => Region!.Download.Placed && Downloader.Current.PendingCount == 0), "the banners were never placed");
    }

    /// <summary>Opens the panel and names the banners that show on it (-1 is the main banner).</summary>
    public int[] ShownBanners()
    {
        Region!.Panel.SetActive(true);
        Host!.Step();
        var banners = Region.Minis.Prepend(Region.MainBanner).ToArray();
        return Enumerable.Range(-1, banners.Length).Where(n => banners[n + 1].GameObject.ActiveInHierarchy).ToArray();
    }

    public void Tap(UIGraphic target) => Host!.Tap(Center(target));

    public static Vector2 Center(UIGraphic g)
    {
        var r = g.UIRect.ScreenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    public string CacheFile(int n) => Path.Combine(DataFolder, "MoreAps", "img" + n + ".png");
    public string DigestFile => Path.Combine(DataFolder, "MoreAps", "previousUpdate.txt");

    public void Dispose()
    {
        EndVisit();
        Server.Dispose();
        if (ownsData && Directory.Exists(DataFolder)) Directory.Delete(DataFolder, true);
    }
}
