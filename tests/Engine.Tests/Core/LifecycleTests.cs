/*
 * Checks when the engine calls a component's hooks, by comparing the exact order of entries that
 * probes leave in a journal. Each test enters its own headless host, builds objects with AddProbe,
 * steps frames and then reads the journal. Creating a component, switching it and switching its
 * parent write entries at once, while Start and the frame hooks need a step. Destruction also
 * waits for the frame to end, so those tests step before they check.
 */
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Core;

public class LifecycleTests
{
    private static Probe AddProbe(GameObject go, Journal journal, string label)
    {
        // Awake and OnEnable run inside AddComponent, before the journal and label below can be
        // set, so they reach the journal through Ambient. Their entries use the component's Name
        // instead of the label, which is why tests that check them give the object and the probe
        // the same text, such as "a".
        Probe.Ambient = journal;
        var p = go.AddComponent<Probe>();
        p.journal = journal;
        p.label = label;
        return p;
    }

    [Fact]
    public void Hooks_run_created_then_enabled_then_first_activated_then_frame_hooks()
    {
        // A frame of 0.02 s holds exactly one physics step, so FixedUpdate appears once in the
        // expected list.
        using var host = new HeadlessHost(frameTime: 0.02f).Enter();
        var journal = new Journal();
        var go = new GameObject("a");
        AddProbe(go, journal, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void A_disabled_component_is_created_but_not_enabled_or_started_until_enabled()
    {
        using var host = new HeadlessHost().Enter();
        var journal = new Journal();
        var go = GameObject.CreateDetached("t");
        var p = AddProbe(go, journal, "t");
        p.Enabled = false;
        Assert.Empty(journal); // detached: no hook at all

        // The clone joins the scene with the template's journal, label and disabled state copied,
        // so it is created (Awake) but gets no OnEnable.
        var clone = EngineObject.Instantiate(go).GetComponent<Probe>()!;
        Assert.Equal(new[] { "t.Awake" }, journal);
        host.RunFrames(2);
        Assert.Equal(new[] { "t.Awake" }, journal);

        clone.Enabled = true;
        host.Step();
        // FixedUpdate is filtered out because the number of physics steps depends on the host's
        // default frame time, which this test does not set.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "t.Start", "t.Update", "t.LateUpdate" }, journal.Where(j => j != "t.FixedUpdate"));
    }

    [Fact]
    public void Switching_a_parent_off_disables_children_and_stops_their_frame_hooks()
    {
        using var host = new HeadlessHost().Enter();
        var journal = new Journal();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        AddProbe(child, journal, "c");
        host.Step();
        // Drops the entries from creation and the first frame, so the lists below hold just what
        // the switching causes.
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, journal);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch and stays on; ActiveInHierarchy also depends on the
        // parents. That is why switching the parent back on is enough to enable the child again.
        Assert.True(child.ActiveSelf);
        host.RunFrames(3);
        Assert.Equal(new[] { "c.OnDisable" }, journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_then_reads_as_absent()
    {
        using var host = new HeadlessHost().Enter();
        var journal = new Journal();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var rp = AddProbe(root, journal, "r");
        var cp = AddProbe(child, journal, "c");
        GameObject? destroyedDuringUpdate = null;
        rp.onUpdate = p =>
        {
            // Update could run again, and a second pass would repeat the request, so the first one
            // leaves a mark.
            if (destroyedDuringUpdate is not null) return;
            EngineObject.Destroy(root);
            destroyedDuringUpdate = root;
            // Still usable for the rest of the frame.
            Assert.True(root != null);
            Assert.Same(child.Transform, root.Transform.GetChild(0));
        };
        host.Step();
        // Comparing with null gives true for a destroyed object although the C# reference is still
        // set, so IsDestroyed can still be read through it below.
        Assert.True(root == null);
        Assert.True(cp == null);
        Assert.True(root!.IsDestroyed);
        // The whole tree is disabled first, parent before child, and then destroyed in the same
        // order.
        Assert.Equal(new[] { "r.OnDisable", "c.OnDisable", "r.OnDestroy", "c.OnDestroy" }, journal.SkipWhile(j => j != "r.OnDisable"));
        Assert.DoesNotContain(root, host.Scene.Roots);
        journal.Clear();
        host.RunFrames(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroying_one_component_keeps_its_object()
    {
        using var host = new HeadlessHost().Enter();
        var journal = new Journal();
        var go = new GameObject("go");
        var a = AddProbe(go, journal, "a");
        AddProbe(go, journal, "b");
        host.Step();
        EngineObject.Destroy(a);
        host.Step();
        Assert.True(a == null);
        Assert.True(go != null);
        Assert.Single(go.Components);
        Assert.Equal("b", go.GetComponent<Probe>()!.label);
    }

    [Fact]
    public void Components_created_during_start_are_started_before_the_first_update_of_the_frame()
    {
        using var host = new HeadlessHost().Enter();
        var journal = new Journal();
        var go = new GameObject("go");
        var a = AddProbe(go, journal, "a");
        // This adds b while the frame's Start calls are under way, the case where a new component
        // could miss its Start before Update.
        a.onStart = p => AddProbe(p.GameObject, journal, "b");
        host.Step();
        int bStart = journal.IndexOf("b.Start");
        int firstUpdate = journal.IndexOf("a.Update");
        // IndexOf gives -1 for a missing entry, which would also be smaller than firstUpdate, so
        // the test for zero or more is needed.
        Assert.True(bStart >= 0 && bStart < firstUpdate, string.Join(",", journal));
    }

    [Fact]
    public void Send_message_runs_the_named_parameterless_method_on_every_component()
    {
        using var host = new HeadlessHost().Enter();
        var journal = new Journal();
        var go = new GameObject("go");
        AddProbe(go, journal, "a");
        // Disabled on purpose: b must still answer the message.
        AddProbe(go, journal, "b").Enabled = false;
        journal.Clear();
        go.SendMessage("Ping");
        // An unknown name must neither throw nor add an entry.
        go.SendMessage("NoSuchMethod");
        Assert.Equal(new[] { "a.Ping", "b.Ping" }, journal);
    }
}
