using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// An animation: key frame tracks (local position, rotation in degrees, scale, sprite, colour,
/// active flag) of objects of a hierarchy, and events that call methods at given times.
/// Authored in code: <c>new AnimationClip("Walk") { Loop = true }.Position("", (0, a), (1, b))</c>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();
    private float length;

    public AnimationClip(string name, float length = 0f)
    {
        Name = name;
        this.length = length;
    }

    public string Name { get; }

    /// <summary>Starts again from the beginning when it reaches its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds: the length given, or the last key or event when that is later.</summary>
    public float Length
    {
        get => length;
        set => length = Math.Max(0f, value);
    }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) => AddVectors(path, AnimatedProperty.LocalPosition, keys);

    /// <summary>Local Euler angles in degrees (2D clips turn about z).</summary>
    public AnimationClip Rotation(string path, params (float time, Vector3 value)[] keys) => AddVectors(path, AnimatedProperty.LocalRotation, keys);

    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) => AddVectors(path, AnimatedProperty.LocalScale, keys);

    public AnimationClip Color(string path, params (float time, Color value)[] keys)
    {
        Sort(keys);
        return Add(new AnimationTrack(path, AnimatedProperty.Color, Times(keys)) { Colors = keys.Select(k => k.value).ToArray() });
    }

    /// <summary>Sprite switches on the target's sprite renderer (or image).</summary>
    public AnimationClip Sprite(string path, params (float time, Sprite? value)[] keys)
    {
        Sort(keys);
        return Add(new AnimationTrack(path, AnimatedProperty.Sprite, Times(keys)) { Sprites = keys.Select(k => k.value).ToArray() });
    }

    /// <summary>Switches the target object on or off at the keys.</summary>
    public AnimationClip Active(string path, params (float time, bool value)[] keys)
    {
        Sort(keys);
        return Add(new AnimationTrack(path, AnimatedProperty.Active, Times(keys)) { Flags = keys.Select(k => k.value).ToArray() });
    }

    /// <summary>Calls <paramref name="functionName"/> on the animated object's components when playback passes <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string functionName, object? parameter = null)
    {
        var e = new AnimationEvent(time, functionName, parameter);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, e);
        length = Math.Max(length, time);
        return this;
    }

    private AnimationClip AddVectors(string path, AnimatedProperty property, (float time, Vector3 value)[] keys)
    {
        Sort(keys);
        return Add(new AnimationTrack(path, property, Times(keys)) { Vectors = keys.Select(k => k.value).ToArray() });
    }

    private AnimationClip Add(AnimationTrack track)
    {
        if (track.Times.Length == 0) throw new ArgumentException("A track needs at least one key");
        tracks.Add(track);
        length = Math.Max(length, track.LastKeyTime);
        return this;
    }

    private static void Sort<T>((float time, T value)[] keys) => Array.Sort(keys, static (x, y) => x.time.CompareTo(y.time));

    private static float[] Times<T>((float time, T value)[] keys) => keys.Select(k => k.time).ToArray();

    public override string ToString() => $"{Name} ({length:0.###} s)";
}
