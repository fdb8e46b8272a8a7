using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Blockwalk.Engine;

namespace Blockwalk.Game.Promotion;

/// <summary>
/// Fetches the promotion list, keeps the banner pictures cached under the persistent data folder
/// ("MoreAps/"), and puts each picture with its store link into its banner. Everything the service
/// sends is outside input: the list is bounded, only http and https addresses are followed, a
/// cached picture is replaced only by a whole new picture, and the digest of the list is kept only
/// once every picture it needs has arrived, so a visit that failed half-way fetches again next time.
/// </summary>
public class DownloadData : Component
{
    public string sceneBackName = "";
    public UIImage? MainAds;
    public UIImage? MainBanner;
    public GameObject? Loading;
    public UIImage[] Mini = Array.Empty<UIImage>();

    public static readonly string imgID = "Img";
    public static readonly string urlID = "Link";
    public static readonly char[] delimiterChars = { '&' };

    /// <summary>The list is a few short lines; anything longer is not a promotion list.</summary>
    public const int MaxListBytes = 64 * 1024;

    /// <summary>The last banner index that gets a picture: banners -1 to 9, eleven at most.</summary>
    public const int LastBanner = 9;

    private bool pTmp;

    /// <summary>True once the picture cache is up to date for this visit.</summary>
    internal bool CacheReady => pTmp;

    /// <summary>True once the banners were placed and the content shown.</summary>
    internal bool Placed { get; private set; }

    internal static string CacheFolder => Application.PersistentDataPath + "/MoreAps";
    internal static string DigestFile => Application.PersistentDataPath + "/MoreAps/previousUpdate.txt";
    internal static string PictureFile(int n) => Application.PersistentDataPath + "/MoreAps/img" + n.ToString(CultureInfo.InvariantCulture) + ".png";

    protected override void Start()
    {
        // Without a service the game contacts nothing and shows nothing of the promotion.
        if (!PromotionService.IsConfigured) return;
        StartCoroutine(Begin());
    }

    private IEnumerator Begin()
    {
        var list = Downloader.Current.GetText(AdsData.PlateformPath(), MaxListBytes);
        yield return list;
        if (!list.Succeeded)
        {
            Log.Warning("Promotion list not downloaded: " + list.Error);
            yield break;
        }
        var split = list.Text.Split(delimiterChars);
        StartCoroutine(PreLoad());
        StartCoroutine(PlaceImages(split));
    }

    internal static bool IsImageEntry(string entry) => entry.Contains(imgID, StringComparison.Ordinal);
    internal static bool IsLinkEntry(string entry) => entry.Contains(urlID, StringComparison.Ordinal);

