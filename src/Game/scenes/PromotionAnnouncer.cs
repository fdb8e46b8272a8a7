using System.Collections;
using Blockwalk.Engine;
using Blockwalk.Game.Lines;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Writes on the log where the pressable pieces of a promotion screen are, each time it is shown
/// ("Promotion panel shown: -1 at 640,246; 0 at ... of 1280x720", screen pixels, y downward), so the window tests can press them as a grown-up would.
/// </summary>
public class PromotionAnnouncer : Component
{
    public string what = "";
    public UIGraphic[] targets = Array.Empty<UIGraphic>();
    public int firstIndex;

    protected override void OnEnable() => StartCoroutine(Announce());

    private IEnumerator Announce()
    {
        // One frame later, once the banners that show with it have had their say.
        yield return null;
        var shown = new List<(int, float, float)>();
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t is null || !t.GameObject.ActiveInHierarchy) continue;
            var r = t.UIRect.ScreenRect;
            shown.Add((i + firstIndex, r.Center.X, Screen.Height - r.Center.Y));
        }
        Log.Debug(ShownLine.Format(what, shown, PictureSize.OfScreen));
    }
}
