namespace Blockwalk.Engine;

/// <summary>
/// The run's volumes: a master volume, a music volume for sources marked as music, and mute. Each run has its own
/// (a test's muted run never silences another's).
/// </summary>
public static class AudioSettings
{
    private sealed class Levels
    {
        public float Master = 1f, Music = 1f, Effects = 1f;
        public bool Muted;
        public int Version;
    }

    private static Levels Run => GameRuntime.Current.Local<Levels>();

    /// <summary>Bumped on every change so the audio systems push new volumes to the device.</summary>
    internal static int Version => Run.Version;

    public static float MasterVolume
    {
        get => Run.Master;
        set { var r = Run; r.Master = Math.Clamp(value, 0f, 1f); r.Version++; }
    }

    public static float MusicVolume
    {
        get => Run.Music;
        set { var r = Run; r.Music = Math.Clamp(value, 0f, 1f); r.Version++; }
    }

    /// <summary>Every sound that is not music (effects, voices) follows this as well as the master volume.</summary>
    public static float EffectsVolume
    {
        get => Run.Effects;
        set { var r = Run; r.Effects = Math.Clamp(value, 0f, 1f); r.Version++; }
    }

    public static bool Muted
    {
        get => Run.Muted;
        set { var r = Run; r.Muted = value; r.Version++; }
    }

    internal static float Effective(float volume, bool isMusic)
    {
        var r = Run;
        return r.Muted ? 0f : Math.Clamp(volume, 0f, 1f) * r.Master * (isMusic ? r.Music : r.Effects);
    }
}
