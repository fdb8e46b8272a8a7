using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>The menu theme: plays while the main menu or the world menu's buttons show, pauses during levels and stories.</summary>
public class ThemeTumkoBlocks : Component
{
    public GameObject? MainMenu;
    public GameObject? ButtonsMenu;
    public bool firstPlaying;

    protected override void Start() => firstPlaying = true;

    protected override void Update()
    {
        var source = GetComponent<AudioSource>();
        bool mainShown = MainMenu is { ActiveInHierarchy: true };
        bool buttonsShown = ButtonsMenu is { ActiveInHierarchy: true };
        if (!mainShown && !buttonsShown)
        {
            firstPlaying = false;
            source?.Pause();
        }
        if ((mainShown || buttonsShown) && !firstPlaying)
        {
            firstPlaying = true;
            source?.UnPause();
        }
    }
}
