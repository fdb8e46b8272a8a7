namespace Blockwalk.Engine;

/// <summary>
/// Plays one clip on its object's hierarchy, without states or parameters: <see cref="Play()"/>
/// starts it from the beginning, and it stops at its end unless the clip loops.
/// </summary>
public sealed class SimpleAnimation : Component, IAnimationDriver
{
    [NonCloned] private readonly ClipPlayback playback = new();
    [NonCloned] private float time;
    [NonCloned] private bool playing;
    [NonCloned] private bool justStarted;
    [NonCloned] private AnimationSystem? system;

    public AnimationClip? Clip { get; set; }

    /// <summary>Starts the clip whenever the component is switched on.</summary>
    public bool PlayAutomatically { get; set; }

    public bool IsPlaying => playing;

    /// <summary>Seconds since the clip started.</summary>
    public float Time => time;

    public void Play()
    {
        if (Clip is null) return;
        playback.Bind(Clip, Transform);
        time = 0f;
        playing = true;
        justStarted = true;
    }

    public void Play(AnimationClip clip)
    {
        Clip = clip;
        Play();
    }

    /// <summary>Stops where it is (the pose stays).</summary>
    public void Stop() => playing = false;

    void IAnimationDriver.Advance(float dt)
    {
        if (!playing || !IsLive || playback.Clip is null) return;
        var clip = playback.Clip;
        if (justStarted)
        {
            justStarted = false;
            playback.Apply(0f);
            playback.FireEvents(0f, 0f, includeFrom: true);
            return;
        }
        float from = time;
        time += dt;
        if (!clip.Loop && time >= clip.Length) time = Math.Max(clip.Length, from);
        playback.Apply(time);
        playback.FireEvents(from, time, includeFrom: false);
        if (!clip.Loop && time >= clip.Length && ReferenceEquals(clip, playback.Clip) && !justStarted) playing = false;
    }

    protected override void OnEnable()
    {
        system = AnimationSystem.Current;
        system.Add(this);
        if (PlayAutomatically) Play();
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        playing = false;
    }
}
