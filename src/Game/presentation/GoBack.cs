using Blockwalk.Engine;

namespace Blockwalk.Game.Presentation;

/// <summary>
/// The back key on a menu screen: sends its messages in order, then switches its objects off and on.
/// It takes the press, so the screen it opens does not act on the same press.
/// </summary>
public class GoBack : Component
{
    public GameObject?[] toEnable = Array.Empty<GameObject?>();
    public GameObject?[] toDisable = Array.Empty<GameObject?>();
    public BackDatas[] goBack = Array.Empty<BackDatas>();

    protected override void LateUpdate()
    {
        if (!Engine.Input.TakeBackKey()) return;
        Log.Debug("Click by escape");
        foreach (var entry in goBack)
            if (entry?.ob is { IsDestroyed: false } target && !string.IsNullOrEmpty(entry.methode))
                target.SendMessage(entry.methode);
        foreach (var o in toDisable)
            if (o is { IsDestroyed: false }) o.SetActive(false);
        foreach (var o in toEnable)
            if (o is { IsDestroyed: false }) o.SetActive(true);
    }
}
