using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// A contact between two solid colliders as one side sees it. The engine reuses one instance for
/// every callback: read what you need during the call, do not keep it.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other side's collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    /// <summary>The other side's body, or null for a static collider.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The other side's velocity minus this side's, in game units per second, when the contact began.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>A world point of the contact when it began (game units).</summary>
    public Vector2 Point { get; internal set; }

    /// <summary>The contact normal when it began, pointing from this side toward the other.</summary>
    public Vector2 Normal { get; internal set; }
}
