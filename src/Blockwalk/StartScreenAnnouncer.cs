using Blockwalk.Engine;

namespace Blockwalk;

/// <summary>
/// Writes, once the first frame is drawn, where the start screen's button is in the picture
/// (pixels, origin lower-left), so a test driving the real window knows where to click.
/// </summary>
public sealed class StartScreenAnnouncer : Component
{
    private bool said;

    public UIButton? Button { get; set; }

    protected override void LateUpdate()
    {
        if (said || Button is null) return;
        said = true;
        var r = Button.GetComponent<UIRect>()!.ScreenRect;
        Log.Info(FormattableString.Invariant($"Start screen ready: button at {r.Center.X:0},{r.Center.Y:0} of {Screen.Width}x{Screen.Height}"));
    }
}
