namespace Blockwalk.Engine;

/// <summary>Marks a component field that holds run-time state (a physics body, a native handle) which a clone must not share.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute
{
}
