/*
 * Drives the promotion download against a local HTTP server and checks what is fetched, what lands
 * in the cache and which banners show. The fixture tests set the list text, start a visit, run
 * frames until the banners are placed, then compare request counts, cache files and visible
 * banners. Visits of one fixture share its data folder, so pictures and digest carry over from one
 * visit to the next, while the request counts start again at zero. The last two tests call the
 * digest and file helpers directly, without a server.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Promotion;

namespace Blockwalk.Game.Tests.Promotion;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other. That matters here
/// because the fixture works with real time limits and the static Downloader.Current.
/// </summary>
[Collection(Blockwalk.Game.Tests.RealTimeCollection.Name)]
public class DownloadDataTests
{
    private static string Join(params string[] entries) => string.Join("&", entries);

    [Fact]
    public void Visits_fetch_only_what_the_cache_lacks_and_show_every_banner_with_its_link()
    {
        using var f = new PromoFixture();
        var pics = new[] { f.Picture("main", 40, 12), f.Picture("a", 10, 10), f.Picture("b", 12, 12), f.Picture("c", 14, 14) };
        var links = new[] { "https://store.example/main", "https://store.example/a?x=1&y=2", "http://store.example/b", "https://store.example/c" };
        // Img and Link percent-escape their address, so the "&" inside the second link does not
        // split its entry when the list is cut at "&".
        string listA = Join("Version=1", Img(pics[0]), Link(links[0]), Img(pics[1]), Link(links[1]), Img(pics[2]), Link(links[2]), Img(pics[3]), Link(links[3]));
        f.List = listA;

        // First visit: four pictures cached as img-1 … img2, the digest kept, every banner shown with its link.
        f.Visit().UntilPlaced();
        Assert.All(pics, p => Assert.Equal(1, f.HitsOf(p)));
        // Cache numbers start at -1 for the main banner, so picture i is stored under number i -
        // 1: pics[0] is img-1 and pics[3] is img2.
        for (int n = -1; n <= 2; n++) Assert.Equal(f.BytesOf(pics[n + 1]), File.ReadAllBytes(f.CacheFile(n)));
        // The digest covers the whole list text, not just its addresses, which is why the changed
        // version number further down is enough to fetch everything again.
        Assert.Equal(DownloadData.CalculateMD5Hash(listA) + "\n", File.ReadAllText(f.DigestFile));
        var banners = f.Region!.Minis.Prepend(f.Region.MainBanner).ToArray();
        Assert.Equal(new[] { -1, 0, 1, 2 }, f.ShownBanners());
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(links[i], banners[i].GameObject.GetComponent<AdsLink>()!.Link);
            // The pictures have different widths, so the width tells which picture a banner really
            // got.
            Assert.Equal(new[] { 40, 10, 12, 14 }[i], banners[i].Sprite!.Texture.Width);
        }
        // One visit asks for the list twice.
        Assert.Equal(2, f.HitsOf(PromoFixture.ListPath));

        // Same list, all files there: nothing is fetched, the banners still show.
        f.Visit().UntilPlaced();
        Assert.All(pics, p => Assert.Equal(0, f.HitsOf(p)));
        Assert.Equal(new[] { -1, 0, 1, 2 }, f.ShownBanners());

        // One file deleted: only that one is fetched again.
        File.Delete(f.CacheFile(1));
        f.Visit().UntilPlaced();
        // Cache number 1 belongs to the third picture, hence the single request at position 2.
        Assert.Equal(new[] { 0, 0, 1, 0 }, pics.Select(f.HitsOf));
        Assert.True(File.Exists(f.CacheFile(1)));

        // A changed list: every picture again.
        f.List = listA.Replace("Version=1", "Version=2");
        // The picture addresses stay the same; only the digest differs, and that alone makes the
        // cached files stale.
        f.Visit().UntilPlaced();
        Assert.All(pics, p => Assert.Equal(1, f.HitsOf(p)));
        Assert.Equal(DownloadData.CalculateMD5Hash(f.List) + "\n", File.ReadAllText(f.DigestFile));
        // Each visit has its own host and log, so this covers the last visit only.
        Assert.Empty(f.Host!.Log.Errors);
    }

    private static string Img(string a) => PromoFixture.Img(a);
    private static string Link(string a) => PromoFixture.Link(a);

    /// <summary>A list shape, the banners (by index) whose picture is fetched, and the banners that show.</summary>
    public static TheoryData<string, Func<PromoFixture, string>, int[], int[]> Shapes => new()
    {
        {
            "twelve image entries: only banners -1 to 9 are fetched",
            f => Join(Enumerable.Range(0, 12).Select(i => Img(f.Picture("p" + i))).Append(Link("https://s.example/m")).ToArray()),
            Enumerable.Range(-1, 11).ToArray(), new[] { -1 }
        },
        {
            "an image entry of 10 characters takes its index and fetches nothing",
            f => Join(Img(f.Picture("m")), "ImgBanner=", Img(f.Picture("b1")), Link("https://s.example/m"), Link("https://s.example/0"), Link("https://s.example/1")),
            new[] { -1, 1 }, new[] { -1, 1 }
        },
        {
            "more links than banners: the extra ones are ignored",
            f => Join(Enumerable.Range(0, 6).Select(i => Img(f.Picture("q" + i))).Concat(Enumerable.Range(0, 6).Select(i => Link("https://s.example/" + i))).ToArray()),
            new[] { -1, 0, 1, 2, 3, 4 }, new[] { -1, 0, 1, 2 }
        },
        {
            "fewer links than banners: the other small banners stay hidden",
            f => Join(Img(f.Picture("m")), Img(f.Picture("a")), Img(f.Picture("b")), Link("https://s.example/m"), Link("https://s.example/a")),
            new[] { -1, 0, 1 }, new[] { -1, 0 }
        },
        {
            "a link entry of 11 characters takes no banner",
            f => Join(Img(f.Picture("m")), Img(f.Picture("a")), "LinkBanner=", Link("https://s.example/m"), Link("https://s.example/a")),
            new[] { -1, 0 }, new[] { -1, 0 }
        },
        {
            "a link holding \"Img\" counts as an image entry too",
            f => Join(Img(f.Picture("m")), Link("https://s.example/ImgApp"), Img(f.Picture("a")), Link("https://s.example/a")),
            new[] { -1, 1 }, new[] { -1 }
        },
    };

    /// <summary>
    /// Image entries and link entries are numbered separately, both from -1, and a banner shows
    /// only when it has a picture and a link under the same number. In the last shape the link to
    /// ImgApp also uses up image number 0, so picture "a" becomes number 1. The second link goes to
    /// banner 0, which has no picture, and banner 1 has no link: only -1 shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void List_shapes_decide_which_pictures_are_fetched_and_which_banners_show(string shape, Func<PromoFixture, string> list, int[] fetched, int[] shown)
    {
        using var f = new PromoFixture();
        // The list is built by a function because its pictures must first be registered with this
        // fixture's server, whose address they carry.
        f.List = list(f);
        f.Visit().UntilPlaced();

        // Looks at numbers -1 to 11, past the highest number expected in a shape (9), so that a
        // file too many would be noticed.
        var cached = Enumerable.Range(-1, 13).Where(n => File.Exists(f.CacheFile(n))).ToArray();
        // SequenceEqual inside Assert.True lets the message name the shape and the numbers found.
        Assert.True(fetched.SequenceEqual(cached), shape + ": cached " + string.Join(",", cached));
        var visible = f.ShownBanners();
        Assert.True(shown.SequenceEqual(visible), shape + ": shown " + string.Join(",", visible));
    }

    [Fact]
    public void Without_a_service_nothing_is_contacted_and_the_button_stays_hidden()
    {
        using var f = new PromoFixture();
        f.List = Join(Img(f.Picture("m")), Link("https://s.example/m"));
        f.Info = f.Picture("button") + "\nhttps://s.example/button";
        // The server runs and has a full list and button answer ready, so an empty hit table means
        // that nothing was asked, not that nothing could be had.
        f.Visit(withService: false);
        f.Host!.RunFrames(120);
        // A real pause between the frames gives a stray request time to reach the server before
        // the hits are read.
        Thread.Sleep(200);
        f.Host.RunFrames(10);
        Assert.Empty(f.Hits);
        Assert.False(f.Region!.Button.IsShown);
        Assert.False(Directory.Exists(Path.Combine(f.DataFolder, "MoreAps")));
    }

    [Fact]
    public void The_list_digest_is_md5_of_its_ascii_in_upper_case_hex()
    {
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", DownloadData.CalculateMD5Hash(""));
        // The well-known MD5 test value for "abc"; the comparison is exact, so lower-case hex
        // digits would fail.
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", DownloadData.CalculateMD5Hash("abc"));
        // Characters beyond ASCII count as "?".
        Assert.Equal(DownloadData.CalculateMD5Hash("?&?"), DownloadData.CalculateMD5Hash("é&ü"));
        // Rules out that accented letters are reduced to their base letter instead of "?".
        Assert.NotEqual(DownloadData.CalculateMD5Hash("e&u"), DownloadData.CalculateMD5Hash("é&ü"));
    }

    [Fact]
    public void The_digest_file_round_trips_as_one_line()
    {
        var dir = Path.Combine(Path.GetTempPath(), "blockwalk-digest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "previousUpdate.txt");
            // A missing file reads as an empty string instead of throwing. It never equals a
            // digest of 32 hex digits, so a first visit counts as a changed list.
            Assert.Equal("", DownloadData.GetPreviousHash(path));
            DownloadData.WriteData("ABC123", path);
            Assert.Equal("ABC123\n"u8.ToArray(), File.ReadAllBytes(path));
            Assert.Equal("ABC123", DownloadData.GetPreviousHash(path));
            // Only the first line counts, and a carriage return before the line feed is cut off
            // with it.
            File.WriteAllText(path, "FIRST\r\nSECOND\n");
            Assert.Equal("FIRST", DownloadData.GetPreviousHash(path));
            // No temporary file may stay beside the digest once it has been written.
            Assert.Empty(Directory.GetFiles(dir, "*.part"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
