/*
 * Drives the touch dispatcher with simulated fingers and checks which component hears a press or
 * release, and what is remembered of it in between. The test framework constructs the class anew
 * for each test, so the host, dispatcher and camera are fresh every time and Dispose ends the
 * host. Tests place boxes in world units, turn world points into screen points, and read the
 * counters of the recorders and the dispatcher's currentTouch list, which is indexed by finger id.
 * BeginTouch, MoveTouch and EndTouch are followed by a Step before their effect is asserted.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Input;

namespace Blockwalk.Game.Tests.Input;

public class TouchEventManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TouchEventManager manager;
    private readonly Camera camera;

    public TouchEventManagerTests()
    {
        // Entering comes first so that the objects created below belong to this host.
        host.Enter();
        manager = new GameObject("TouchEventManager").AddComponent<TouchEventManager>();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 10;
        cam.Transform.Position = new Vector3(0, 0, -10);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The box is two units wide around its centre: at (3, 2) it spans x 2 to 4 and y 1 to 3, so
    /// (3.5, 2.5) hits it and (-6, -6) misses. Callers step the host before relying on the new
    /// component being registered.
    /// </summary>
    private T Touchable<T>(string name, Vector2 at) where T : Touchable, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Fingers are given in screen coordinates, so the depth that the camera returns is dropped.
    /// </summary>
    private Vector2 Screen(Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void Press_then_release_calls_each_once_and_forgets_the_finger()
    {
        var t = Touchable<TouchRecorder>("box", new Vector2(3, 2));
        host.Step();
        Assert.Contains(t, manager.OnPress);
        Assert.Contains(t, manager.OnRelease);

        var at = Screen(new Vector2(3.5f, 2.5f));
        host.BeginTouch(0, at);
        host.Step();
        Assert.Equal(1, t.touches);
        // The record is made before OnTouch runs.
        Assert.Equal(new Vector3(at, 0), t.positionInTouch);

        // Moving a held finger updates the position read through the component, without a second
        // touch or an early release.
        host.MoveTouch(0, at + new Vector2(40, 0));
        host.Step();
        Assert.Equal(new Vector3(at + new Vector2(40, 0), 0), manager.GetInputPosition(t));
        Assert.Equal(0, t.releases);

        host.EndTouch(0, at);
        host.Step();
        Assert.Equal(1, t.touches);
        Assert.Equal(1, t.releases);
        // The list may keep its slot for the finger; what must be gone is the component in it.
        Assert.DoesNotContain(manager.currentTouch, c => c != null);
        host.Step();
        // With no finger recorded for the component, the position falls back to zero.
        Assert.Equal(Vector3.Zero, manager.GetInputPosition(t));
    }

    [Fact]
    public void The_background_hears_the_presses_that_find_no_enabled_touchable_and_only_while_it_is_enabled()
    {
        var box = Touchable<TouchRecorder>("box", new Vector2(3, 2));
        var bare = new GameObject("bare");
        bare.Transform.Position = new Vector3(-3, 2, 0);
        bare.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var off = Touchable<TouchRecorder>("off", new Vector2(0, -4));
        var background = new GameObject("background").AddComponent<TouchRecorder>();
        manager.background = background;
        host.Step();
        // Disabled after a step, so it was enabled first and its collider is still there to be
        // hit.
        off.Enabled = false;

        // Nothing hit, a collider without a touchable, a disabled touchable: the background each time.
        foreach (var world in new[] { new Vector2(-6, -6), new Vector2(-3, 2), new Vector2(0, -4) })
        {
            host.Tap(Screen(world));
        }
        Assert.Equal(3, background.touches);
        Assert.Equal(3, background.releases);
        // A touchable under the finger keeps its touch.
        host.Tap(Screen(new Vector2(3, 2)));
        Assert.Equal(1, box.touches);
        Assert.Equal(3, background.touches);
        Assert.Equal(0, off.touches);

        // With the background disabled too, a press on nothing has no taker: the count stays at 3
        // and no record is left.
        background.Enabled = false;
        host.Tap(Screen(new Vector2(-6, -6)));
        Assert.Equal(3, background.touches);
        Assert.All(manager.currentTouch, c => Assert.True(c == null));
    }

    [Fact]
    public void A_press_on_nothing_still_makes_room_for_the_finger()
    {
        Touchable<TouchRecorder>("box", new Vector2(3, 2));
        host.Step();
        host.BeginTouch(3, Screen(new Vector2(-6, -6)));
        host.Step();
        // Finger 3 needs slots 0 to 3, hence at least four entries, although the press hit nothing
        // and they all stay empty.
        Assert.True(manager.currentTouch.Count >= 4);
        Assert.All(manager.currentTouch, c => Assert.True(c == null));
    }

    [Fact]
    public void A_release_answering_false_keeps_the_record_until_another_press_replaces_it()
    {
        var sticky = Touchable<TouchRecorder>("sticky", new Vector2(-4, 0));
        // The answer to a release decides whether the record is cleared; false leaves the
        // component in the finger's slot.
        sticky.releaseAnswer = false;
        var other = Touchable<TouchRecorder>("other", new Vector2(4, 0));
        host.Step();

        host.Tap(Screen(new Vector2(-4, 0)));
        Assert.Equal(1, sticky.releases);
        Assert.Same(sticky, manager.currentTouch[0]);

        // A press on nothing keeps the record; its release goes to the recorded component again.
        host.Tap(Screen(new Vector2(0, -8)));
        Assert.Equal(2, sticky.releases);

        // This press finds a touchable, which takes over slot 0, so the release goes to it and the
        // sticky one stays at two.
        host.Tap(Screen(new Vector2(4, 0)));
        Assert.Equal(1, other.touches);
        Assert.Equal(1, other.releases);
        Assert.Equal(2, sticky.releases);
    }

    [Fact]
    public void Two_touchables_on_one_object_only_the_first_hears_the_touch()
    {
        // Both components share one collider, and the one added first takes the touch.
        var first = Touchable<TouchRecorder>("both", new Vector2(0, 0));
        var second = first.GameObject.AddComponent<TouchRecorder>();
        host.Step();
        host.Tap(Screen(Vector2.Zero));
        Assert.Equal(1, first.touches);
        Assert.Equal(0, second.touches);
    }

    [Fact]
    public void A_disabled_touchable_is_ignored_although_its_collider_is_hit()
    {
        var t = Touchable<TouchRecorder>("off", new Vector2(0, 0));
        host.Step();
        t.Enabled = false;
        // Disabling takes it off the press list at once, with no step in between.
        Assert.DoesNotContain(t, manager.OnPress);
        host.Tap(Screen(Vector2.Zero));
        Assert.Equal(0, t.touches);
        t.Enabled = true;
        host.Tap(Screen(Vector2.Zero));
        Assert.Equal(1, t.touches);
    }

    [Fact]
    public void Two_fingers_keep_their_own_records_and_positions()
    {
        var journal = new List<string>();
        var a = Touchable<TouchRecorder>("a", new Vector2(-5, 0));
        var b = Touchable<TouchRecorder>("b", new Vector2(5, 0));
        // One shared journal shows the order of calls across both components, which separate
        // counters could not.
        a.journal = b.journal = journal;
        host.Step();

        // Both presses arrive in the same step and must still be heard in finger order, as the
        // journal checks at the end.
        host.BeginTouch(0, Screen(new Vector2(-5, 0)));
        host.BeginTouch(1, Screen(new Vector2(5, 0)));
        host.Step();
        // Finger 0 lifts first: finger 1 must still be found at its own id.
        host.EndTouch(0, Screen(new Vector2(-5, 0)));
        host.MoveTouch(1, Screen(new Vector2(6, 1)));
        host.Step();
        Assert.Equal(new Vector3(Screen(new Vector2(6, 1)), 0), manager.GetInputPosition(b));
        host.EndTouch(1, Screen(new Vector2(6, 1)));
        host.Step();
        Assert.Equal(new[] { "a touch", "b touch", "a release", "b release" }, journal);
    }

    [Fact]
    public void Releasing_a_finger_beyond_the_records_calls_nothing()
    {
        var t = Touchable<TouchRecorder>("box", Vector2.Zero);
        host.Step();
        // No finger has pressed, so there is no slot 7; the direct call must return quietly
        // instead of failing on the index.
        manager.MouseUp(7);
        Assert.Equal(0, t.releases);
    }
}
