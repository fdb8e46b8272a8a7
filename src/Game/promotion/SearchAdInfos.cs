using System.Collections;
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Input;
using Blockwalk.Game.Lines;

namespace Blockwalk.Game.Promotion;

/// <summary>
/// The button that leads to the promotion banners. It asks the service which picture to wear, fits
/// its scale to the picture, and shows itself only once the picture is placed, a second has passed
/// since the scene was loaded, and the banners are placed. Touching it shows or hides the panel.
/// It sits on the interface, so its press arrives through its own button.
/// </summary>
public class SearchAdInfos : TouchableAndRelease
{
    /// <summary>Where the button's information is asked, under the service's base address.</summary>
    public const string InfoPath = "/tumkoapps/php/quendrel_ad.php";

    /// <summary>The button's answer is two short lines.</summary>
    public const int MaxInfoBytes = 4 * 1024;

    public bool isAmazon;
    public string webPage = DefaultWebPage();
    public StoreAdd[] stores = { new("market"), new("market2"), new("market3") };
    public string debugPage = "";
    public bool debug;
    public GameObject? toActive;

    protected string adLink = "";
    protected string adLinkImage = "";
    protected Texture2D? tex;
    protected Sprite? pSprite;
    protected bool isActive;
    protected Vector3 originalScale;
    protected UIImage? pImage;
    protected UIButton? pButton;
    private bool receiveReady;
    private bool isReady;

    public string Link => adLink;

    internal bool IsShown => pImage is { Enabled: true } && pButton is { Enabled: true };
    internal bool IsReady => isReady;
    internal string InfoAddress { get; private set; } = "";
    internal string PictureAddress => adLinkImage;

    /// <summary>The service's address of the button's information, or "" when no service is set.</summary>
    public static string DefaultWebPage() => PromotionService.BaseUrl is string b ? b + InfoPath : "";

    public bool IsDebug() => Application.IsDebugBuild && debugPage.Length > 0 && debug;

    protected override void Start()
    {
        // Bound to no game state: the button answers whenever it is shown.
        pImage = GetComponent<UIImage>();
        pButton = GetComponent<UIButton>();
        originalScale = Transform.LocalScale;
        if (pImage is not null) pImage.Enabled = false;
        if (pButton is not null) pButton.Enabled = false;
        if (webPage.Length == 0 && !IsDebug()) return;
        StartCoroutine(DownloadAdInfo());
    }

    /// <summary>The store named in the question: the first one in use, else "amazon" or "android".</summary>
    internal string StoreName()
    {
        foreach (var s in stores)
            if (s is { use: true }) return s.platform;
        return isAmazon ? "amazon" : "android";
    }

    public IEnumerator DownloadAdInfo()
    {
        bool debugMode = IsDebug();
        InfoAddress = debugMode ? "file://" + Application.DataPath + "/" + debugPage : webPage + "?platform=" + Uri.EscapeDataString(StoreName());
        var info = Downloader.Current.GetText(InfoAddress, MaxInfoBytes);
        yield return info;
        if (!info.Succeeded)
        {
            Log.Warning("Promotion button information not downloaded: " + info.Error);
            yield break;
        }
        var text = info.Text;
        if (text.Length == 0) yield break;
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length != 2) yield break;
        adLinkImage = lines[0].TrimEnd('\r');
        adLink = lines[1].TrimEnd('\r');
        if (debugMode) adLinkImage = "file://" + Application.DataPath + "/" + adLinkImage;
        else if (!Downloader.IsWebAddress(adLinkImage))
        {
            // Only the game's own debug page may name a file; the service names web pictures only.
            Log.Warning("Promotion button picture '" + AdsLink.Printable(adLinkImage) + "' refused: only http and https addresses are fetched");
            yield break;
        }
        StartCoroutine(DownloadAdImage());
    }

    public IEnumerator DownloadAdImage()
    {
        // A square start that the picture replaces with its own size; no smaller copies are made.
        tex = new Texture2D(512, 512);
        var picture = Downloader.Current.GetPicture(adLinkImage);
        yield return picture;
        if (picture.Texture is Texture2D loaded)
        {
            tex = loaded;
            tex.FilterMode = FilterMode.Bilinear;
            tex.Name = "promotion button";
            FitScale(tex.Width, tex.Height);
            pSprite = Sprite.Create(tex);
            if (pImage is not null) pImage.Sprite = pSprite;
            if (tex.Width > 0 && tex.Height > 0) isActive = true;
        }
        else
        {
            tex = null;
            Log.Warning("Promotion button picture not loaded: " + picture.Error);
        }
        // Shown only with a picture: a button that cannot be pressed is better not drawn at all.
        if (!isActive) yield break;
        float wait = 1f - Time.TimeSinceLevelLoad;
        if (wait > 0) yield return new WaitForSeconds(wait);
        isReady = true;
        WaitForDownLoad();
    }

    /// <summary>The picture keeps its proportions inside the box of the button's first scale.</summary>
    internal void FitScale(int w, int h)
    {
        var o = originalScale;
        Transform.LocalScale = w > h ? new Vector3(o.X, o.Y * h / w, o.Z) : new Vector3(o.X * w / h, o.Y, o.Z);
    }

    public void WaitForDownLoad()
    {
        if (!isReady || !receiveReady) return;
        if (pImage is not null) pImage.Enabled = true;
        if (pButton is not null) pButton.Enabled = true;
        var r = pImage?.UIRect.ScreenRect ?? default;
        Log.Debug(PromotionButtonLine.Format(r.Center.X, Screen.Height - r.Center.Y, PictureSize.OfScreen));
    }

    public void SetReady()
    {
        receiveReady = true;
        WaitForDownLoad();
    }

    public override bool OnTouch()
    {
        if (!isActive || toActive is null) return false;
        toActive.SetActive(!toActive.ActiveInHierarchy);
        return true;
    }

    public override bool OnRelease() => false;
}
