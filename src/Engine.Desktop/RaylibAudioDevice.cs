using System.Runtime.InteropServices;
using Raylib_cs;

namespace Blockwalk.Engine.Desktop;

/// <summary>
/// Plays the engine's audio sources on the sound card: one raylib music stream per source (so
/// each can pause, seek, loop and change pitch on its own), opened from the clip's file or, for a
/// clip read from bytes, from its pinned buffer. The engine keeps time; this only makes the sound.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Voice
    {
        public Music Music;
        public AudioClip Clip = null!;
        public GCHandle Pin;
        public bool Playing;
    }

    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> playing = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly LogSink log;

    public RaylibAudioDevice(LogSink log) => this.log = log;

    public int VoiceCount => voices.Count;

    /// <summary>How many times a sound started on the device (closing the device reports it).</summary>
    public int PlayCount { get; private set; }

    public void Play(AudioSource source, AudioClip clip, float fromSeconds)
    {
        if (!voices.TryGetValue(source, out var voice) || !ReferenceEquals(voice.Clip, clip))
        {
            if (voice is not null) Unload(source, voice);
            voice = Open(clip);
            if (voice is null) return;
            voices[source] = voice;
        }
        Raylib.PlayMusicStream(voice.Music);
        if (fromSeconds > 0) Raylib.SeekMusicStream(voice.Music, fromSeconds);
        SetPlaying(voice, true);
        PlayCount++;
    }

    private Voice? Open(AudioClip clip)
    {
        var voice = new Voice { Clip = clip };
        if (clip.FilePath is string path && File.Exists(path))
        {
            voice.Music = Raylib.LoadMusicStream(path);
        }
        else if (clip.Data is byte[] data && clip.Format is "wav" or "ogg")
        {
            // The stream reads the buffer while it plays: it must not move until the voice is freed.
            voice.Pin = GCHandle.Alloc(data, GCHandleType.Pinned);
            var type = clip.Format == "wav" ? ".wav\0"u8 : ".ogg\0"u8;
            fixed (byte* t = type)
                voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)voice.Pin.AddrOfPinnedObject(), data.Length);
        }
        if (!Raylib.IsMusicValid(voice.Music))
        {
            if (voice.Pin.IsAllocated) voice.Pin.Free();
            if (reported.Add(clip.Name)) log.Write(LogLevel.Warning, $"Sound '{clip.Name}' ({clip.Format}) cannot be played on this device");
            return null;
        }
        return voice;
    }

    private void SetPlaying(Voice voice, bool value)
    {
        if (voice.Playing == value) return;
        voice.Playing = value;
        if (value) playing.Add(voice);
        else playing.Remove(voice);
    }

    public void Pause(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        Raylib.PauseMusicStream(v.Music);
        SetPlaying(v, false);
    }

    public void Resume(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        Raylib.ResumeMusicStream(v.Music);
        SetPlaying(v, true);
    }

    public void Stop(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var v)) return;
        Raylib.StopMusicStream(v.Music);
        SetPlaying(v, false);
    }

    public void Seek(AudioSource source, float seconds)
    {
        if (voices.TryGetValue(source, out var v)) Raylib.SeekMusicStream(v.Music, seconds);
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        if (voices.TryGetValue(source, out var v)) Raylib.SetMusicPitch(v.Music, pitch);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (voices.TryGetValue(source, out var v)) Raylib.SetMusicVolume(v.Music, Math.Clamp(volume, 0f, 1f));
    }

    public void SetLoop(AudioSource source, bool loop)
    {
        if (voices.TryGetValue(source, out var v)) v.Music.Looping = loop;
    }

    public void Release(AudioSource source)
    {
        if (voices.TryGetValue(source, out var v)) Unload(source, v);
    }

    private void Unload(AudioSource source, Voice v)
    {
        SetPlaying(v, false);
        Raylib.StopMusicStream(v.Music);
        Raylib.UnloadMusicStream(v.Music);
        if (v.Pin.IsAllocated) v.Pin.Free();
        voices.Remove(source);
    }

    /// <summary>Feeds the playing streams (once per frame).</summary>
    public void Update()
    {
        for (int i = 0; i < playing.Count; i++) Raylib.UpdateMusicStream(playing[i].Music);
    }

    public void Dispose()
    {
        foreach (var source in voices.Keys.ToArray()) Unload(source, voices[source]);
    }
}
