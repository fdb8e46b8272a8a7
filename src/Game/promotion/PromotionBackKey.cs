using Blockwalk.Engine;

namespace Blockwalk.Game.Promotion;

/// <summary>
/// The back key while the promotion panel shows: it puts the gate away first, then the panel. It reads
/// the key in the frame step, before the menus' back handlers (which read it after all frame work), so
/// the same press does not also act on the screen behind the panel.
/// </summary>
public class PromotionBackKey : Component
{
    public GameObject? gate;

    protected override void Update()
    {
        if (!Engine.Input.TakeBackKey()) return;
        if (gate is { ActiveInHierarchy: true }) gate.SetActive(false);
        else GameObject.SetActive(false);
    }
}
