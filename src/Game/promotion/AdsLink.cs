using Blockwalk.Engine;

namespace Blockwalk.Game.Promotion;

/// <summary>
/// The store link of one promotion banner. The banner stays hidden until it gets a link, and
/// pressing it only opens the parental gate: the link itself opens from there, on the right answer.
/// </summary>
public class AdsLink : Component
{
    private string _url = "";
    public bool veryDisable = true;
    public ParentalCheckManager? parentalControl;

    /// <summary>Stores the link and shows the banner; a link that is not http or https is refused and the banner stays hidden.</summary>
    public string url
    {
        set
        {
            // Refused by the same rule as the opener's: a banner shown with a link the opener turns down
            // (a leading space, a line feed, an escape) would open nothing.
            if (UrlLaunch.AddressRefusal(value) is string refusal)
            {
                Log.Warning("Promotion link '" + Printable(value) + "' refused: " + refusal);
                return;
            }
            _url = value;
            veryDisable = false;
            GameObject.SetActive(true);
        }
    }

    /// <summary>The stored link (empty until one was accepted).</summary>
    public string Link => _url;

    protected override void OnEnable()
    {
        // A banner without a link never shows, however its parent is switched on.
        if (veryDisable) GameObject.SetActive(false);
    }

    /// <summary>Bound to the banner's button: hands the link to the gate and shows the gate.</summary>
    public void OnTouch()
    {
        if (veryDisable || parentalControl is null) return;
        parentalControl.urlTarget = _url;
        parentalControl.GameObject.SetActive(true);
    }

    internal static string Printable(string? s)
    {
        if (s is null) return "";
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > 200 ? clean[..200] + "…" : clean;
    }
}
