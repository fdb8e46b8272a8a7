namespace Blockwalk.Engine;

/// <summary>Process-wide volumes: a master volume, a music volume for sources marked as music, and mute.</summary>
public static class AudioSettings
{
    private static float masterVolume = 1f;
    private static float musicVolume = 1f;
    private static float effectsVolume = 1f;
    private static bool muted;

    /// <summary>Bumped on every change so the audio systems push new volumes to the device.</summary>
    internal static int Version { get; private set; }

    public static float MasterVolume
    {
        get => masterVolume;
        set { masterVolume = Math.Clamp(value, 0f, 1f); Version++; }
    }

    public static float MusicVolume
    {
        get => musicVolume;
        set { musicVolume = Math.Clamp(value, 0f, 1f); Version++; }
    }

    /// <summary>Every sound that is not music (effects, voices) follows this as well as the master volume.</summary>
    public static float EffectsVolume
    {
        get => effectsVolume;
        set { effectsVolume = Math.Clamp(value, 0f, 1f); Version++; }
    }

    public static bool Muted
    {
        get => muted;
        set { muted = value; Version++; }
    }

    internal static float Effective(float volume, bool isMusic) =>
        muted ? 0f : Math.Clamp(volume, 0f, 1f) * masterVolume * (isMusic ? musicVolume : effectsVolume);
}
