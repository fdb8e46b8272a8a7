/*
 * Drives the interface the way a player would: widgets are built under a canvas, touches are
 * queued on the headless host, and a Step lets the engine handle them before the result is
 * checked. CanvasWithButton sets up the canvas and button that most tests start from. Touch
 * positions are screen pixels counted from the lower-left corner, and the default screen used here
 * has its centre at (960, 540). A gesture needs its steps in order, since queued input has no
 * effect until a frame runs.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.UI;

public class ButtonAndLayoutTests
{
    /// <summary>
    /// Without an explicit pivot, Place uses the anchor as the pivot too, so a button anchored at
    /// the centre is also centred there. The image is returned because the button shows its state
    /// on it.
    /// </summary>
    private static (UICanvas canvas, UIButton button, UIImage image) CanvasWithButton(Vector2 anchor, Vector2 position, Vector2 size)
    {
        var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        var go = new GameObject("Button", canvas.Transform);
        go.AddComponent<UIRect>().Place(anchor, position, size);
        var image = go.AddComponent<UIImage>();
        var button = go.AddComponent<UIButton>();
        return (canvas, button, image);
    }

    [Fact]
    public void Anchored_rectangles_scale_with_the_picture()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = 960, ScreenHeight = 540 }).Enter();
        // The scale is 0.5, so the right edge lies at 960 - 10 = 950 and the left edge at 950 -
        // 100 = 850.
        var (canvas, button, _) = CanvasWithButton(new Vector2(1, 0), new Vector2(-20, 40), new Vector2(200, 100));
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        // Anchored to the lower-right corner with a pivot there: 100 x 50 pixels, 10 px in, 20 px up.
        Assert.Equal(new Rect(850, 20, 100, 50), button.GetComponent<UIRect>()!.ScreenRect);

        // The insets scale as well: 10 units are 5 pixels, which moves the left edge to 855 and
        // takes 10 off the width of 100.
        var child = new GameObject("Label", button.Transform).AddComponent<UIRect>().Stretch(10, 0, 10, 0);
        Assert.Equal(new Rect(855, 20, 90, 50), child.ScreenRect);

        // No Step follows, so ScreenRect has to come from the current screen size and not from the
        // last frame. At full scale the left edge is 1920 - 20 - 200 = 1700.
        host.Runtime.ScreenWidth = 1920;
        host.Runtime.ScreenHeight = 1080;
        Assert.Equal(new Rect(1700, 40, 200, 100), button.GetComponent<UIRect>()!.ScreenRect);
    }

    /// <summary>
    /// The counter is not reset between gestures, so each later check for 1 shows that the gesture
    /// before it added no click.
    /// </summary>
    [Fact]
    public void A_tap_on_the_button_clicks_it_once_and_a_press_dragged_off_does_not()
    {
        using var host = new HeadlessHost().Enter();
        var (_, button, _) = CanvasWithButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();
        var centre = new Vector2(960, 540);

        host.Tap(centre);
        host.Step();
        Assert.Equal(1, clicks);

        // The button covers x 860..1060 and y 490..590, so (100, 100) is well outside. The step
        // between press and move is what lets IsPressed be seen.
        host.BeginTouch(0, centre);
        host.Step();
        Assert.True(button.IsPressed);
        host.MoveTouch(0, new Vector2(100, 100));
        host.Step();
        host.EndTouch(0, new Vector2(100, 100));
        host.Step();
        Assert.Equal(1, clicks);

        // A press that starts outside and ends on the button is not a click either.
        host.BeginTouch(0, new Vector2(100, 100));
        host.Step();
        host.MoveTouch(0, centre);
        host.EndTouch(0, centre);
        host.Step();
        host.Step();
        Assert.Equal(1, clicks);

        // From here a full tap in the right place is ignored.
        button.Interactable = false;
        host.Tap(centre);
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_top_most_widget_takes_the_touch_and_reports_it_as_over_the_interface()
    {
        using var host = new HeadlessHost().Enter();
        var (canvas, below, _) = CanvasWithButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // Made after the first button under the same canvas, so it lies on top. It covers x
        // 910..1010, while the one below reaches from 760 to 1160.
        var over = new GameObject("Over", canvas.Transform);
        over.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        over.AddComponent<UIImage>();
        var top = over.AddComponent<UIButton>();
        int belowClicks = 0, topClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        top.OnClick.AddListener(() => topClicks++);
        host.Step();

        host.BeginTouch(0, new Vector2(960, 540));
        // A second finger on empty screen shows that the answer is given per touch and not for the
        // whole screen. Both are asked while the fingers are still down.
        host.BeginTouch(1, new Vector2(10, 10));
        host.Step();
        Assert.True(UIEventSystem.Current.IsTouchOverUI(0));
        Assert.False(UIEventSystem.Current.IsTouchOverUI(1));
        host.EndTouch(0, new Vector2(960, 540));
        host.EndTouch(1, new Vector2(10, 10));
        host.Step();
        host.Step();
        Assert.Equal((0, 1), (belowClicks, topClicks));

        // x = 1110 is outside the small button but inside the large one, so the lower button does
        // receive touches that nothing covers.
        host.Tap(new Vector2(960 + 150, 540));
        host.Step();
        Assert.Equal((1, 1), (belowClicks, topClicks));
        Assert.False(UIEventSystem.Current.IsPointerOverUI(new Vector2(10, 10)));
    }

    /// <summary>
    /// Walks one button through the three transition kinds. The tint follows the state after a
    /// Step, so every change is followed by one before it is checked.
    /// </summary>
    [Fact]
    public void Button_states_show_as_tints_sprites_or_triggers()
    {
        using var host = new HeadlessHost().Enter();
        var (_, button, image) = CanvasWithButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        button.PressedColor = new Color(0.5f, 0, 0);
        button.DisabledColor = new Color(0, 0, 0.5f, 0.5f);
        host.Step();
        Assert.Equal(Color.White, image.Tint);

        host.BeginTouch(0, new Vector2(960, 540));
        host.Step();
        Assert.Equal(button.PressedColor, image.Tint);
        host.EndTouch(0, new Vector2(960, 540));
        host.Step();
        Assert.Equal(button.NormalColor, image.Tint);
        button.Interactable = false;
        host.Step();
        Assert.Equal(button.DisabledColor, image.Tint);

        var pressedSprite = Sprite.Create(new Texture2D(2, 2));
        button.Interactable = true;
        button.Transition = UITransition.SpriteSwap;
        button.PressedSprite = pressedSprite;
        // This touch stays down through the switch to the animation transition below, and its
        // release is what fires the trigger.
        host.BeginTouch(0, new Vector2(960, 540));
        host.Step();
        Assert.Same(pressedSprite, image.ActiveSprite);

        // Added during the press, and no frame runs between the switch and the release, so no
        // trigger for the pressed state is recorded. Two steps then give a single "Normal": a
        // trigger fires on a change of state, not per frame.
        var triggers = button.GameObject.AddComponent<TriggerLog>();
        button.Transition = UITransition.Animation;
        host.EndTouch(0, new Vector2(960, 540));
        host.Step();
        host.Step();
        Assert.Equal(new[] { "Normal" }, triggers.Fired);
    }

    /// <summary>
    /// Stands in for an animator. The button reaches it through the interface on its own game
    /// object, and it keeps the names in the order they were fired.
    /// </summary>
    private sealed class TriggerLog : Component, IAnimationTriggerTarget
    {
        public List<string> Fired { get; } = new();
        public void SetTrigger(string name) => Fired.Add(name);
    }

    /// <summary>
    /// Listeners run in the order they were added. The throwing one comes first, so the second can
    /// run only if the exception is caught per listener.
    /// </summary>
    [Fact]
    public void A_click_action_that_throws_is_logged_and_the_next_action_still_runs()
    {
        using var host = new HeadlessHost().Enter();
        var (_, button, _) = CanvasWithButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        bool second = false;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => second = true);
        host.Step();
        host.Tap(new Vector2(960, 540));
        host.Step();
        Assert.True(second);
        Assert.Contains(host.Log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Debug_list_rows_report_the_tapped_button_once()
    {
        using var host = new HeadlessHost().Enter();
        var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        var go = new GameObject("List", canvas.Transform);
        // Anchor and pivot are both the upper-left corner, so the list hangs down from the top of
        // the screen and covers 300 x 200 pixels.
        go.AddComponent<UIRect>().Place(new Vector2(0, 1), Vector2.Zero, new Vector2(300, 200), new Vector2(0, 1));
        var list = go.AddComponent<DebugList>();
        list.RowHeight = 50;
        var picked = new List<string>();
        string[] entries = { "Foo", "Bar", "Thing1", "Thing2", "Thing3" };
        // The callback describes the rows anew when the list builds itself, and Button returns
        // true for the row that was tapped. The reaction therefore runs inside the build, and a
        // result that stayed true over several builds would add the entry repeatedly.
        list.Build = l =>
        {
            l.Label("Pick one");
            foreach (var e in entries)
                if (l.Button(e)) picked.Add(e);
        };
        host.Step();
        // One label and five buttons. At 50 each they need 300 pixels in a view of 200, which
        // leaves 100 to scroll.
        Assert.Equal(6, list.Rows.Count);

        // Row 2 ("Bar") spans 100..150 pixels below the top edge.
        host.Tap(new Vector2(100, 1080 - 125));
        // Several frames run after the tap to show that it is reported in one build and then gone.
        host.RunFrames(3);
        Assert.Equal(new[] { "Bar" }, picked);

        // Dragging scrolls instead of picking.
        host.BeginTouch(0, new Vector2(100, 1080 - 125));
        host.Step();
        // The finger moves up by 50 pixels and the content follows it, so Scroll becomes 50. The
        // release lands on a row too, yet must not pick it.
        host.MoveTouch(0, new Vector2(100, 1080 - 75));
        host.Step();
        host.EndTouch(0, new Vector2(100, 1080 - 75));
        host.RunFrames(2);
        Assert.Equal(new[] { "Bar" }, picked);
        Assert.Equal(50, list.Scroll, 3);
    }
}
