using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>Freezes an animation where it stands, for an animation event at its last key.</summary>
public class AutoDisable : Component
{
    public Animator? target;

    public void Go()
    {
        if (target != null) target!.Enabled = false;
    }
}
