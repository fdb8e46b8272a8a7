using Blockwalk.Engine;

namespace Blockwalk.Game.Promotion;

/// <summary>
/// Opens a fixed web page from a button. A link out of a children's game never opens on a child's
/// press: the page is handed to the parental gate, which opens it on the right answer.
/// </summary>
public class GoToWebPage : Component
{
    /// <summary>A store entry of this button, as the promotion button keeps them.</summary>
    public class StoreAdd
    {
        public string platform = "";
        public bool use;

        public StoreAdd() { }

        public StoreAdd(string platform) => this.platform = platform;
    }

    public bool isAmazon;
    public string webPage = SearchAdInfos.DefaultWebPage();
    public StoreAdd[] stores = { new("market"), new("market2"), new("market3") };
    public string debugPage = "";
    public bool debug;
    protected string adLink = "";
    protected string adLinkImage = "";
    protected Texture2D? tex;
    protected System.Numerics.Vector3 originalScale;

    /// <summary>The gate that stands before the page, set in the scene.</summary>
    public ParentalCheckManager? parentalControl;

    public string Link => adLink;

    /// <summary>Bound to a button: shows the gate with <see cref="webPage"/> as its address.</summary>
    public void VisitWebSite()
    {
        if (parentalControl is null)
        {
            Log.Warning("No parental gate stands before '" + AdsLink.Printable(webPage) + "': not opened");
            return;
        }
        if (!Downloader.IsWebAddress(webPage))
        {
            Log.Warning("Web page '" + AdsLink.Printable(webPage) + "' refused: only http and https pages are opened");
            return;
        }
        parentalControl.urlTarget = webPage;
        parentalControl.GameObject.SetActive(true);
    }
}