    /// <summary>Brings the picture cache up to date.</summary>
    public IEnumerator PreLoad()
    {
        string digestFile = DigestFile;
        var list = Downloader.Current.GetText(AdsData.PlateformPath(), MaxListBytes);
        yield return list;
        if (!list.Succeeded)
        {
            // The pictures already cached still serve; the digest stays as it was, so the next visit compares again.
            Log.Warning("Promotion list not downloaded: " + list.Error);
            pTmp = true;
            yield break;
        }
        string text = list.Text;
        var entries = text.Split(delimiterChars);
        string previous = GetPreviousHash(digestFile);
        string current = CalculateMD5Hash(text);
        bool complete = true;
        try
        {
            Directory.CreateDirectory(CacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Promotion cache folder cannot be made: " + e.Message);
            pTmp = true;
            yield break;
        }

        int n = -1;
        for (int i = 0; i < entries.Length && n <= LastBanner; i++)
        {
            var entry = entries[i];
            if (!IsImageEntry(entry)) continue;
            string address = entry.Length > 10 ? entry[10..] : "";
            string file = PictureFile(n);
            if (address.Length > 0 && (previous != current || !File.Exists(file)))
            {
                string decoded = Downloader.UnEscapeUrl(address);
                if (!Downloader.IsWebAddress(decoded))
                {
                    Log.Warning("Promotion picture address '" + AdsLink.Printable(decoded) + "' refused: only http and https addresses are fetched");
                    complete = false;
                }
                else
                {
                    var picture = Downloader.Current.GetPicture(decoded, highPriority: true);
                    yield return picture;
                    if (picture.Succeeded) complete &= ReplaceFile(file, picture.Bytes);
                    else
                    {
                        Log.Warning("Promotion picture " + n.ToString(CultureInfo.InvariantCulture) + " not fetched: " + picture.Error);
                        complete = false;
                    }
                }
            }
            n++;
        }
        if (complete) WriteData(current, digestFile);
        pTmp = true;
    }

    /// <summary>Puts pictures and links into the banners, once the cache is up to date.</summary>
    public IEnumerator PlaceImages(string[] split)
    {
        int n = -1;
        while (!pTmp) yield return WaitForPhysicsStep.Instance;
        for (int i = 0; i < split.Length && n < Mini.Length; i++)
        {
            var entry = split[i];
            if (!IsLinkEntry(entry) || entry.Length <= 11) continue;
            string link = entry[11..];
            var image = n == -1 ? MainBanner : Mini[n];
            var adsLink = image?.GameObject.GetComponent<AdsLink>();
            // The cache is the game's own file, read by its own path, never through an address of the list.
            var picture = Downloader.Current.GetPicture("file:///" + PictureFile(n));
            yield return picture;
            if (image is not null && picture.Texture is Texture2D tex)
            {
                tex.Name = "promotion banner " + n.ToString(CultureInfo.InvariantCulture);
                image.Sprite = Sprite.Create(tex);
                if (adsLink is not null) adsLink.url = Downloader.UnEscapeUrl(link);
                image.GameObject.SetActive(adsLink is null || !adsLink.veryDisable);
            }
            else Log.Warning("Promotion banner " + n.ToString(CultureInfo.InvariantCulture) + " has no readable picture: " + picture.Error);
            n++;
        }
        Log.Debug("Promotion banners placed: " + (n + 1).ToString(CultureInfo.InvariantCulture));
        MainAds?.GameObject.SetActive(true);
        Loading?.SetActive(true);
        Placed = true;
        GetComponent<SearchAdInfos>()?.SetReady();
    }

    /// <summary>The first line of the file without its line end, or "" when there is none.</summary>
    public static string GetPreviousHash(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // A digest is one short line; anything else (a FIFO, a huge file) is no digest of ours.
            if (!info.Exists || info.Length == 0 || info.Length > 1024) return "";
            using var reader = new StreamReader(path, Encoding.UTF8);
            return reader.ReadLine() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>Replaces the file by <paramref name="data"/> and a line feed (UTF-8, no byte-order mark).</summary>
    public static void WriteData(string data, string path) =>
        ReplaceFile(path, new UTF8Encoding(false).GetBytes(data + "\n"));

    /// <summary>The MD5 digest of the text as ASCII (characters above 127 become "?"), in 32 upper-case hex digits.</summary>
    public static string CalculateMD5Hash(string input)
    {
        var bytes = new byte[input.Length];
        for (int i = 0; i < input.Length; i++) bytes[i] = input[i] < 128 ? (byte)input[i] : (byte)'?';
        // Not a security check: the digest only tells whether the list changed since the last visit.
#pragma warning disable CA5351
        return Convert.ToHexString(MD5.HashData(bytes));
#pragma warning restore CA5351
    }

    /// <summary>
    /// Writes beside the file, then renames over it: the file is either its old whole self or the new
    /// whole one, whenever the game stops. False (and logged) when the disk refused.
    /// </summary>
    internal static bool ReplaceFile(string path, byte[] bytes)
    {
        // The temporary name ends in ".part", so it can never be taken for a picture or the digest.
        string temp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Promotion cache file '" + path + "' not written: " + e.Message);
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
