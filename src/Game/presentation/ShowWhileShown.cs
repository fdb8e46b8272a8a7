using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>Shows another object exactly while its own object shows (the block wheel with the world menu's buttons).</summary>
public class ShowWhileShown : Component
{
    public GameObject? shown;

    protected override void OnEnable() => shown?.SetActive(true);

    protected override void OnDisable()
    {
        if (shown is { IsDestroyed: false }) shown.SetActive(false);
    }
}
