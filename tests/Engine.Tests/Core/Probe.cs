using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Core;

/// <summary>A shared journal of hook calls; clones keep writing into the same one.</summary>
public sealed class Journal : List<string> { }

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>Where probes write before a test has handed them a journal (hooks that run inside AddComponent).</summary>
    [ThreadStatic] public static Journal? Ambient;

    public Journal? journal;
    public string? label;
    public Action<Probe>? onStart;
    public Action<Probe>? onUpdate;

    private void Note(string hook) => (journal ?? Ambient)?.Add((label ?? Name) + "." + hook);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start()
    {
        Note("Start");
        onStart?.Invoke(this);
    }
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update()
    {
        Note("Update");
        onUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");
}
