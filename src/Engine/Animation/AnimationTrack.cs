using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// The key frames of one property of one object of an animated hierarchy. Vectors and colours are
/// interpolated linearly between keys; sprites and the active flag switch at their keys. Before the
/// first key the first value holds, after the last key the last one.
/// </summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, AnimatedProperty property, float[] times)
    {
        Path = path;
        Property = property;
        Times = times;
    }

    /// <summary>The target relative to the animated object: "" for itself, "Arm/Hand" for a descendant.</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    internal float[] Times { get; }
    internal Vector3[]? Vectors { get; init; }
    internal Color[]? Colors { get; init; }
    internal Sprite?[]? Sprites { get; init; }
    internal bool[]? Flags { get; init; }

    public float LastKeyTime => Times.Length == 0 ? 0f : Times[^1];

    /// <summary>The key at or before <paramref name="t"/> and the fraction toward the next one.</summary>
    internal (int index, float fraction) Locate(float t)
    {
        var times = Times;
        if (t <= times[0]) return (0, 0f);
        if (t >= times[^1]) return (times.Length - 1, 0f);
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid;
        }
        float span = times[hi] - times[lo];
        return (lo, span <= 0 ? 0f : (t - times[lo]) / span);
    }

    internal Vector3 VectorAt(float t)
    {
        var (i, f) = Locate(t);
        var v = Vectors!;
        return f == 0f || i + 1 >= v.Length ? v[i] : Vector3.Lerp(v[i], v[i + 1], f);
    }

    internal Color ColorAt(float t)
    {
        var (i, f) = Locate(t);
        var c = Colors!;
        return f == 0f || i + 1 >= c.Length ? c[i] : Color.Lerp(c[i], c[i + 1], f);
    }

    internal Sprite? SpriteAt(float t) => Sprites![Locate(t).index];

    internal bool FlagAt(float t) => Flags![Locate(t).index];
}
