namespace Blockwalk.Engine;

/// <summary>
/// Keeps time for every audio source that is playing, paused or waiting to play, each frame in
/// game time, and hands what must be heard to the <see cref="IAudioDevice"/> when there is one.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly EngineClock clock;
    private readonly List<AudioSource> active = new();
    // A run's volumes start at version 0, before any change.
    private int settingsVersion;

    /// <summary>Makes the run's audio system and teaches its resource store to load clips.</summary>
    public AudioSystem(GameRuntime runtime)
    {
        clock = runtime.Clock;
        AudioClip.RegisterLoader(runtime.Resources);
    }

    /// <summary>The audio system of the running game.</summary>
    public static AudioSystem Current => GameRuntime.Current.Audio;

    /// <summary>Sets up audio for a run: the system, the clip loader, and the device (null: silent, time still kept).</summary>
    public static AudioSystem Install(GameRuntime runtime, IAudioDevice? device)
    {
        var system = runtime.Audio;
        system.Device = device;
        return system;
    }

    public IAudioDevice? Device { get; set; }

    /// <summary>Sources that are playing, paused or scheduled.</summary>
    public int ActiveCount => active.Count;

    internal long Frame => clock.FrameCount;

    internal void Activate(AudioSource source)
    {
        if (source.active) return;
        source.active = true;
        active.Add(source);
    }

    public void Update(float dt)
    {
        bool pushVolumes = settingsVersion != AudioSettings.Version;
        settingsVersion = AudioSettings.Version;
        long frame = clock.FrameCount;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var s = active[i];
            if (pushVolumes) s.PushVolume();
            if (s.Advance(dt, frame)) continue;
            s.active = false;
            active[i] = active[^1];
            active.RemoveAt(active.Count - 1);
        }
    }

    public void EndFrame() => Device?.Update();

    public void SceneUnloaded()
    {
        foreach (var s in active) s.active = false;
        active.Clear();
    }
}
