using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>The boot scene's one component: when first activated it loads the play scene (build index 1).</summary>
public class LoadScene : Component
{
    protected override void Start() => Application.LoadScene(1);
}
