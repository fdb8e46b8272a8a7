/*
 * Drives animation clips through a headless host that advances time by a fixed 0.02 s per frame,
 * and compares poses, events, states and parameters with values worked out by hand. Each test
 * enters a host first, then builds its objects, and disposes the host at the end. Apart from the
 * SimpleAnimation test, they get their animated object from Rig, which hangs an "Arm" child under
 * it and attaches an event recorder. The first frame after a state starts shows time 0, so n
 * seconds into a clip takes 1 + n / 0.02 frames; the frame counts below depend on this.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The two sprites have equal contents but are separate instances, so Assert.Same can tell by
    /// reference which key was applied.
    /// </summary>
    private static readonly Sprite Open = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
    private static readonly Sprite Closed = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Sits on the same object as the Animator and receives clip events. Ping and Say are reached
    /// through the strings given to Event, so renaming either one breaks the tests without a
    /// compile error.
    /// </summary>
    private sealed class EventLog : Component
    {
        public readonly List<string> Calls = new();
        public readonly List<float> Times = new();

        public void Ping()
        {
            Calls.Add("Ping");
            // Read while the event is being delivered, so it records how far the state had got at
            // that moment, not at the end of the test.
            Times.Add(GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().NormalizedTime);
        }

        public void Say(string word) => Calls.Add("Say " + word);
    }

    // 50 frames a second: each frame advances a state by exactly 0.02 s.
    private static HeadlessHost Host() => new HeadlessHost(frameTime: 0.02f).Enter();

    /// <summary>
    /// Clip paths are relative to the object returned here: "" is the object itself and "Arm" its
    /// child. The controller is assigned last, once the child, its renderer and the event receiver
    /// exist. The state added first to the controller is the one that starts.
    /// </summary>
    private static (GameObject go, Animator anim, EventLog log) Rig(AnimatorController controller)
    {
        var go = new GameObject("Tumko");
        var child = new GameObject("Arm", go.Transform);
        child.AddComponent<SpriteRenderer>();
        var log = go.AddComponent<EventLog>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = controller;
        return (go, anim, log);
    }

    [Fact]
    public void Key_frames_give_interpolated_vectors_and_colours_and_stepped_sprites_and_flags()
    {
        using var host = Host();
        // The tracks deliberately start and end at different times: the scale has no key before
        // 0.5 s and the rotation none after it, so holding the nearest key is tested at both ends.
        var clip = new AnimationClip("Wave")
            .Position("", (0f, Vector3.Zero), (1f, new Vector3(10, -20, 0)))
            .Rotation("Arm", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 90)))
            .Scale("Arm", (0.5f, Vector3.One), (1f, new Vector3(3, 3, 1)))
            .Color("Arm", (0f, new Color(1, 0, 0, 1)), (1f, new Color(0, 0, 1, 0)))
            .Sprite("Arm", (0f, Open), (0.55f, Closed))
            .Active("Arm", (0f, true), (0.85f, false));
        var c = new AnimatorController();
        c.AddState("Wave", clip);
        var (go, anim, _) = Rig(c);
        var arm = go.Transform.Find("Arm")!;
        var visual = arm.GameObject.GetComponent<SpriteRenderer>()!;

        host.Step();
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        Assert.Same(Open, visual.Sprite);

        // At 0.2 s the position is a fifth of the way (10 * 0.2 = 2), and the rotation is 0.2 /
        // 0.5 of 90 = 36 degrees. The scale still holds its first key.
        host.RunFrames(10); // 0.2 s
        Assert.Equal(2f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(-4f, go.Transform.LocalPosition.Y, 3);
        Assert.Equal(36f, arm.LocalEulerAngles.Z, 3);
        Assert.Equal(Vector3.One, arm.LocalScale);
        Assert.Equal(new Color(0.8f, 0, 0.2f, 0.8f), visual.Color);

        // At 0.6 s the scale is 0.1 / 0.5 of the way from 1 to 3, which gives 1.4. The sprite has
        // switched at 0.55 s without blending, and the flag waits for 0.85 s.
        host.RunFrames(20); // 0.6 s
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 3);
        Assert.Equal(1.4f, arm.LocalScale.X, 3);
        Assert.Same(Closed, visual.Sprite);
        Assert.True(arm.GameObject.ActiveSelf);

        host.RunFrames(15); // 0.9 s
        Assert.False(arm.GameObject.ActiveSelf);
        host.RunFrames(50); // past the end: the last keys hold
        Assert.Equal(new Vector3(10, -20, 0), go.Transform.LocalPosition);
        // The arm was switched off at 0.85 s, yet its scale still reached the last key, because
        // the Animator runs on the parent.
        Assert.Equal(new Vector3(3, 3, 1), arm.LocalScale);
        Assert.True(anim.GetCurrentAnimatorStateInfo().NormalizedTime > 1f);
    }

    [Fact]
    public void An_event_fires_once_at_its_time_and_once_per_turn_of_a_loop()
    {
        using var host = Host();
        // The events are added out of time order on purpose; the one at 0 must still fire first,
        // on the very first frame.
        var once = new AnimationClip("Once", 1f).Event(0.5f, "Ping").Event(0f, "Say", "hello");
        var loop = new AnimationClip("Loop", 1f) { Loop = true }.Event(0.5f, "Ping");
        var c = new AnimatorController();
        c.AddState("Once", once);
        c.AddState("Loop", loop);
        var (_, anim, log) = Rig(c);

        host.Step();
        Assert.Equal(new[] { "Say hello" }, log.Calls);
        host.RunFrames(24); // 0.48 s
        Assert.Single(log.Calls);
        // Two frames, not one, carry the clip clearly beyond 0.5 s, so rounding of the summed
        // frame times cannot decide the result. The recorded time may therefore be anywhere from
        // 0.5 to 0.52.
        host.RunFrames(2); // 0.52 s
        Assert.Equal(new[] { "Say hello", "Ping" }, log.Calls);
        Assert.InRange(log.Times[0], 0.5f, 0.52f);
        host.RunFrames(200);
        Assert.Equal(2, log.Calls.Count);

        log.Calls.Clear();
        anim.Play("Loop");
        // One frame at time 0 plus 155 * 0.02 s = 3.1 s, which passes 0.5, 1.5 and 2.5 but not
        // 3.5: three pings.
        host.RunFrames(1 + 155); // 3.1 s into the loop
        Assert.Equal(3, log.Calls.Count(x => x == "Ping"));
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported()
    {
        using var host = Host();
        var c = new AnimatorController();
        c.AddState("S", new AnimationClip("S", 1f).Event(0f, "NobodyHasThis"));
        Rig(c);
        host.Step();
        Assert.True(host.Log.Contains("AnimationEvent 'NobodyHasThis' on 'Tumko' has no receiver", LogLevel.Error));
    }

    [Fact]
    public void A_trigger_moves_to_its_state_once_and_an_exit_time_brings_it_back()
    {
        using var host = Host();
        var c = new AnimatorController().AddParameter("Click", AnimatorParameterType.Trigger);
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f) { Loop = true });
        var click = c.AddState("Click", new AnimationClip("Click", 0.4f));
        idle.AddTransition(click).When("Click");
        click.AddTransition(idle).AfterExitTime(1f);
        var (_, anim, _) = Rig(c);

        host.RunFrames(5);
        Assert.True(anim.GetCurrentAnimatorStateInfo().IsName("Idle"));
        anim.SetTrigger("Click");
        host.Step();
        Assert.Equal("Click", anim.GetCurrentAnimatorStateInfo().Name);
        // Taking the transition uses the trigger up. Were it still set, Idle would go straight
        // back to Click in the last ten frames.
        Assert.False(anim.GetBool("Click"));

        host.RunFrames(20); // 0.4 s: the clip has played through
        // One more frame leaves room for the exit time of 1 (the full 0.4 s) to be seen as
        // reached.
        host.Step();
        Assert.Equal("Idle", anim.GetCurrentAnimatorStateInfo().Name);
        host.RunFrames(10);
        Assert.Equal("Idle", anim.GetCurrentAnimatorStateInfo().Name);
    }

    [Theory]
    [InlineData(true, 0, "Open")]
    [InlineData(false, 0, "Closed")]
    [InlineData(false, 2, "Many")]
    [InlineData(true, 5, "Five")]
    public void Bool_and_int_conditions_choose_the_state(bool open, int count, string expected)
    {
        using var host = Host();
        var c = new AnimatorController()
            .AddParameter("Open", AnimatorParameterType.Bool)
            .AddParameter("i", AnimatorParameterType.Int);
        // Closed is added first and so is the starting state; the case (false, 0) passes by
        // meeting no condition and staying there.
        var closed = c.AddState("Closed", new AnimationClip("Closed", 1f) { Loop = true });
        var opened = c.AddState("Open", new AnimationClip("Open", 1f) { Loop = true });
        var many = c.AddState("Many", new AnimationClip("Many", 1f) { Loop = true });
        var five = c.AddState("Five", new AnimationClip("Five", 1f) { Loop = true });
        c.AddAnyStateTransition(five).When("i", AnimatorConditionMode.Equals, 5);
        // Both conditions must hold. With 5 and Open set, this one fails and the any-state
        // transition leads to Five.
        closed.AddTransition(many).When("i", AnimatorConditionMode.Greater, 1).When("Open", AnimatorConditionMode.IfNot);
        closed.AddTransition(opened).When("Open");
        opened.AddTransition(closed).When("Open", AnimatorConditionMode.IfNot);
        var (_, anim, _) = Rig(c);
        host.Step();

        anim.SetBool("Open", open);
        anim.SetInteger("i", count);
        host.RunFrames(3);
        Assert.Equal(expected, anim.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal(open, anim.GetBool("Open"));
        Assert.Equal(count, anim.GetInteger("i"));
    }

    [Fact]
    public void Playing_from_a_normalised_time_starts_there_and_replaying_the_current_state_goes_on()
    {
        using var host = Host();
        var c = new AnimatorController();
        c.AddState("Idle", new AnimationClip("Idle", 1f));
        c.AddState("Slide", new AnimationClip("Slide", 2f).Position("", (0f, Vector3.Zero), (2f, new Vector3(100, 0, 0))));
        var (go, anim, _) = Rig(c);
        host.Step();

        // The third argument is a fraction of the clip, not seconds: 0.5 of 2 s is 1 s, hence x =
        // 50. The state changes at once, and the next frame shows that time without advancing it.
        anim.Play("Slide", 0, 0.5f);
        Assert.Equal("Slide", anim.GetCurrentAnimatorStateInfo().Name);
        host.Step();
        Assert.Equal(50f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
        Assert.Equal(2f, anim.GetCurrentAnimatorStateInfo().Length);

        host.RunFrames(10); // 0.2 s more
        // Without a start time, playing the current state does not rewind it: 1.2 s plus one frame
        // is 1.22 s, so x = 61. An explicit 0 does rewind.
        anim.Play("Slide");
        host.Step();
        Assert.Equal(61f, go.Transform.LocalPosition.X, 3);

        anim.Play("Slide", 0, 0f);
        host.Step();
        Assert.Equal(0f, go.Transform.LocalPosition.X, 3);

        anim.Play("Nowhere");
        Assert.True(host.Log.Contains("state 'Nowhere' could not be found", LogLevel.Warning));
        Assert.Equal("Slide", anim.GetCurrentAnimatorStateInfo().Name);
    }

    [Fact]
    public void Switching_the_object_back_on_restarts_the_default_state_and_a_disabled_animator_holds_its_pose()
    {
        using var host = Host();
        // The 3 is the parameter's default, to which it must return after being set to 7.
        var c = new AnimatorController().AddParameter("i", AnimatorParameterType.Int, 3);
        c.AddState("Enter", new AnimationClip("Enter", 1f).Position("", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0))));
        c.AddState("Other", new AnimationClip("Other", 1f));
        var (go, anim, _) = Rig(c);
        host.RunFrames(26);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);

        anim.Enabled = false;
        host.RunFrames(10);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
        anim.Enabled = true;

        anim.Play("Other");
        anim.SetInteger("i", 7);
        // Switching off and on drops the played state, the parameter value and the elapsed time,
        // so x is back at 0 after the next frame.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("Enter", anim.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal(3, anim.GetInteger("i"));
        host.Step();
        Assert.Equal(0f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_simple_animation_plays_its_clip_to_the_end_and_stops_on_the_last_pose()
    {
        using var host = Host();
        var go = new GameObject("Fade");
        var sa = go.AddComponent<SimpleAnimation>();
        sa.Clip = new AnimationClip("FadeIn").Scale("", (0f, Vector3.Zero), (0.5f, Vector3.One));
        Assert.False(sa.IsPlaying);
        sa.Play();
        Assert.True(sa.IsPlaying);
        // 0.2 s of a 0.5 s fade gives a scale of 0.4; twenty more frames reach 0.6 s, past the
        // last key.
        host.RunFrames(1 + 10);
        Assert.Equal(0.4f, go.Transform.LocalScale.X, 3);
        Assert.True(sa.IsPlaying);
        host.RunFrames(20);
        Assert.False(sa.IsPlaying);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }
}
