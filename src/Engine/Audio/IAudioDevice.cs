namespace Blockwalk.Engine;

/// <summary>
/// The sound card as the engine sees it; the desktop host implements it. The engine keeps each
/// source's time itself and only tells the device what to do, always on the main thread. A device
/// keys its own voices by source.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts (or restarts) <paramref name="clip"/> on the source's voice at a position in seconds.</summary>
    void Play(AudioSource source, AudioClip clip, float fromSeconds);

    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void Stop(AudioSource source);
    void Seek(AudioSource source, float seconds);
    void SetPitch(AudioSource source, float pitch);

    /// <summary>The effective volume (the source's, times the process-wide volumes), 0 to 1.</summary>
    void SetVolume(AudioSource source, float volume);

    void SetLoop(AudioSource source, bool loop);

    /// <summary>The source is gone: free its voice.</summary>
    void Release(AudioSource source);

    /// <summary>Once per frame (streamed music needs feeding).</summary>
    void Update() { }
}
