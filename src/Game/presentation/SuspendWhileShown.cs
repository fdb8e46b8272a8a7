using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>
/// While its object shows, another object is switched off, and back on when it goes: a panel opened over a
/// screen silences that screen's back key.
/// </summary>
/// <remarks>
/// Several panels may silence the same object (the profile editor and the quit panel both hold the profile
/// screen's back key). The object comes back only when the last of them goes: with a plain switch, closing
/// one panel while the other still showed gave the screen its back key under the open panel.
/// </remarks>
public class SuspendWhileShown : Component
{
    public GameObject? suspended;
    private bool holding;

    protected override void OnEnable()
    {
        if (suspended is not { IsDestroyed: false } || holding) return;
        holding = true;
        Holds(suspended).count++;
        suspended.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (!holding) return;
        holding = false;
        if (suspended is not { IsDestroyed: false }) return;
        var holds = Holds(suspended);
        holds.count = Math.Max(0, holds.count - 1);
        if (holds.count == 0) suspended.SetActive(true);
    }

    private static Suspensions Holds(GameObject target) =>
        target.GetComponent<Suspensions>() ?? target.AddComponent<Suspensions>();
}
