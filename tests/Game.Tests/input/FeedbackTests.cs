/*
 * Checks the components that answer a touch: animations, messages, the goal's squash, the refusal
 * sound and the delayed touch effects. The constructor builds a host with a game mode, a touch
 * dispatcher and a camera, and xUnit creates the class anew for each test, so no scene is shared.
 * Touchable makes an object with a collider, and Tap sends a world point through the camera to the
 * host. Tests usually step the host once after adding components, before they touch anything.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;
using Blockwalk.Game.Input;
using Blockwalk.Game.Level;
using Blockwalk.Game.Tests.Scenes;

namespace Blockwalk.Game.Tests.Input;

/// <summary>Touch feedback behaviours on objects of a small scene, touched through the dispatcher.</summary>
public class FeedbackTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameMode mode;
    private readonly Camera camera;

    public FeedbackTests()
    {
        host.Enter();
        mode = new GameObject("GameMode").AddComponent<GameMode>();
        new GameObject("TouchEventManager").AddComponent<TouchEventManager>();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 10;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The collider is what a tap can hit. It measures 2 by 2 around the given point, so a tap on
    /// that same point lands in its middle.
    /// </summary>
    private GameObject Touchable(string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        return go;
    }

    /// <summary>
    /// Converts the world point to screen coordinates, so the touch travels the same way as a real
    /// one instead of calling the component directly.
    /// </summary>
    private void Tap(Vector2 world)
    {
        var s = camera.WorldToScreenPoint(new Vector3(world, 0));
        host.Tap(new Vector2(s.X, s.Y));
    }

    /// <summary>
    /// The states have no clips, since only their names are checked. Click moves to Clicked from
    /// any state. Open drives no transition, so the tests for it must read the parameter instead of
    /// the current state.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("door");
        var idle = c.AddState("Idle", null);
        var clicked = c.AddState("Clicked", null);
        c.DefaultState = idle;
        c.AddParameter("Click", AnimatorParameterType.Trigger);
        c.AddParameter("Open", AnimatorParameterType.Bool);
        c.AddAnyStateTransition(clicked).When("Click");
        return c;
    }

    [Fact]
    public void Animation_trigger_mode_fires_the_trigger_on_each_touch()
    {
        var go = Touchable("door", Vector2.Zero);
        var anim = go.AddComponent<Animator>();
        anim.Controller = Controller();
        // Neither the mode nor the parameter name is set, so the test relies on the component's
        // defaults being trigger mode and "Click".
        var touch = go.AddComponent<PlayAnimationTouch>();
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo().IsName("Idle"));
        Tap(Vector2.Zero);
        // The trigger is only set by the tap; the animator needs another step to take the
        // transition before its state is read.
        host.Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo().IsName("Clicked"));
        Assert.True(touch.IsOpen); // flips in both modes
    }

    [Fact]
    public void Animation_bool_mode_flips_and_a_re_enabled_object_shows_its_last_state()
    {
        var go = Touchable("door", Vector2.Zero);
        var anim = go.AddComponent<Animator>();
        anim.Controller = Controller();
        var touch = go.AddComponent<PlayAnimationTouch>();
        touch.isTrigger = false;
        touch.NameAnimationTrigger = "Open";
        host.Step();
        Tap(Vector2.Zero);
        Assert.True(touch.IsOpen);
        Assert.True(anim.GetBool("Open"));
        Tap(Vector2.Zero);
        Assert.False(touch.IsOpen);
        Assert.False(anim.GetBool("Open"));
        // The third tap leaves the component open again. The parameter is then cleared by hand, as
        // if the animator had lost its values, so a true value after re-enabling can only come
        // from the state kept by the component.
        Tap(Vector2.Zero);
        anim.SetBool("Open", false);
        touch.Enabled = false;
        touch.Enabled = true;
        Assert.True(anim.GetBool("Open"));
    }

    [Fact]
    public void Animation_not_triggered_by_click_never_hears_touches()
    {
        var go = Touchable("door", Vector2.Zero);
        go.AddComponent<Animator>().Controller = Controller();
        var touch = go.AddComponent<PlayAnimationTouch>();
        touch.isRealyTriggerByClick = false;
        // Switching the component off and on makes its enabling code run again, this time with the
        // click flag already false.
        touch.Enabled = false;
        touch.Enabled = true;
        host.Step();
        Tap(Vector2.Zero);
        Assert.False(touch.IsOpen);
    }

    [Fact]
    public void SendMessage_reaches_its_target_only_in_its_state_and_without_a_held_piece()
    {
        var receiver = new GameObject("Tumko").AddComponent<WakeRecorder>();
        var goal = Touchable("Objectif", Vector2.Zero);
        var send = goal.AddComponent<SendMessage>();
        send.gameState = GameMode.States.Preparation;
        send.target = receiver.GameObject;
        send.toCall = "WakeMeUp";
        var objectif = goal.AddComponent<Objectif>();
        host.Step();

        // Registered under Preparation while WaitLoading is current: off, so no touch reaches it.
        Tap(Vector2.Zero);
        Assert.Equal(0, receiver.wakes);

        // The message now has its right state, but a piece is marked as held. The touch must still
        // reach the goal, which squashes, while the message is withheld.
        mode.ChangeState(GameMode.States.Preparation);
        PuzzlePieceDrag.lockTouch = true;
        // The resting scale is stored before the tap, because the squash changes the transform at
        // once.
        var rest = goal.Transform.LocalScale;
        Tap(Vector2.Zero);
        Assert.Equal(0, receiver.wakes);
        Assert.Equal(rest + new Vector3(2, 2, 2), goal.Transform.LocalScale); // the goal still squashes

        PuzzlePieceDrag.lockTouch = false;
        // A squash takes 0.2 seconds, so 0.3 lets it finish and the scale return before the next
        // tap.
        host.RunSeconds(0.3f);
        Assert.Equal(rest, goal.Transform.LocalScale);
        Tap(Vector2.Zero);
        Assert.Equal(1, receiver.wakes);
        // Called directly, and only after the wake count has been checked, so an extra message
        // from this call can't disturb that count. A result of false lets other components on the
        // object receive the same touch.
        Assert.False(send.OnTouch()); // it never keeps the touch
    }

    [Fact]
    public void Goal_squash_goes_big_then_small_then_back()
    {
        var goal = new GameObject("goal");
        goal.Transform.LocalScale = new Vector3(10, 10, 10);
        var voice = goal.AddComponent<AudioSource>();
        var objectif = goal.AddComponent<Objectif>();
        objectif.audioTumko = voice;
        objectif.objectifSound = AudioClip.Create("goal", 1f);
        // With frames of 0.05 seconds, two frames cover one phase of 0.1. From a scale of 10 the
        // goal goes to 12 at once, then to 9, then back to 10.
        host.FrameTime = 0.05f;
        host.Step();
        objectif.CallSquash();
        Assert.Equal(new Vector3(12, 12, 12), goal.Transform.LocalScale);
        Assert.True(voice.IsPlaying);
        Assert.Equal("goal", voice.Clip!.Name);
        host.RunFrames(2); // 0.1 s
        Assert.Equal(new Vector3(9, 9, 9), goal.Transform.LocalScale);
        host.RunFrames(2);
        Assert.Equal(new Vector3(10, 10, 10), goal.Transform.LocalScale);
    }

    /// <summary>
    /// One frame is 0.05 seconds, when the goal still measures 12; two frames are 0.1, when it
    /// measures 9. If the second tap took the current size as its base, it would stretch to 14 or
    /// 11 instead of 12.
    /// </summary>
    [Theory]
    [InlineData(1)] // second tap while stretched
    [InlineData(2)] // second tap while shrunk
    public void Goal_tapped_again_during_its_squash_returns_to_its_true_size(int framesBetweenTaps)
    {
        var goal = new GameObject("goal");
        goal.Transform.LocalScale = new Vector3(10, 10, 10);
        var objectif = goal.AddComponent<Objectif>();
        host.FrameTime = 0.05f;
        host.Step();
        objectif.CallSquash();
        host.RunFrames(framesBetweenTaps);
        objectif.CallSquash();
        Assert.Equal(new Vector3(12, 12, 12), goal.Transform.LocalScale); // the squash starts over
        // A third tap in the same frame as the second covers a restart with no time in between.
        // Half a second then outlasts any squash still running, so a leftover one would show in
        // the final size.
        objectif.CallSquash();
        host.RunSeconds(0.5f);
        Assert.Equal(new Vector3(10, 10, 10), goal.Transform.LocalScale);
        Assert.Equal(new Vector3(10, 10, 10), objectif.originalScale);
    }

    [Fact]
    public void NopNop_without_an_audio_source_says_so_in_the_log()
    {
        var nop = new GameObject("NopNop").AddComponent<NopNop>();
        host.Step();
        Assert.Same(nop, NopNop.instance);
        nop.SayNopNop();
        // A missing source must give exactly one logged error and no exception. The later check
        // for a single entry shows that the second call, with a source and a clip, adds none.
        Assert.Equal(new[] { "No Audio Source for NopNop" }, host.Log.Errors);

        nop.audioTumko = nop.GameObject.AddComponent<AudioSource>();
        nop.nopnopSound = AudioClip.Create("no", 0.5f);
        nop.SayNopNop();
        Assert.True(nop.audioTumko.IsPlaying);
        Assert.Single(host.Log.Errors);
    }

    [Fact]
    public void TouchCafe_attaches_its_behaviours_after_its_delay_and_the_first_one_takes_the_touch()
    {
        var go = Touchable("cafe", Vector2.Zero);
        go.AddComponent<AudioSource>();
        var cafe = go.AddComponent<TouchCafe>();
        cafe.useSquash = true;
        cafe.useSound = true;
        cafe.useRotation = true;
        cafe.amplitudeRotation = 20;
        cafe.pitch = false;
        cafe.sound = AudioClip.Create("tick", 0.2f);
        host.Step();
        // The options are set before the first step, yet nothing is attached right after it. This
        // shows that the later components come from the delay and not from the setup.
        Assert.Null(go.GetComponent<SquashTouch>());

        host.RunSeconds(2.05f);
        var squash = go.GetComponent<SquashTouch>()!;
        var rotate = go.GetComponent<RotateTouch>()!;
        var sound = go.GetComponent<PlayAudioTouch>()!;
        Assert.Equal(new Vector2(0.9f, 0.9f), squash.AmplitudeMin);
        Assert.Equal(new Vector2(1, 1), squash.AmplitudeMax); // the rest scale of its object
        Assert.Same(go, squash.Target);
        Assert.Equal(20f, rotate.amplitude);
        // With pitch off, both ends of the range are 1, so the sound keeps its normal pitch.
        Assert.Equal((1f, 1f), (sound.pitchMin, sound.pitchMax));
        // Count is the state value given to all three. The mode has not been changed in this test,
        // and the tap below still reaches the squash, so this value doesn't tie them to
        // Preparation.
        Assert.All(new Touchable[] { squash, rotate, sound }, t => Assert.Equal(GameMode.States.Count, t.state));

        Tap(Vector2.Zero);
        // All three sit on the same object, but the squash keeps the touch, so neither the
        // rotation nor the sound may start.
        Assert.True(squash.IsRunning);
        Assert.False(rotate.IsRunning);
        Assert.False(go.GetComponent<AudioSource>()!.IsPlaying);
    }
}
