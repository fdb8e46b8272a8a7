using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>Ends the game when the back key goes down while it is live (the quit panel's second press).</summary>
public class QuitGame : Component
{
    protected override void LateUpdate()
    {
        if (!Engine.Input.TakeBackKey()) return;
        Quit();
    }

    /// <summary>Ends the game at once (the quit panel's ✓ calls it too).</summary>
    public void Quit()
    {
        Application.Quit();
        Log.Info("Application quit !");
    }
}
