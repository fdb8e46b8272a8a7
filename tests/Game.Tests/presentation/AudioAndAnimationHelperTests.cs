/*
 * Runs the sound and animation helper components in a headless host and checks what they do as
 * simulated time passes. Each test builds its own game objects, wires the component's public
 * fields, and moves the host on with Step, RunSeconds or RunUntil before looking at the result.
 * The constructor enters the host first, because the objects and components are created within it.
 * Checks on timing sit a little before and after each delay, since time moves in whole frames.
 */
using Blockwalk.Engine;
using Blockwalk.Game.Presentation;

namespace Blockwalk.Game.Tests.Presentation;

/// <summary>The small sound and animation helpers that scenes and animation events use.</summary>
public class AudioAndAnimationHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public AudioAndAnimationHelperTests() => host.Enter();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each call builds a new controller, so no two animators share one. The state names differ so
    /// that a test can tell from the current state whether a play request arrived.
    /// </summary>
    private static AnimatorController TwoStates()
    {
        var c = new AnimatorController("c");
        c.AddState("Idle", new AnimationClip("Idle", 2f) { Loop = true });
        c.AddState("Wave", new AnimationClip("Wave", 1f));
        return c;
    }

    /// <summary>
    /// The expected indexes follow (previous + 1) % sources, starting from 0. Four sources give 1,
    /// 2, 3, then 0, so the first source comes last in the round; a single source gives 0 each
    /// time.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 1, 2, 3, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void The_bank_hands_out_nothing_for_three_seconds_then_its_sources_in_turn(int sources, int[] order)
    {
        var target = new GameObject("Bank");
        var bank = Enumerable.Range(0, sources).Select(_ => target.AddComponent<AudioSource>()).ToArray();
        var manager = new GameObject("Manager").AddComponent<AudioSourceManager>();
        manager.Target = target;
        host.Step();
        Assert.Same(manager, AudioSourceManager.Instance);
        host.RunSeconds(1f);
        Assert.Null(manager.GetAudioSource());
        // Still quiet half a second before the three seconds are up; handing out a tenth of a second after.
        host.RunSeconds(1.5f);
        Assert.Null(manager.GetAudioSource());
        host.RunSeconds(0.6f);
        // One source is requested for each expected entry. IndexOf gives -1 for null, so an empty
        // answer fails the comparison too.
        Assert.Equal(order, order.Select(_ => Array.IndexOf(bank, manager.GetAudioSource())));

        // Each enabling starts the quiet time again.
        manager.Enabled = false;
        manager.Enabled = true;
        Assert.Null(manager.GetAudioSource());
    }

    [Fact]
    public void A_bank_without_sources_hands_out_nothing()
    {
        var manager = new GameObject("Manager").AddComponent<AudioSourceManager>();
        manager.Target = new GameObject("Empty");
        host.Step();
        // Runs past the three quiet seconds, so the null below comes from the empty bank and not
        // from the wait.
        host.RunSeconds(3.5f);
        Assert.Null(manager.GetAudioSource());
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_instrument_timer_is_the_reference_track_position()
    {
        var manager = new GameObject("Manager").AddComponent<AudioSourceManager>();
        manager.instrumentRef = manager.GameObject.AddComponent<AudioSource>();
        // Much longer than the two seconds played, so the track cannot end before its position is
        // read.
        manager.instrumentRef.Clip = AudioClip.Create("track", 30f);
        host.Step();
        manager.instrumentRef.Play();
        host.RunSeconds(2f);
        Assert.InRange(manager.GetInstrumentTimer(), 1.9f, 2.05f);
    }

    [Fact]
    public void Sounds_from_animation_events_can_be_prevented_until_enabled_again_and_stopping_always_works()
    {
        var go = new GameObject("Singer");
        var source = go.AddComponent<AudioSource>();
        var sound = go.AddComponent<AnimationPlaySound>();
        sound.audioSource = source;
        host.Step();
        var clip = AudioClip.Create("la", 5f);
        sound.PlaySoundLoop(clip);
        Assert.True(source.IsPlaying && source.Loop);
        // Prevention blocks only new sounds; the loop already playing goes on until StopSound,
        // which still works.
        sound.PreventSource();
        sound.StopSound();
        Assert.False(source.IsPlaying);
        sound.PlaySoundOnce(clip);
        Assert.False(source.IsPlaying);
        // Switching the component off and on lifts the prevention without a call to
        // RemovePreventSource.
        sound.Enabled = false;
        sound.Enabled = true;
        sound.PlaySoundOnce(clip);
        Assert.True(source.IsPlaying);
        // PlaySoundOnce must clear the Loop flag that the earlier PlaySoundLoop left set.
        Assert.False(source.Loop);
        sound.PreventSource();
        sound.RemovePreventSource();
        sound.PlaySoundLoop(clip);
        // The source was already playing, so IsPlaying would prove nothing; Loop going from false
        // to true shows that the call got through.
        Assert.True(source.Loop);
    }

    [Fact]
    public void A_missing_sound_source_is_reported_once_at_creation()
    {
        // Playing without a source must neither throw nor add a second error to the one about the
        // missing source.
        new GameObject("Mute").AddComponent<AnimationPlaySound>().PlaySoundOnce(AudioClip.Create("x", 1f));
        host.Step();
        Assert.Equal(new[] { "No audioSource on Mute" }, host.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Auto_enable_switches_its_targets_on_after_the_delay_once_or_at_every_enabling(bool onEnable)
    {
        var target = new GameObject("Target");
        target.SetActive(false);
        var art = new GameObject("Art").AddComponent<SpriteRenderer>();
        art.Enabled = false;
        var auto = new GameObject("Auto").AddComponent<AutoEnable>();
        auto.TargetToEnable = target;
        auto.sprite = art;
        auto.delay = 1f;
        auto.isOnEnable = onEnable;
        host.Step();
        // 0.8 seconds is short of the one second delay; the 0.3 added below makes 1.1 and passes
        // it.
        host.RunSeconds(0.8f);
        Assert.False(target.ActiveSelf);
        host.RunSeconds(0.3f);
        Assert.True(target.ActiveSelf);
        Assert.True(art.Enabled);

        // Second round: the target is hidden by hand and the component enabled again. Only with
        // isOnEnable does the delay run a second time, so the expected state equals the flag.
        target.SetActive(false);
        auto.Enabled = false;
        auto.Enabled = true;
        host.RunSeconds(1.2f);
        Assert.Equal(onEnable, target.ActiveSelf);
    }

    [Fact]
    public void Animations_start_other_animations_freeze_and_start_out_of_step()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child", parent.Transform);
        var childAnim = child.AddComponent<Animator>();
        childAnim.Controller = TwoStates();
        var other = new GameObject("Other").AddComponent<Animator>();
        other.Controller = TwoStates();
        var player = parent.AddComponent<PlayAnimFromAnim>();
        player.SetAnimTarget(other.GameObject);
        host.Step();
        // The first call reaches the animator set through SetAnimTarget, the second the one on the
        // player's own child, so each must show Wave separately.
        player.PlayAnim("Wave");
        player.PlayAnimInFirstChild("Wave");
        host.Step();
        Assert.Equal("Wave", other.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal("Wave", childAnim.GetCurrentAnimatorStateInfo().Name);

        var freezer = parent.AddComponent<AutoDisable>();
        freezer.target = childAnim;
        freezer.Go();
        Assert.False(childAnim.Enabled);

        var starts = Enumerable.Range(0, 5).Select(i =>
        {
            var go = new GameObject("Flower" + i);
            var a = go.AddComponent<Animator>();
            a.Controller = TwoStates();
            go.AddComponent<RandomStartAnim>();
            return a;
        }).ToList();
        host.Step();
        var times = starts.Select(a => a.GetCurrentAnimatorStateInfo().NormalizedTime).ToList();
        // The upper bound is slightly over 1 to leave room for the time the step itself adds.
        Assert.All(times, t => Assert.InRange(t, 0.1f, 1.01f));
        // The starts are random, so some may coincide; the test fails only if all five are equal.
        Assert.True(times.Distinct().Count() > 1, "every flower started at the same point");
    }

    [Fact]
    public void An_error_message_shows_for_two_seconds_from_the_first_physics_step_that_sees_it()
    {
        var message = new GameObject("Message");
        var printer = new GameObject("Printer").AddComponent<PrintErrorMessage>();
        printer.ErrorMessage = message;
        host.Step();
        host.Step();
        // The message was created active, so the printer itself must have hidden it while print
        // was false.
        Assert.False(message.ActiveSelf);
        printer.print = true;
        host.Step();
        Assert.True(message.ActiveSelf);
        float shown = Time.GameTime;
        // The limit of 300 makes a message that never hides fail the test instead of running on.
        Assert.True(host.RunUntil(() => !message.ActiveSelf, 300));
        Assert.InRange(Time.GameTime - shown, 2f, 2.1f);
        // The printer clears its own flag once the time is up; left set, it would ask for the
        // message again.
        Assert.False(printer.print);
    }
}
