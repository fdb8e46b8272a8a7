namespace Blockwalk.Engine;

/// <summary>
/// Base of scene objects and components. Once destroyed (at the end of the frame in which
/// <see cref="Destroy"/> was called) it compares equal to null, so "if it still exists"
/// reads as <c>x != null</c>. The null-conditional operators (<c>?.</c>, <c>??</c>) do not
/// see this; use <see cref="Exists"/> where that matters.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyPending;

    /// <summary>True once the object has really been destroyed.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Null-safe existence test.</summary>
    public static bool Exists(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? x, EngineObject? y)
    {
        bool xNull = x is null || x.destroyed;
        bool yNull = y is null || y.destroyed;
        if (xNull || yNull) return xNull && yNull;
        return ReferenceEquals(x, y);
    }

    public static bool operator !=(EngineObject? x, EngineObject? y) => !(x == y);

    public static implicit operator bool(EngineObject? o) => Exists(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys a scene object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null || o.destroyed || o.destroyPending) return;
        switch (o)
        {
            case GameObject go when go.scene is null:
                // Templates and detached objects never ran a hook: drop them at once.
                go.DestroyDetached();
                break;
            case GameObject go:
                go.scene!.QueueDestroy(go);
                break;
            case Component c when c.GameObject.scene is null:
                c.GameObject.RemoveComponentNow(c);
                break;
            case Component c:
                c.GameObject.scene!.QueueDestroy(c);
                break;
        }
    }

    /// <summary>Clones a template (or any object) with its children and components, as a root of the running scene.</summary>
    public static GameObject Instantiate(GameObject original) => Cloner.Clone(original, null);

    /// <summary>Clones under <paramref name="parent"/>, keeping the template's local transform.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent) => Cloner.Clone(original, parent);

    /// <summary>Clones and places the copy at a world position.</summary>
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, Transform? parent = null)
    {
        return Cloner.Clone(original, parent, position);
    }

    /// <summary>Clones the object of a component and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        Cloner.Clone(original.GameObject, parent, null, out var copies);
        return (T)copies[original];
    }
}
