using System.Collections;

namespace Blockwalk.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object. A component is live while it is enabled,
/// its object is active in the hierarchy and the object belongs to the running scene.
/// Hooks, in the order they run:
/// <list type="number">
/// <item><see cref="Awake"/>: created, once, the first time its object is active in the scene (enabled or not);</item>
/// <item><see cref="OnEnable"/>: each time it becomes live;</item>
/// <item><see cref="Start"/>: first activated, once, before its first physics step or frame step while live;</item>
/// <item><see cref="FixedUpdate"/> each physics step, <see cref="Update"/> each frame, <see cref="LateUpdate"/> after all frame work;</item>
/// <item><see cref="OnDisable"/>: each time it stops being live (also before destruction);</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame it was destroyed in, if it was ever created.</item>
/// </list>
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject gameObject = null!;
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool wasLive;
    internal bool startQueued;

    public GameObject GameObject => gameObject;
    public Transform Transform => gameObject.Transform;
    public string Name => gameObject.Name;
    public string Tag => gameObject.Tag;

    /// <summary>The enabled flag; a disabled component gets no frame or physics calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject is not null) RefreshLive(hierarchyChange: false);
        }
    }

    /// <summary>Enabled and its object active in the running scene.</summary>
    public bool IsLive => enabled && !destroyed && gameObject is not null && gameObject.IsLiveHierarchy;

    internal void RefreshLive(bool hierarchyChange)
    {
        if (destroyed) return;
        bool hierarchyLive = gameObject.IsLiveHierarchy && !destroyPending;
        if (hierarchyLive && !awoken)
        {
            awoken = true;
            Guard(this, static c => c.Awake());
            if (destroyed) return;
        }
        bool live = hierarchyLive && enabled;
        if (live && !wasLive)
        {
            wasLive = true;
            Guard(this, static c => c.OnEnable());
            if (!started && !startQueued && wasLive)
            {
                startQueued = true;
                gameObject.scene!.QueueStart(this);
            }
        }
        else if (!live && wasLive)
        {
            wasLive = false;
            Guard(this, static c => c.OnDisable());
        }
        if (hierarchyChange && !hierarchyLive) gameObject.scene?.StopRoutines(this);
    }

    internal void RunStart()
    {
        startQueued = false;
        // Switched off before its turn came: it is queued again the next time it becomes live.
        if (started || destroyed || !IsLive) return;
        started = true;
        if (HasFixedUpdate(GetType()))
        {
            stepScene = gameObject.scene;
            if (stepScene is not null) stepScene.fixedUpdateUsers++;
        }
        Guard(this, static c => c.Start());
    }

    // The scene whose per-step walk counts this component, if its type has a per-step hook.
    private Scene? stepScene;

    [RunFree("whether a component type has a physics-step hook: a fact of the code")]
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> fixedUpdateTypes = new();

    private static bool HasFixedUpdate(Type t) => fixedUpdateTypes.GetOrAdd(t, static type =>
        type.GetMethod(nameof(FixedUpdate), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)?.DeclaringType != typeof(Component));

    /// <summary>Leaves the per-step count of its scene (destroyed).</summary>
    internal void Forget()
    {
        if (stepScene is null) return;
        stepScene.fixedUpdateUsers--;
        stepScene = null;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The frame loop calls the hooks through these, so components override plain protected methods.
    // A hook that throws is logged and the frame goes on: one faulty component must not end a child's game.
    internal void CallFixedUpdate() => Guard(this, static c => c.FixedUpdate());
    internal void CallUpdate() => Guard(this, static c => c.Update());
    internal void CallLateUpdate() => Guard(this, static c => c.LateUpdate());
    internal void CallOnDisable() => Guard(this, static c => c.OnDisable());
    internal void CallOnDestroy() => Guard(this, static c => c.OnDestroy());

    private static void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.gameObject?.Name}' failed: {e}");
        }
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void SendMessage(string message) => gameObject.SendMessage(message);

    /// <summary>
    /// Starts a resumable routine. It runs at once up to its first wait, then resumes on the main thread.
    /// It yields: null (one frame), <see cref="WaitForSeconds"/>, <see cref="WaitForPhysicsStep"/>,
    /// <see cref="WaitUntil"/>, an <see cref="IAsyncOperation"/>, another routine, or a nested iterator.
    /// It stops when its object is destroyed or switched off.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var scene = gameObject.scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene; routines need a running scene");
        return scene.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) gameObject.scene?.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => gameObject.scene?.StopRoutines(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
