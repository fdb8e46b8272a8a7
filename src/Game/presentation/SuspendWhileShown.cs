using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>
/// While its object shows, another object is switched off, and back on when it goes: a panel opened over a
/// screen silences that screen's back key.
/// </summary>
public class SuspendWhileShown : Component
{
    public GameObject? suspended;

    protected override void OnEnable() => suspended?.SetActive(false);

    protected override void OnDisable()
    {
        if (suspended is { IsDestroyed: false }) suspended.SetActive(true);
    }
}
