namespace Blockwalk.Engine;

/// <summary>
/// Plays a clip: pitch, loop, volume, play now or after a delay, pause, resume, stop, and a
/// playback position that the engine keeps with the game clock whether or not a device makes the
/// sound, so game logic behaves the same on a silent machine. A source started in a frame begins
/// counting from the next frame. Switching the source off stops it; a switched-off source does not play.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State { Stopped, Scheduled, Playing, Paused }

    private AudioClip? clip;
    private float pitch = 1f;
    private bool loop;
    private float volume = 1f;
    private bool isMusic;

    [NonCloned] private State state;
    [NonCloned] private State pausedFrom;
    [NonCloned] private float position;
    [NonCloned] private float delay;
    [NonCloned] private long startedFrame = -1;
    [NonCloned] private AudioSystem? system;
    [NonCloned] internal bool active;

    /// <summary>Plays when switched on (set by the scene).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The clip; changing it stops what was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (state != State.Stopped) Stop();
            clip = value;
        }
    }

    /// <summary>Playback speed (1 normal, 2 an octave up); the position advances by frame time × pitch.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Max(0f, value);
            if (state != State.Stopped) Device?.SetPitch(this, pitch);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (state != State.Stopped) Device?.SetLoop(this, value);
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (state != State.Stopped) Device?.SetVolume(this, EffectiveVolume);
        }
    }

    /// <summary>Music follows <see cref="AudioSettings.MusicVolume"/> as well as the master volume.</summary>
    public bool IsMusic
    {
        get => isMusic;
        set
        {
            isMusic = value;
            if (state != State.Stopped) Device?.SetVolume(this, EffectiveVolume);
        }
    }

    internal float EffectiveVolume => AudioSettings.Effective(volume, isMusic);

    /// <summary>Playing, or waiting out the delay of <see cref="PlayDelayed"/>; false while paused.</summary>
    public bool IsPlaying => state is State.Playing or State.Scheduled;

    public bool IsPaused => state == State.Paused;

    /// <summary>Playback position in seconds within the clip.</summary>
    public float Time
    {
        get => position;
        set
        {
            float length = clip?.Length ?? 0f;
            position = Math.Clamp(value, 0f, length);
            if (state is State.Playing || (state == State.Paused && pausedFrom == State.Playing)) Device?.Seek(this, position);
        }
    }

    private IAudioDevice? Device => system?.Device;

    /// <summary>Plays the clip from its start (restarting it when it was playing).</summary>
    public void Play()
    {
        if (clip is null || !Playable(nameof(Play))) return;
        Attach();
        state = State.Playing;
        position = 0f;
        delay = 0f;
        startedFrame = system!.Frame;
        StartDevice();
    }

    /// <summary>Plays the clip from its start once <paramref name="seconds"/> of game time have passed.</summary>
    public void PlayDelayed(float seconds)
    {
        if (clip is null || !Playable(nameof(PlayDelayed))) return;
        if (!(seconds > 0))
        {
            Play();
            return;
        }
        Attach();
        if (state == State.Playing || state == State.Paused) Device?.Stop(this);
        state = State.Scheduled;
        position = 0f;
        delay = seconds;
        startedFrame = system!.Frame;
    }

    public void Pause()
    {
        if (state is not (State.Playing or State.Scheduled)) return;
        pausedFrom = state;
        state = State.Paused;
        if (pausedFrom == State.Playing) Device?.Pause(this);
    }

    /// <summary>Goes on from where <see cref="Pause"/> left it.</summary>
    public void UnPause()
    {
        if (state != State.Paused) return;
        state = pausedFrom;
        if (state == State.Playing) Device?.Resume(this);
    }

    public void Stop()
    {
        if (state == State.Stopped) return;
        bool sounding = state == State.Playing || (state == State.Paused && pausedFrom == State.Playing);
        state = State.Stopped;
        position = 0f;
        delay = 0f;
        if (sounding) Device?.Stop(this);
    }

    // A switched-off source never gets the switch-off that would stop it, so it must not start at all:
    // a looping sound would play on and hold its device stream for good.
    private bool Playable(string call)
    {
        if (IsLive) return true;
        Log.Warning($"{call} ignored: the audio source on \"{GameObject.Name}\" is switched off");
        return false;
    }

    private void Attach()
    {
        system ??= AudioSystem.Current;
        system.Activate(this);
    }

    private void StartDevice()
    {
        var d = Device;
        if (d is null || clip is null) return;
        // A device makes its voice when a clip first plays: settings go to the voice once it exists.
        d.Play(this, clip, position);
        d.SetPitch(this, pitch);
        d.SetLoop(this, loop);
        d.SetVolume(this, EffectiveVolume);
    }

    /// <summary>Advances the clock of this source; false once it has nothing left to do.</summary>
    internal bool Advance(float dt, long frame)
    {
        if (state == State.Stopped) return false;
        if (state == State.Paused || startedFrame == frame) return true;
        if (state == State.Scheduled)
        {
            delay -= dt;
            if (delay > 0) return true;
            dt = -delay;
            delay = 0f;
            state = State.Playing;
            position = 0f;
            StartDevice();
        }
        float length = clip?.Length ?? 0f;
        position += dt * pitch;
        if (position >= length)
        {
            if (loop && length > 0) position %= length;
            else
            {
                Stop();
                return false;
            }
        }
        return true;
    }

    internal void PushVolume() => Device?.SetVolume(this, EffectiveVolume);

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Device?.Release(this);
}
