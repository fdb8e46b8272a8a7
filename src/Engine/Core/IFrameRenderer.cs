namespace Blockwalk.Engine;

/// <summary>Draws the scene at the end of each frame; the desktop host has one, the headless host none.</summary>
public interface IFrameRenderer
{
    void Render(GameRuntime runtime);
}
