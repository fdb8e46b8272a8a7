namespace Blockwalk.Engine;

/// <summary>Draws the scene at the end of each frame; the desktop host has one, the headless host none.</summary>
public interface IFrameRenderer
{
    void Render(GameRuntime runtime);

    /// <summary>
    /// Readies a texture for drawing now (its upload to the graphics card), so that the frame that first draws
    /// it does not pay for it. A renderer without such a step does nothing.
    /// </summary>
    void Prepare(Texture2D texture) { }

    /// <summary>Lets a texture's copy on the graphics card go; drawn again, it is readied again. A renderer without copies does nothing.</summary>
    void Release(Texture2D texture) { }

    /// <summary>True when the texture is readied for drawing (always, for a renderer without such a step).</summary>
    bool IsPrepared(Texture2D texture) => true;
}
