using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>While its object shows, another button cannot be pressed (it never gives it back).</summary>
public class LockButton : Component
{
    public GameObject? buttonToLock;

    protected override void Update()
    {
        if (buttonToLock?.GetComponent<UIButton>() is { } button) button.Interactable = false;
    }
}
