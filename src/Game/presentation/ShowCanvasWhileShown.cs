using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>Draws a canvas only while its own object shows (the world menu, hidden while a level is played).</summary>
public class ShowCanvasWhileShown : Component
{
    public UICanvas? canvas;

    protected override void OnEnable()
    {
        if (canvas is not null) canvas.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (canvas is { IsDestroyed: false }) canvas.Enabled = false;
    }
}
