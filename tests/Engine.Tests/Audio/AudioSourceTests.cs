/*
 * Checks audio sources on a headless run whose clock moves 0.02 s a frame, so the position after a
 * number of frames can be worked out by hand. Setup makes the run, installs an audio system with
 * or without a device, and returns a source that holds a clip of the chosen length; a test then
 * drives the source and steps frames. Tests that need to see what reached the sound device pass a
 * RecordingDevice and read its call list or last volume. The caller owns the returned host and
 * must dispose it.
 */
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Audio;

public class AudioSourceTests
{
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Starts at -1, which no test expects, so an assertion of silence (0) passes only when a
        /// volume has really reached a voice.
        /// </summary>
        public float LastVolume = -1;
        private readonly HashSet<AudioSource> voices = new();

        // Like a real device, settings only reach a voice that a first play has made.
        public void Play(AudioSource s, AudioClip c, float from)
        {
            voices.Add(s);
            Calls.Add($"play {c.Name} {from:0.##}");
        }
        public void Pause(AudioSource s) => Calls.Add("pause");
        public void Resume(AudioSource s) => Calls.Add("resume");
        public void Stop(AudioSource s) => Calls.Add("stop");
        public void Seek(AudioSource s, float seconds) => Calls.Add($"seek {seconds:0.##}");
        /// <summary>
        /// Pitch, like looping below, is left out of Calls, so tests can compare the whole list
        /// without entries for settings.
        /// </summary>
        public void SetPitch(AudioSource s, float pitch) { }
        public void SetVolume(AudioSource s, float volume)
        {
            if (voices.Contains(s)) LastVolume = volume;
        }
        public void SetLoop(AudioSource s, bool loop) { }
        public void Release(AudioSource s)
        {
            voices.Remove(s);
            Calls.Add("release");
        }
    }

    // 50 frames a second: every frame is exactly 0.02 s of game time.
    private static (HeadlessHost host, AudioSource source) Setup(float clipLength, IAudioDevice? device = null)
    {
        var host = new HeadlessHost(frameTime: 0.02f).Enter();
        AudioSystem.Install(host.Runtime, device);
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("tune", clipLength);
        return (host, source);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1.0f)]
    [InlineData(0.7f, 0.35f)]
    public void Without_a_device_the_position_follows_the_clock_and_the_pitch(float pitch, float expected)
    {
        var (host, source) = Setup(10f);
        using var _ = host;
        source.Pitch = pitch;
        source.Play();
        Assert.Equal(0f, source.Time);
        // 25 frames of 0.02 s are 0.5 s of game time, and the position moves by that times the
        // pitch: 0.5 * 0.7 = 0.35.
        host.RunFrames(25);
        Assert.True(source.IsPlaying);
        Assert.Equal(expected, source.Time, 3);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_plain_one_stops_at_its_end()
    {
        var (host, source) = Setup(0.5f);
        using var _ = host;
        source.Loop = true;
        source.Play();
        // 40 frames are 0.8 s, which is one pass of the 0.5 s clip and 0.3 s into the next.
        host.RunFrames(40);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);

        source.Loop = false;
        // Nine frames add 0.18 s to 0.3 s and stop just short of the end at 0.48 s; the single
        // step after them reaches 0.5 s, where the source stops and its position returns to 0.
        host.RunFrames(9);
        Assert.Equal(0.48f, source.Time, 3);
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, AudioSystem.Current.ActiveCount);
    }

    [Fact]
    public void Play_after_a_delay_waits_in_game_time_then_plays_from_the_start()
    {
        var recorder = new RecordingDevice();
        var (host, source) = Setup(5f, recorder);
        using var _ = host;
        source.PlayDelayed(1.5f);
        // 70 frames are 1.4 s of the 1.5 s delay. The source already counts as playing while it
        // waits, yet its position stays at 0 and the device has heard nothing.
        host.RunFrames(70);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(recorder.Calls);

        host.RunFrames(10);
        // Ten frames of 0.02 s: the delay ends on the fifth (give or take one for rounding), then it plays.
        Assert.InRange(source.Time, 0.079f, 0.101f);
        Assert.Equal(new[] { "play tune 0" }, recorder.Calls);
    }

    [Fact]
    public void Pause_freezes_the_position_and_resume_goes_on_from_there()
    {
        var recorder = new RecordingDevice();
        var (host, source) = Setup(5f, recorder);
        using var _ = host;
        source.Play();
        host.RunFrames(10);
        source.Pause();
        Assert.False(source.IsPlaying);
        // The 2 s spent paused must not count: the position stays at the 0.2 s of the first ten
        // frames, and five more after the resume bring it to 0.3 s.
        host.RunFrames(100);
        Assert.Equal(0.2f, source.Time, 3);
        source.UnPause();
        host.RunFrames(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);

        source.Time = 4f;
        source.Stop();
        Assert.Equal(0f, source.Time);
        // Stopping puts the position back to 0 without a seek of its own; the one seek listed
        // comes from setting Time.
        Assert.Equal(new[] { "play tune 0", "pause", "resume", "seek 4", "stop" }, recorder.Calls);
    }

    [Fact]
    public void A_paused_delayed_play_keeps_the_rest_of_its_delay()
    {
        var (host, source) = Setup(5f);
        using var _ = host;
        source.PlayDelayed(1f);
        // Half of the 1 s delay passes here. The 4 s pause would outlast the rest if it counted;
        // instead the 30 frames after it use up the remaining 0.5 s and leave about 0.1 s of
        // playing.
        host.RunFrames(25);
        source.Pause();
        host.RunFrames(200);
        source.UnPause();
        host.RunFrames(30);
        Assert.InRange(source.Time, 0.079f, 0.101f);
    }

    [Fact]
    public void Switching_the_source_off_stops_it_and_muting_silences_every_source()
    {
        var recorder = new RecordingDevice();
        var (host, source) = Setup(5f, recorder);
        using var _ = host;
        source.Volume = 0.5f;
        source.Play();
        // No frame has run yet, so the volume must reach the device within Play itself, after the
        // voice is made.
        Assert.Equal(0.5f, recorder.LastVolume, 3);
        try
        {
            AudioSettings.Muted = true;
            host.Step();
            Assert.Equal(0f, recorder.LastVolume);
        }
        finally
        {
            // Restored in a finally so that a failed assertion does not leave the mute set; the
            // next step then shows that the source's own volume survived it.
            AudioSettings.Muted = false;
        }
        host.Step();
        Assert.Equal(0.5f, recorder.LastVolume, 3);

        source.GameObject.SetActive(false);
        // Checked without a step in between: switching the object off stops the source at once,
        // not at the next frame.
        Assert.False(source.IsPlaying);
        Assert.Equal("stop", recorder.Calls[^1]);
    }

    [Theory]
    [InlineData(true, 0f, 1f, 0f)]  // music off: the music is silent
    [InlineData(false, 0f, 1f, 0.5f)] // music off: an effect still sounds
    [InlineData(false, 1f, 0f, 0f)]  // sounds off: an effect is silent
    [InlineData(true, 1f, 0f, 0.5f)] // sounds off: the music still plays
    public void Music_and_sounds_each_have_their_own_volume(bool isMusic, float music, float effects, float heard)
    {
        var recorder = new RecordingDevice();
        var (host, source) = Setup(5f, recorder);
        using var _ = host;
        source.IsMusic = isMusic;
        source.Volume = 0.5f;
        source.Play();
        try
        {
            AudioSettings.MusicVolume = music;
            AudioSettings.EffectsVolume = effects;
            // The device hears the source's volume times that of its own group, so 0.5 * 0 = 0
            // when the group is off and 0.5 * 1 = 0.5 when only the other one is.
            host.Step();
            Assert.Equal(heard, recorder.LastVolume, 3);
        }
        finally
        {
            AudioSettings.MusicVolume = 1f;
            AudioSettings.EffectsVolume = 1f;
        }
        host.Step();
        Assert.Equal(0.5f, recorder.LastVolume, 3);
    }

    // Nothing would ever stop these: no switch-off comes to a source that was never on.
    [Theory]
    [InlineData("inactive object", false)]
    [InlineData("inactive object", true)]
    [InlineData("disabled source", false)]
    [InlineData("template", true)]
    public void A_switched_off_source_does_not_start_playing(string where, bool delayed)
    {
        var recorder = new RecordingDevice();
        using var host = new HeadlessHost(frameTime: 0.02f).Enter();
        AudioSystem.Install(host.Runtime, recorder);
        var obj = where == "template" ? GameObject.CreateDetached("Speaker") : new GameObject("Speaker");
        // Done before the source is added, so the source is never on, not even for a moment.
        if (where == "inactive object") obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        if (where == "disabled source") source.Enabled = false;
        source.Clip = AudioClip.Create("tune", 0.5f);
        source.Loop = true;

        if (delayed) source.PlayDelayed(0.1f);
        else source.Play();
        // Ten frames are 0.2 s, past the 0.1 s delay, so a delayed play that was wrongly accepted
        // would have started by now; the looping clip would keep it playing.
        host.RunFrames(10);

        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(recorder.Calls, c => c.StartsWith("play", StringComparison.Ordinal));
        Assert.True(host.Log.Contains("switched off", LogLevel.Warning));
    }
}
