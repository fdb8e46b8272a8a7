using Blockwalk.Engine;
using Blockwalk.Game.Lines;

namespace Blockwalk.Game.Scenes;

/// <summary>
/// Writes, at the first frame its screen shows (and again each time it shows anew), where its buttons are in
/// the picture (pixels of the picture, y downward, as a test clicks them), and a line when it hides, so a test
/// driving the real window knows where and when to click.
/// </summary>
public sealed class ButtonAnnouncer : Component
{
    private bool said;

    /// <summary>The screen's name, as the log line gives it.</summary>
    public string Screen { get; set; } = "";

    public List<(string Name, UIButton Button)> Buttons { get; } = new();

    /// <summary>More buttons found when the screen shows (the level buttons of the world shown).</summary>
    public Func<IEnumerable<(string Name, UIButton Button)>>? More { get; set; }

    protected override void OnEnable() => said = false;

    // A test waits for this before it presses what the screen covered.
    protected override void OnDisable() => Log.Debug(ScreenLine.Format(Screen, ready: false));

    /// <summary>Says the places again at the next frame (the screen moved on).</summary>
    public void Rearm() => said = false;

    protected override void LateUpdate()
    {
        if (said) return;
        said = true;
        foreach (var (name, button) in More is null ? Buttons : Buttons.Concat(More()))
        {
            // Hidden ones too (the story's controls): they show where they will be.
            if (button.IsDestroyed) continue;
            var r = button.GetComponent<UIRect>()!.ScreenRect;
            Log.Debug(ButtonLine.Format(Screen, name, r.Center.X, Engine.Screen.Height - r.Center.Y, PictureSize.OfScreen));
        }
        Log.Debug(ScreenLine.Format(Screen, ready: true));
    }
}
