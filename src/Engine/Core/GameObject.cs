using System.Buffers;

namespace Blockwalk.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and an ordered list of components.
/// An object made with <c>new</c> joins the running scene as a root; one made with
/// <see cref="CreateDetached"/> (templates) belongs to no scene and runs no hook until it is cloned.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();

    /// <summary>Changes whenever a component is added or removed (caches of what the components do read it).</summary>
    internal int componentsVersion;
    internal Scene? scene;
    private bool activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Free-form layer index (used by ray casts and drawing filters); 0 by default.</summary>
    public int Layer { get; set; }

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, (Scene?)null)
    {
        if (parent is not null)
        {
            Transform.SetParent(parent, false);
            return;
        }
        scene = GameRuntime.CurrentOrNull?.Scene;
        scene?.AddRoot(this);
    }

    private GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        this.scene = scene;
    }

    /// <summary>Makes an object outside every scene: the way templates are built.</summary>
    public static GameObject CreateDetached(string name, Transform? parent = null)
    {
        var go = new GameObject(name, (Scene?)null);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    public Scene? Scene => scene;
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    internal bool IsLiveHierarchy => scene is not null && !destroyed && ActiveInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasLive = IsLiveHierarchy;
        activeSelf = value;
        bool nowLive = IsLiveHierarchy;
        if (wasLive != nowLive) HierarchyLiveChanged(nowLive);
    }

    // Pools of the engine's own for those copies. The shared pool hands its arrays back to the collector when the
    // machine runs short of memory (at any full collection), and a frame that switches an object on then allocated
    // again, now and then: a steady frame must allocate nothing, whatever else the machine is doing.
    [RunFree("a thread-safe pool of scratch arrays, each given back before the call that rented it ends")]
    private static readonly ArrayPool<Component> ComponentCopies = ArrayPool<Component>.Create();
    [RunFree("a thread-safe pool of scratch arrays, each given back before the call that rented it ends")]
    private static readonly ArrayPool<Transform> ChildCopies = ArrayPool<Transform>.Create();

    /// <summary>Runs the enable or disable hooks of this subtree after its hierarchy activity changed.</summary>
    internal void HierarchyLiveChanged(bool live)
    {
        if (destroyed) return;
        // Copies: hooks may add components or children. Children switched off themselves see no change. The copies
        // are rented: switching an object on or off (a fade during play) allocates nothing.
        int count = components.Count;
        var comps = ComponentCopies.Rent(count);
        components.CopyTo(comps);
        try
        {
            for (int i = 0; i < count; i++) comps[i].RefreshLive(hierarchyChange: true);
        }
        finally
        {
            ComponentCopies.Return(comps, clearArray: true);
        }
        var children = Transform.Children;
        count = children.Count;
        if (count == 0) return;
        var kids = ChildCopies.Rent(count);
        for (int i = 0; i < count; i++) kids[i] = children[i];
        try
        {
            for (int i = 0; i < count; i++)
                if (kids[i].GameObject.activeSelf) kids[i].GameObject.HierarchyLiveChanged(live);
        }
        finally
        {
            ChildCopies.Return(kids, clearArray: true);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException("Cannot create component " + type));
        return AddComponent(c);
    }

    internal Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        c.gameObject = this;
        components.Add(c);
        componentsVersion++;
        if (IsLiveHierarchy) c.RefreshLive(hierarchyChange: true);
        return c;
    }

    internal void RemoveComponentNow(Component c)
    {
        components.Remove(c);
        componentsVersion++;
        c.destroyed = true;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or below it, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in Transform.Children)
            if (includeInactive || child.GameObject.activeSelf) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Runs every parameterless method named <paramref name="message"/> on this object's components.</summary>
    public void SendMessage(string message)
    {
        // A copy (a receiver may add or remove components), rented: a touch that wakes the character allocates none.
        int count = components.Count;
        var comps = ComponentCopies.Rent(count);
        components.CopyTo(comps);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = comps[i];
                if (c.destroyed) continue;
                var m = MessageCache.Find(c.GetType(), message);
                m?.Invoke(c, null);
            }
        }
        finally
        {
            ComponentCopies.Return(comps, clearArray: true);
        }
    }

    /// <summary>The first active object of the running scene with this name (a path "a/b" walks children).</summary>
    public static GameObject? Find(string name) => GameRuntime.Current.Scene.Find(name);

    public static GameObject? FindWithTag(string tag) => GameRuntime.Current.Scene.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => GameRuntime.Current.Scene.FindAllWithTag(tag);

    internal void DestroyDetached()
    {
        foreach (var child in Transform.ChildArray()) child.GameObject.DestroyDetached();
        foreach (var c in components) c.destroyed = true;
        Transform.DetachFromParent();
        destroyed = true;
    }

    /// <summary>Moves a detached subtree into a scene (when it is parented under a scene object).</summary>
    internal void JoinScene(Scene s)
    {
        scene = s;
        foreach (var child in Transform.Children) child.GameObject.JoinScene(s);
    }

    public override string ToString() => Name;
}
