using System.Numerics;

namespace Blockwalk.Engine;

/// <summary>
/// A collider made of one or more closed outlines (paths) in the object's local units. Concave
/// outlines are split into convex parts for the solver; repeated and in-line corners are dropped,
/// so an outline whose last corner was merged into the previous one stays valid.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private List<Vector2[]> paths = new() { DefaultSquare() };

    private static Vector2[] DefaultSquare() => new[]
    {
        new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f),
    };

    public int PathCount
    {
        get => paths.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (paths.Count > value) paths.RemoveAt(paths.Count - 1);
            while (paths.Count < value) paths.Add(Array.Empty<Vector2>());
            MarkShapeDirty();
        }
    }

    /// <summary>A copy of outline <paramref name="index"/>; change it through <see cref="SetPath"/>.</summary>
    public Vector2[] GetPath(int index) => (Vector2[])paths[index].Clone();

    public void SetPath(int index, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (index >= paths.Count) PathCount = index + 1;
        paths[index] = (Vector2[])points.Clone();
        MarkShapeDirty();
    }

    /// <summary>The first outline.</summary>
    public Vector2[] Points
    {
        get => paths.Count == 0 ? Array.Empty<Vector2>() : GetPath(0);
        set => SetPath(0, value);
    }

    internal override void CollectOutlines(List<Vector2[]> into)
    {
        foreach (var p in paths)
            if (p.Length >= 3) into.Add(p);
    }
}
