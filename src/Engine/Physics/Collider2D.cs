using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Blockwalk.Engine;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the nearest <see cref="Rigidbody2D"/> on its
/// object or above it; without one it is static. Its outline is given in the object's local space
/// (so the object's world position, z rotation and scale all apply). A trigger reports overlaps
/// but lets other bodies pass through it.
/// </summary>
public abstract class Collider2D : Component
{
    private bool isTrigger;
    private Vector2 offset;

    [NonCloned] internal PhysicsWorld2D? world;
    [NonCloned] internal int id;
    [NonCloned] internal Rigidbody2D? attached;
    [NonCloned] internal Body? body;
    [NonCloned] internal Body? staticBody;
    [NonCloned] internal readonly List<Fixture> fixtures = new();
    [NonCloned] internal bool shapeDirty = true;
    [NonCloned] internal Matrix3x2 builtRelative;
    [NonCloned] internal Vector2 staticPose;
    /// <summary>How many times the solver shapes of this collider were built (for tests).</summary>
    [NonCloned] internal int shapeBuilds;
    /// <summary>The transform chain stamp this collider was last brought up to date with.</summary>
    [NonCloned] internal long syncedStamp = -1;
    [NonCloned] internal bool movedWithBody;
    /// <summary>Each outline made exactly one solver shape at the last build (they can then be reshaped in place).</summary>
    [NonCloned] internal bool onePartPerOutline;
    // Which contact calls the components of this collider's object, and of its body's object, listen to.
    [NonCloned] internal (GameObject? Owner, int Version, int Handles) ownHandlers;
    [NonCloned] internal (GameObject? Owner, int Version, int Handles) bodyHandlers;
    [NonCloned] internal float staticAngle;

    /// <summary>Other bodies pass through a trigger; overlaps are still reported.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            foreach (var f in fixtures) f.IsSensor = value;
            if (body is not null && body.BodyType != BodyType.Static) body.Awake = true;
        }
    }

    /// <summary>Shift of the outline in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value) return;
            offset = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            world?.Sync();
            return attached;
        }
    }

    /// <summary>True when the world point lies inside this collider (edges included).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (world is null) return false;
        world.Sync();
        var p = PhysicsWorld2D.ToSolver(point);
        foreach (var f in fixtures)
            if (PhysicsQueries.OutlineContains(f, p)) return true;
        return false;
    }

    /// <summary>The outlines of this collider in its object's local space, without <see cref="Offset"/>.</summary>
    internal abstract void CollectOutlines(List<Vector2[]> into);

    internal void MarkShapeDirty() => shapeDirty = true;

    protected override void OnEnable() => PhysicsWorld2D.Current.AddCollider(this);

    protected override void OnDisable() => world?.RemoveCollider(this);
}
