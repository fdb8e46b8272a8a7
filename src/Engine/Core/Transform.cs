using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// Position, Euler rotation (degrees) and scale of a scene object relative to its parent, with the
/// ordered children. Rotations apply about z, then x, then y; 2D code only ever turns about z.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Vector3 localEulerAngles;
    private Vector3 localScale = Vector3.One;

    // Every change of a transform takes a new number from one counter, so a transform and its parents
    // have changed since a moment exactly when the largest number along the chain is newer than then.
    [RunFree("one counter of changes that only grows (taken with Interlocked): stamps are only compared, so runs may share it")]
    private static long lastStamp;
    private long stamp = Interlocked.Increment(ref lastStamp);

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set
        {
            localEulerAngles = value;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
        }
    }

    private void Touch() => stamp = Interlocked.Increment(ref lastStamp);

    /// <summary>The newest change of this transform or of any of its parents: equal numbers mean nothing moved.</summary>
    internal long ChainStamp()
    {
        long newest = stamp;
        for (var t = parent; t is not null; t = t.parent)
            if (t.stamp > newest) newest = t.stamp;
        return newest;
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public string Name => GameObject.Name;

    // A transform lives and dies with its object, so "if it still exists" reads the same on both.
    public static bool operator ==(Transform? x, Transform? y)
    {
        bool xNull = x is null || x.GameObject.IsDestroyed;
        bool yNull = y is null || y.GameObject.IsDestroyed;
        if (xNull || yNull) return xNull && yNull;
        return ReferenceEquals(x, y);
    }

    public static bool operator !=(Transform? x, Transform? y) => !(x == y);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    internal Transform[] ChildArray() => children.Count == 0 ? Array.Empty<Transform>() : children.ToArray();

    public Transform GetChild(int index) => children[index];

    /// <summary>A direct child by name, or a path of names separated by "/".</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment over the path itself: an animation binds its tracks this way each
        // time it starts, and splitting the path would allocate on every idle pose and step.
        var t = this;
        int start = 0;
        while (true)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            var kids = t.children;
            for (int i = 0; i < kids.Count; i++)
            {
                var c = kids[i];
                if (part.SequenceEqual(c.GameObject.Name) && !c.GameObject.IsDestroyed) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
    }

    public int GetSiblingIndex() => parent is null
        ? GameObject.scene?.RootIndex(GameObject) ?? 0
        : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children;
        if (list is null)
        {
            GameObject.scene?.SetRootIndex(GameObject, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Re-parents the object; with <paramref name="worldPositionStays"/> its world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent.Name}'");
        var go = GameObject;
        Scene? targetScene = newParent is null ? go.scene : newParent.GameObject.scene;
        if (go.scene is not null && targetScene is null)
            throw new InvalidOperationException($"'{Name}' belongs to a scene and cannot move under the detached object '{newParent!.Name}'");

        Matrix4x4 world = WorldMatrix;
        Vector3 worldEuler = EulerAngles;
        Vector3 worldScale = LossyScale;
        bool wasLive = go.IsLiveHierarchy;

        DetachFromParent();
        parent = newParent;
        Touch();
        if (newParent is not null) newParent.children.Add(this);
        if (!ReferenceEquals(go.scene, targetScene) && targetScene is not null) go.JoinScene(targetScene);
        if (newParent is null) go.scene?.AddRoot(go);

        if (worldPositionStays)
        {
            Position = world.Translation;
            EulerAngles = worldEuler;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        bool nowLive = go.IsLiveHierarchy;
        if (wasLive != nowLive) go.HierarchyLiveChanged(nowLive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void DetachFromParent()
    {
        if (parent is not null) parent.children.Remove(this);
        else GameObject.scene?.RemoveRoot(GameObject);
        parent = null;
        Touch();
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            const float deg = MathF.PI / 180f;
            var e = LocalEulerAngles;
            var rot = e.X == 0 && e.Y == 0
                ? Matrix4x4.CreateRotationZ(e.Z * deg)
                : Matrix4x4.CreateFromYawPitchRoll(e.Y * deg, e.X * deg, e.Z * deg);
            return Matrix4x4.CreateScale(LocalScale) * rot * Matrix4x4.CreateTranslation(LocalPosition);
        }
    }

    /// <summary>Local-to-world matrix (row vectors: <c>Vector3.Transform(p, WorldMatrix)</c>).</summary>
    public Matrix4x4 WorldMatrix => parent is null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;

    public Vector3 Position
    {
        get => parent is null ? LocalPosition : Vector3.Transform(LocalPosition, parent.WorldMatrix);
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World Euler angles: the sum of the chain's angles (exact for turns about z).</summary>
    public Vector3 EulerAngles
    {
        get => parent is null ? LocalEulerAngles : LocalEulerAngles + parent.EulerAngles;
        set => LocalEulerAngles = parent is null ? value : value - parent.EulerAngles;
    }

    public Vector3 LossyScale => parent is null ? LocalScale : LocalScale * parent.LossyScale;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(p, inv);
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.TransformNormal(d, WorldMatrix);

    public Vector3 Right => Vector3.Normalize(TransformDirection(Vector3.UnitX));
    public Vector3 Up => Vector3.Normalize(TransformDirection(Vector3.UnitY));

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>Turns about z by <paramref name="degrees"/> (counter-clockwise for positive values).</summary>
    public void RotateZ(float degrees) => LocalEulerAngles += new Vector3(0, 0, degrees);
}
