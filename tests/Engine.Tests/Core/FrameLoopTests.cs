/*
 * Steps headless runs frame by frame and checks what the frame loop itself must do around the
 * game's code. Small components and a counting sound device record what they are given, and the
 * tests compare that with numbers worked out from the frame length. The later tests follow state
 * that belongs to a scene or a run: sounds, the level clock, and which run is current on the
 * thread. Since the static accessors answer for the current run, the order in which hosts are
 * made, stepped and disposed matters here.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Core;

/// <summary>What one frame of a run does for the game: its physics steps' time, the end of frame, and a scene switch.</summary>
public class FrameLoopTests
{
    /// <summary>
    /// Notes the delta time seen by each hook, and for physics steps also whether the clock says
    /// one is in progress, so a test can tell the two kinds of time apart.
    /// </summary>
    private sealed class TimeRecorder : Component
    {
        public readonly List<(float Delta, bool InStep)> Steps = new();
        public readonly List<float> Frames = new();
        protected override void FixedUpdate() => Steps.Add((Time.DeltaTime, GameRuntime.Current.Clock.InPhysicsStep));
        protected override void Update() => Frames.Add(Time.DeltaTime);
    }

    /// <summary>
    /// Counts its Update calls and ignores the rest, since the test only asks how often the device
    /// is fed.
    /// </summary>
    private sealed class FedDevice : IAudioDevice
    {
        public int Feeds;
        public void Play(AudioSource s, AudioClip c, float from) { }
        public void Pause(AudioSource s) { }
        public void Resume(AudioSource s) { }
        public void Stop(AudioSource s) { }
        public void Seek(AudioSource s, float seconds) { }
        public void SetPitch(AudioSource s, float pitch) { }
        public void SetVolume(AudioSource s, float volume) { }
        public void SetLoop(AudioSource s, bool loop) { }
        public void Release(AudioSource s) { }
        public void Update() => Feeds++;
    }

    [Theory]
    // the run's fixed step, the frame's length, the physics steps the frame holds
    [InlineData(0.01f, 0.05f, 5)]
    [InlineData(0.02f, 0.04f, 2)]
    [InlineData(0.05f, 0.02f, 0)]
    public void Physics_steps_run_on_the_runs_fixed_step_and_read_it_as_their_delta_time(float fixedStep, float frame, int steps)
    {
        using var host = new HeadlessHost(new RuntimeOptions { FixedDeltaTime = fixedStep }, frameTime: frame).Enter();
        var recorder = new GameObject("Recorder").AddComponent<TimeRecorder>();
        host.Step(); // the first frame starts it
        // Drops what the starting frame recorded, so the counts below belong to one frame.
        recorder.Steps.Clear();
        recorder.Frames.Clear();

        // A 0.05 s frame holds five steps of 0.01 s. With a 0.05 s step and 0.02 s frames, the two
        // frames run so far add up to 0.04 s, so no step is due yet.
        host.Step();

        Assert.Equal(fixedStep, Time.FixedDeltaTime);
        Assert.Equal(steps, recorder.Steps.Count);
        Assert.All(recorder.Steps, s => Assert.Equal((fixedStep, true), s));
        Assert.Equal(new[] { frame }, recorder.Frames);
        // The flag must be down again once the frame is over, or code outside physics would read
        // the wrong delta time.
        Assert.False(host.Runtime.Clock.InPhysicsStep);
    }

    [Fact]
    public void Every_frame_ends_by_feeding_the_sound_device_and_forgetting_released_pointers()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Enter();
        var device = new FedDevice();
        AudioSystem.Install(host.Runtime, device);
        host.RunFrames(3);
        Assert.Equal(3, device.Feeds);

        // A finger pressed on a button is over the interface until the frame of its release has ended.
        var canvas = new GameObject("Canvas").AddComponent<UICanvas>();
        var button = new GameObject("Button", canvas.Transform);
        button.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        button.AddComponent<UIImage>();
        button.AddComponent<UIButton>();
        // Gives the new interface objects a frame before the finger comes down on the button.
        host.Step();
        host.BeginTouch(0, new Vector2(960, 540));
        host.Step();
        Assert.True(host.Runtime.Interface.IsTouchOverUI(0));
        host.EndTouch(0, new Vector2(960, 540));
        host.Step();
        Assert.False(host.Runtime.Interface.IsTouchOverUI(0));
    }

    private sealed class SwitchesTo : Component
    {
        public int Scene;
        protected override void Update()
        {
            // At 0.02 s a frame this takes about 26 frames, well within the 100 that the test
            // allows.
            if (Time.TimeSinceLevelLoad > 0.5f) Application.LoadScene(Scene);
        }
    }

    [Fact]
    public void A_scene_switch_forgets_the_old_scenes_sounds_and_restarts_the_level_clock()
    {
        using var host = new HeadlessHost(frameTime: 0.02f).Enter();
        var rt = host.Runtime;
        rt.Scenes.Register(0, "first", () =>
        {
            new GameObject("Switch").AddComponent<SwitchesTo>().Scene = 1;
            var music = new GameObject("Music").AddComponent<AudioSource>();
            music.Clip = AudioClip.Create("music", 60f);
            music.Loop = true;
            music.Play();
        });
        rt.Scenes.Register(1, "second", () => _ = new GameObject("Quiet"));
        rt.StartScene(0);
        host.Step();
        Assert.Equal(1, rt.Audio.ActiveCount);

        Assert.True(host.RunUntil(() => GameObject.Find("Quiet") is not null, 100));
        // The music loops and would never end by itself, so a count of 0 shows that the switch
        // dropped it.
        Assert.Equal(0, rt.Audio.ActiveCount);
        Assert.True(Time.TimeSinceLevelLoad < 0.05f, "the level clock reads " + Time.TimeSinceLevelLoad);
        // The run's own clock goes on through the switch; only the level clock starts again.
        Assert.True(rt.Clock.Time > 0.5);
        host.Step();
        Assert.InRange(Time.TimeSinceLevelLoad, 0.01f, 0.05f);
    }

    [Fact]
    public void The_run_that_steps_or_starts_a_scene_is_current_and_a_newer_run_ending_leaves_it_so()
    {
        using var older = new HeadlessHost();
        // Not a using declaration, because this run has to end in the middle of the test.
        var newer = new HeadlessHost();
        bool newerEnded = false;
        try
        {
            Assert.Same(newer.Runtime, GameRuntime.Current);
            older.Step();
            Assert.Same(older.Runtime, GameRuntime.Current);
            Assert.Same(older.Runtime, GameRuntime.CurrentOrNull);
            // A thread that never made or stepped a run sees none: runs on other threads are theirs alone.
            GameRuntime? seen = newer.Runtime;
            var other = new Thread(() => seen = GameRuntime.CurrentOrNull);
            other.Start();
            other.Join();
            Assert.Null(seen);

            newer.Runtime.Scenes.Register(0, "only", () => _ = new GameObject("Built"));
            // Moves the run's clock past 0 before the scene starts; otherwise a level clock that
            // counted from the start of the run would also read 0 below.
            newer.Step();
            newer.Step();
            // Makes the other run current, so that StartScene has to take over by itself for the
            // next check to pass.
            older.Runtime.MakeCurrent();
            newer.Runtime.StartScene(0);
            Assert.Same(newer.Runtime, GameRuntime.Current);
            Assert.NotNull(GameObject.Find("Built"));
            // The scene's clock starts when the scene does, not when the run did.
            Assert.Equal(0f, Time.TimeSinceLevelLoad);
            Assert.True(newer.Runtime.Clock.Time > 0);

            var music = new GameObject("Music").AddComponent<AudioSource>();
            music.Clip = AudioClip.Create("music", 60f);
            music.Play();
            newer.Step();
            Assert.Equal(1, newer.Runtime.Audio.ActiveCount);

            // The run about to end must not be the current one: its disposal has to clear its own
            // sounds and leave the older run in place.
            older.Runtime.MakeCurrent();
            newer.Dispose();
            newerEnded = true;
            Assert.Equal(0, newer.Runtime.Audio.ActiveCount);
            Assert.Same(older.Runtime, GameRuntime.Current);
        }
        finally
        {
            // Disposes the newer run when an assertion failed before the test did so itself; the
            // flag prevents a second disposal.
            if (!newerEnded) newer.Dispose();
        }
    }
}
