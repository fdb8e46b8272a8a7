using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>The play button: enters the world menu with the shown profile, or opens the editor when there is none yet.</summary>
public class ActiveButtonPlay : Component
{
    public GameObject? ProfileSelection;
    public GameObject? WorldManager;
    public GameObject? WorldMenu;
    public GameObject? MainMenu;
    public GameObject? ProfileEditor;
    public GameObject? FenetreProfileEditor;
    public GameObject? Swipe;

    /// <summary>Runs before the world menu opens: the play scene finishes building what it needs.</summary>
    public Action? Prepare { get; set; }

    public void Click()
    {
        int count = ProfileSelection?.GetComponent<LoadProfiles>()?.listProfiles.Count ?? 0;
        if (count > 0)
        {
            // Only the world menu needs the rest of the scene; the editor answers at once.
            Prepare?.Invoke();
            MainMenu?.SetActive(false);
            WorldMenu?.SetActive(true);
            WorldManager?.GetComponent<WorldManager>()?.CreateWorlds();
            Swipe?.GetComponent<Swipe>()?.Init();
            return;
        }
        FenetreProfileEditor?.SetActive(true);
        ProfileEditor?.GetComponent<InitializeProfileEditor>()?.Initialize();
    }
}
