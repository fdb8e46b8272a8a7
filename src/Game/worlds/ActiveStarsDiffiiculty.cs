using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>The easy and hard buttons of the editor: either one switches the choice to the other difficulty.</summary>
public class ActiveStarsDiffiiculty : Component
{
    public GameObject? FacileON;
    public GameObject? DifficileON;
    public GameObject? FacileOFF;
    public GameObject? DifficileOFF;

    public void ValueChangedFacile()
    {
        bool a = FacileON?.ActiveSelf ?? false;
        FacileON?.SetActive(!a);
        FacileOFF?.SetActive(a);
        DifficileOFF?.SetActive(!a);
        DifficileON?.SetActive(a);
    }

    public void ValueChangedDifficile()
    {
        bool a = DifficileON?.ActiveSelf ?? false;
        FacileON?.SetActive(a);
        FacileOFF?.SetActive(!a);
        DifficileOFF?.SetActive(a);
        DifficileON?.SetActive(!a);
    }
}
