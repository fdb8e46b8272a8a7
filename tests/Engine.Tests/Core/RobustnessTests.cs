/*
 * Checks that the engine copes with awkward component code: routines that stop themselves, hooks
 * that throw, clones of components that hold delegates and collections, and transforms of
 * destroyed objects. The small components at the top each provoke one such case and count or
 * record what happened. Tests run them in a headless host for a few frames and then read those
 * fields and the host's error log. The last test measures allocations, with warm-up frames before
 * the measured ones.
 */
using System.Collections;
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Core;

public class RobustnessTests
{
    private sealed class Hider : Component
    {
        public int after;

        public IEnumerator HideSelf()
        {
            // Waits a frame, so the object is switched off while the engine is stepping this
            // routine and not inside StartCoroutine.
            yield return null;
            GameObject.SetActive(false);
            after++;
        }

        public IEnumerator StopSelf()
        {
            yield return null;
            // Stopping does not cut off the code that is running: the next line still executes,
            // and the routine ends at the following yield. The second increment is therefore never
            // reached, and after stays 1.
            StopAllCoroutines();
            after++;
            yield return null;
            after++;
        }
    }

    private sealed class Faulty : Component
    {
        public int updates;
        protected override void Update()
        {
            // Counted before the throw, so the number shows that the hook is called again after
            // failing.
            updates++;
            throw new InvalidOperationException("boom");
        }

        public IEnumerator Explode()
        {
            yield return null;
            throw new InvalidOperationException("routine boom");
        }
    }

    private sealed class Placed : Component
    {
        public Vector3 seenInAwake;
        /// <summary>
        /// Records the position at the moment of waking, which a check after Instantiate could not
        /// tell from a later move.
        /// </summary>
        protected override void Awake() => seenInAwake = Transform.Position;
    }

    public sealed class Clicker : Component
    {
        public int hits;
        public Action? onClick;
        public Dictionary<string, GameObject> named = new();
        public HashSet<int> ids = new();
        public void Hit() => hits++;
    }

    [Fact]
    public void A_routine_that_switches_its_object_off_or_stops_itself_ends_quietly()
    {
        using var host = new HeadlessHost().Enter();
        var a = new GameObject("a").AddComponent<Hider>();
        var b = new GameObject("b").AddComponent<Hider>();
        a.StartCoroutine(a.HideSelf());
        b.StartCoroutine(b.StopSelf());
        host.RunFrames(3);
        Assert.Equal(1, a.after); // the rest of the step still runs; nothing after it
        Assert.Equal(1, b.after);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_throwing_hook_or_routine_is_logged_and_the_game_goes_on()
    {
        using var host = new HeadlessHost().Enter();
        var bad = new GameObject("bad").AddComponent<Faulty>();
        bad.StartCoroutine(bad.Explode());
        host.RunFrames(3);
        // One update per frame: an exception does not disable the component.
        Assert.Equal(3, bad.updates);
        Assert.Equal(4, host.Log.Errors.Count()); // three updates, one routine (which then stops)
        Assert.Contains(host.Log.Errors, e => e.Contains("routine boom"));
    }

    [Fact]
    public void A_clone_placed_at_a_position_is_there_when_it_wakes()
    {
        using var host = new HeadlessHost().Enter();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var template = GameObject.CreateDetached("t");
        template.AddComponent<Placed>();
        // The position is in world space. Under a parent at x = 100 the copy's local x must be
        // -95; taken as local, 5 would put it at 105.
        var copy = EngineObject.Instantiate(template, new Vector3(5, 6, 0), parent.Transform);
        Assert.Equal(new Vector3(5, 6, 0), copy.GetComponent<Placed>()!.seenInAwake);
        Assert.Equal(new Vector3(5, 6, 0), copy.Transform.Position);
    }

    [Fact]
    public void A_destroyed_objects_transform_reads_as_absent()
    {
        using var host = new HeadlessHost().Enter();
        var go = new GameObject("go");
        Transform t = go.Transform;
        EngineObject.Destroy(go);
        // Destroy takes effect at the end of the frame, so the transform still reads as present
        // here.
        Assert.True(t != null);
        host.Step();
        Assert.True(t == null);
    }

    [Fact]
    public void Clones_call_their_own_handlers_and_own_their_dictionaries_and_sets()
    {
        using var host = new HeadlessHost().Enter();
        var template = GameObject.CreateDetached("button");
        var child = GameObject.CreateDetached("label", template.Transform);
        var c = template.AddComponent<Clicker>();
        // The delegate's target is the template component. Cloning has to point it at the copy, or
        // clicking the copy would raise the template's count.
        c.onClick = c.Hit;
        c.named["label"] = child;
        c.ids.Add(1);
        // Reading Keys makes the dictionary keep a key collection tied to itself. A clone that
        // shared it would list the template's keys, without "extra".
        _ = c.named.Keys.Count; // the template's key cache is filled before cloning

        var copy = EngineObject.Instantiate(template).GetComponent<Clicker>()!;
        copy.onClick!();
        copy.named["extra"] = copy.GameObject;
        copy.ids.Add(2);

        Assert.Equal(1, copy.hits);
        Assert.Equal(0, c.hits);
        // A reference to an object inside the template becomes a reference to its counterpart
        // inside the copy.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copy.named["label"]);
        Assert.Equal(new[] { "label", "extra" }, copy.named.Keys);
        Assert.Equal(new[] { "label" }, c.named.Keys);
        Assert.Single(c.ids);
        Assert.Equal(2, copy.ids.Count);
    }

    [Fact]
    public void Holding_a_finger_down_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost().Enter();
        host.BeginTouch(0, new Vector2(1, 1));
        // Warm-up: 60 frames let first-time work and growing buffers allocate before the measuring
        // starts.
        for (int i = 0; i < 60; i++)
        {
            host.MoveTouch(0, new Vector2(i, 1));
            host.Step();
        }
        long before = ThreadAllocations.Start();
        for (int i = 0; i < 200; i++)
        {
            // The position runs through 0 to 6 and back, so the finger moves every frame.
            host.MoveTouch(0, new Vector2(i % 7, 1));
            host.Step();
        }
        Assert.Equal(0, ThreadAllocations.Since(before));
    }
}
