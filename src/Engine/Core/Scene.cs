/*
 * Holds the scene's root list and steps its components through their lives. New components wait in
 * a queue until RunStarts; the update methods flatten the active hierarchy into one buffer and
 * call a hook on each started, live component; destruction is queued, and ProcessDestroyQueue
 * later runs the hooks and removes the objects. Hooks may create, switch off or destroy things, so
 * these loops work on copies and test state again. The buffers are shared fields, so a hook must
 * not re-enter the method that is iterating one.
 */
namespace Blockwalk.Engine;

/// <summary>
/// The running scene: root objects, the components that take part in the frame, and the queues
/// of structural changes (first activations, destructions) applied at fixed points of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBuffer = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<Component> frameBuffer = new();

    internal Scene(GameRuntime runtime)
    {
        Runtime = runtime;
        Routines = new RoutineRunner(runtime.Clock);
    }

    public GameRuntime Runtime { get; }
    internal RoutineRunner Routines { get; }
    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        // Removing first makes the clamp use the count without the object: with roots A, B, C,
        // moving A to 5 leaves B, C, clamps to 2 and gives B, C, A.
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void QueueStart(Component c) => startQueue.Add(c);

    internal void QueueDestroy(EngineObject o)
    {
        o.destroyPending = true;
        destroyQueue.Add(o);
    }

    internal void StopRoutines(Component c) => Routines.StopAll(c);

    internal void RunStarts()
    {
        // Starts may create components that queue their own starts: loop until quiet.
        while (startQueue.Count > 0)
        {
            startBuffer.Clear();
            // Copied out first, since a start that queues another component would change the list
            // under the foreach.
            startBuffer.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBuffer) c.RunStart();
        }
    }

    /// <summary>Every component of live objects, depth first in hierarchy order, into a reused buffer.</summary>
    private List<Component> CollectLive()
    {
        frameBuffer.Clear();
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        return frameBuffer;
    }

    private void Collect(GameObject go)
    {
        // An inactive or destroyed object hides its whole subtree, even children that are active
        // themselves.
        if (!go.ActiveSelf || go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) frameBuffer.Add(comps[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

    // Started, not yet destroyed components whose type has a per-step hook. The game's own components have
    // none in play, so the physics step usually skips the walk over the whole scene.
    internal int fixedUpdateUsers;

    internal void RunFixedUpdate()
    {
        if (fixedUpdateUsers > 0) RunHook(static c => c.CallFixedUpdate());
    }
    internal void RunUpdate() => RunHook(static c => c.CallUpdate());
    internal void RunLateUpdate() => RunHook(static c => c.CallLateUpdate());

    /// <summary>Calls one per-step hook on every started, live component (static lambdas: nothing allocated).</summary>
    private void RunHook(Action<Component> hook)
    {
        var list = CollectLive();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Tested at call time, because an earlier hook of this pass may have switched off a
            // component already in the list. Components created during the pass are not in the
            // list and wait for the next collection.
            if (c.started && c.IsLive) hook(c);
        }
    }

    /// <summary>Applies this frame's destructions: disable hooks, then destroy hooks, then removal.</summary>
    internal void ProcessDestroyQueue()
    {
        // Hooks run here may queue further destructions, so rounds repeat until the queue stays
        // empty.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                switch (o)
                {
                    // An object may be queued twice, or have gone with its parent earlier in the
                    // batch; the guard then skips it.
                    case GameObject go when !go.destroyed:
                        DestroyNow(go);
                        break;
                    case Component c when !c.destroyed:
                        DestroyNow(c);
                        break;
                }
            }
        }
    }

    private void DestroyNow(Component c)
    {
        if (c.wasLive)
        {
            c.wasLive = false;
            c.CallOnDisable();
        }
        // Comes after the disable hook, so routines started by that hook are stopped as well.
        Routines.StopAll(c);
        if (c.awoken) c.CallOnDestroy();
        c.Forget();
        c.gameObject.RemoveComponentNow(c);
    }

    private void DestroyNow(GameObject go)
    {
        // The subtree is gathered up front so that hooks changing the hierarchy cannot disturb the
        // walk. Two passes then disable everything before any destroy hook runs: for P with child
        // Q the order is disable P, disable Q, destroy P, destroy Q.
        var all = new List<Component>();
        var objects = new List<GameObject>();
        Gather(go, all, objects);
        foreach (var c in all)
        {
            if (!c.wasLive) continue;
            c.wasLive = false;
            c.CallOnDisable();
        }
        foreach (var c in all)
        {
            Routines.StopAll(c);
            if (c.awoken && !c.destroyed) c.CallOnDestroy();
            c.Forget();
            c.destroyed = true;
        }
        go.Transform.DetachFromParent();
        foreach (var o in objects) o.destroyed = true;
    }

    /// <summary>
    /// Unlike Collect, this takes inactive objects too, since they go down with their parent.
    /// </summary>
    private static void Gather(GameObject go, List<Component> comps, List<GameObject> objects)
    {
        objects.Add(go);
        comps.AddRange(go.components);
        foreach (var child in go.Transform.Children) Gather(child.GameObject, comps, objects);
    }

    /// <summary>Destroys every object of the scene at once (loading another scene, shutting down).</summary>
    internal void Clear()
    {
        foreach (var root in roots.ToArray()) QueueDestroy(root);
        ProcessDestroyQueue();
        // Cleared last, so starts still waiting, and those queued by the destruction hooks, are
        // dropped.
        startQueue.Clear();
    }

    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // "A/B/C" splits into "A", matched among the roots, and "B/C", resolved below it. The
            // first active root of that name decides; a later one with the same name is not tried.
            var first = name.Split('/', 2);
            foreach (var r in roots)
                if (r.Name == first[0] && r.ActiveInHierarchy && !r.destroyed)
                    return r.Transform.Find(first[1])?.GameObject;
            return null;
        }
        foreach (var r in roots)
        {
            var f = FindIn(r, go => go.Name == name);
            if (f is not null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, go => go.Tag == tag);
            if (f is not null) return f;
        }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in roots) FindAll(r, go => go.Tag == tag, list);
        return list.ToArray();
    }

    private static GameObject? FindIn(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.ActiveSelf || go.destroyed) return null;
        // Testing the object before its children makes the first match in hierarchy order win.
        if (match(go)) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindIn(c.GameObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    private static void FindAll(GameObject go, Func<GameObject, bool> match, List<GameObject> into)
    {
        if (!go.ActiveSelf || go.destroyed) return;
        // The walk goes on below a match, so tagged objects nested in tagged ones are listed too.
        if (match(go)) into.Add(go);
        foreach (var c in go.Transform.Children) FindAll(c.GameObject, match, into);
    }
}
