namespace Blockwalk.Engine;

/// <summary>
/// Marks a static field (or, with <c>[field: RunFree(...)]</c>, an auto-property's or event's field) whose value
/// may outlive a run and be shared by runs side by side, and says why that is safe. Everything else a run changes
/// lives in the run (its runtime, its systems, its scene), so two runs never see each other's state.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class RunFreeAttribute : Attribute
{
    public RunFreeAttribute(string reason) => Reason = reason;

    /// <summary>Why the field may be shared by every run of the process.</summary>
    public string Reason { get; }
}
