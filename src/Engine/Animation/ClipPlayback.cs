/*
 * Writes a clip's values onto a hierarchy at a given time and calls the methods its events name.
 * Bind comes first: it looks up one target per track and stores clip and root, which Apply and
 * FireEvents then read; with no clip bound both do nothing. Apply folds the time into the clip and
 * sets each target, while FireEvents takes unfolded times and works out the turns itself. An event
 * handler may bind another clip while events are firing, so the firing loops compare Generation
 * with the value they started with.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Blockwalk.Engine;

/// <summary>Applies a clip to a hierarchy at a time and fires its events over a stretch of time.</summary>
internal sealed class ClipPlayback
{
    [RunFree("what a component type answers to an animation event: a fact of the code, the same in every run")]
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Receivers = new();

    /// <summary>
    /// Parallel to the clip's tracks: targets[i] belongs to tracks[i], so a clip must not gain
    /// tracks while it is bound.
    /// </summary>
    private readonly List<Transform?> targets = new();
    private readonly List<Component> receiverBuffer = new();
    private readonly object?[] oneArgument = new object?[1];
    private AnimationClip? clip;
    private Transform? root;

    /// <summary>Bumped whenever the clip changes, so events stop firing for a clip that was replaced mid-way.</summary>
    public int Generation { get; private set; }

    public AnimationClip? Clip => clip;

    public void Bind(AnimationClip? newClip, Transform newRoot)
    {
        clip = newClip;
        root = newRoot;
        // Goes up even when the same clip is bound again, so a handler that restarts its own clip
        // also ends the firing under way.
        Generation++;
        targets.Clear();
        if (newClip is null) return;
        // Indexed: a state is entered at every step of a walk, and an interface enumerator would allocate each time.
        var tracks = newClip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
            targets.Add(tracks[i].Path.Length == 0 ? newRoot : newRoot.Find(tracks[i].Path));
    }

    /// <summary>The time within the clip for a time since the state began.</summary>
    public static float Wrap(AnimationClip clip, float time)
    {
        float l = clip.Length;
        if (l <= 0) return 0f;
        if (clip.Loop)
        {
            float t = time % l;
            // The remainder keeps the sign of the time: with length 1, -0.25 stays -0.25 and
            // becomes 0.75 here. A time of exactly one length gives 0, the start of the next turn.
            return t < 0 ? t + l : t;
        }
        return Math.Clamp(time, 0f, l);
    }

    public void Apply(float time)
    {
        if (clip is null) return;
        float t = Wrap(clip, time);
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = targets[i];
            // A path that found nothing at Bind is skipped, and the other tracks still play.
            if (target is null || target.GameObject.IsDestroyed) continue;
            var track = tracks[i];
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: target.LocalPosition = track.VectorAt(t); break;
                // Angles are interpolated as plain numbers, not by the shortest way: halfway from
                // 350 to 10 is 180.
                case AnimatedProperty.LocalRotation: target.LocalEulerAngles = track.VectorAt(t); break;
                case AnimatedProperty.LocalScale: target.LocalScale = track.VectorAt(t); break;
                case AnimatedProperty.Active:
                    bool on = track.FlagAt(t);
                    // Set only on a change, since Apply may run with the same flag many times
                    // between two keys.
                    if (target.GameObject.ActiveSelf != on) target.GameObject.SetActive(on);
                    break;
                case AnimatedProperty.Sprite:
                    SetSprite(target.GameObject, track.SpriteAt(t));
                    break;
                case AnimatedProperty.Color:
                    SetColor(target.GameObject, track.ColorAt(t));
                    break;
            }
        }
    }

    private static void SetSprite(GameObject go, Sprite? sprite)
    {
        // The first kind found takes the sprite, in this order; an object with none of them is
        // left alone.
        if (go.GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = sprite;
        else if (go.GetComponent<UIImage>() is { } img) img.Sprite = sprite;
        else if (go.GetComponent<IAnimatableVisual>() is { } v) v.AnimatedSprite = sprite;
    }

    private static void SetColor(GameObject go, Color color)
    {
        if (go.GetComponent<SpriteRenderer>() is { } sr) sr.Color = color;
        else if (go.GetComponent<UIGraphic>() is { } g) g.Color = color;
        else if (go.GetComponent<IAnimatableVisual>() is { } v) v.AnimatedColor = color;
    }

    /// <summary>
    /// Fires the events whose time falls in the stretch from <paramref name="from"/> to
    /// <paramref name="to"/> (times since the state began; a looping clip repeats its events each turn).
    /// </summary>
    public void FireEvents(float from, float to, bool includeFrom)
    {
        var c = clip;
        if (c is null || c.Events.Count == 0 || root is null || to < from) return;
        int generation = Generation;
        float l = c.Length;
        if (!c.Loop || l <= 0)
        {
            FireRange(c, 0f, from, to, includeFrom, generation);
            return;
        }
        // Turns touched by the stretch: with length 2, from 3.5 to 4.5 gives turns 1 and 2, so an
        // event at 0.25 is tried at 2.25 (too early) and at 4.25 (fires).
        long first = (long)MathF.Floor(from / l);
        long last = (long)MathF.Floor(to / l);
        // A very long frame cannot replay hundreds of turns of events.
        if (last - first > 16) first = last - 16;
        for (long k = first; k <= last && generation == Generation; k++)
            FireRange(c, k * l, from, to, includeFrom, generation);
    }

    private void FireRange(AnimationClip c, float offset, float from, float to, bool includeFrom, int generation)
    {
        var events = c.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            float at = offset + e.Time;
            // The start is normally left out and the end always counts, so back-to-back stretches
            // fire an event on their shared border once. includeFrom lets an event at the very
            // start fire.
            bool after = includeFrom ? at >= from : at > from;
            if (!after || at > to) continue;
            // A looping clip's event at its very end is the same moment as the next turn's start.
            if (c.Loop && e.Time >= c.Length && c.Length > 0) continue;
            Invoke(e);
            if (generation != Generation) return;
        }
    }

    private void Invoke(AnimationEvent e)
    {
        var go = root!.GameObject;
        if (go.IsDestroyed) return;
        receiverBuffer.Clear();
        // A copy, because a handler may add or remove components during the walk.
        receiverBuffer.AddRange(go.components);
        bool received = false;
        var argType = e.Parameter?.GetType();
        for (int i = 0; i < receiverBuffer.Count; i++)
        {
            var comp = receiverBuffer[i];
            if (comp.IsDestroyed) continue;
            // The argument's type is part of the key because it decides which overload fits. A
            // failed search is stored as null, so it is not repeated either.
            var m = Receivers.GetOrAdd((comp.GetType(), e.FunctionName, argType), static key => FindReceiver(key.Item1, key.Item2, key.Item3));
            if (m is null) continue;
            received = true;
            if (m.GetParameters().Length == 0) m.Invoke(comp, null);
            else
            {
                oneArgument[0] = e.Parameter;
                m.Invoke(comp, oneArgument);
                oneArgument[0] = null;
            }
        }
        if (!received) Log.Error("AnimationEvent '" + e.FunctionName + "' on '" + go.Name + "' has no receiver");
    }

    private static MethodInfo? FindReceiver(Type type, string name, Type? argType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? none = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                // A fitting one-argument method wins at once, even one on a base class over a
                // parameterless one further down. Without an argument, a method taking a reference
                // type still fits and receives null. Numbers are not converted: an int does not
                // fit a float parameter.
                if (ps.Length == 1 && (argType is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(argType))) return m;
                // Kept only as a fallback; the first one found is the most derived. DeclaredOnly
                // with the walk up the base types also reaches private methods of base classes.
                if (ps.Length == 0) none ??= m;
            }
        }
        return none;
    }
}
