using Blockwalk.Engine;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Writes, once the first frame is drawn, where the start screen's button is in the picture
/// (pixels, origin top-left, y downward), so a test driving the real window knows where to click; and
/// notes each back-key press.
/// </summary>
public sealed class StartScreenAnnouncer : Component
{
    private bool said;

    public UIButton? Button { get; set; }

    public const string BackLine = "Start screen: back key pressed, still running";

    protected override void LateUpdate()
    {
        // The back key belongs to the game: here it only says it was heard.
        if (Engine.Input.BackKeyDown) Log.Debug(BackLine);
        if (said || Button is null) return;
        said = true;
        var r = Button.GetComponent<UIRect>()!.ScreenRect;
        // Screen coordinates as a test clicks them: pixels of the picture, y downward.
        Log.Debug(FormattableString.Invariant($"Start screen ready: button at {r.Center.X:0},{Screen.Height - r.Center.Y:0} of {Screen.Width}x{Screen.Height}"));
    }
}
