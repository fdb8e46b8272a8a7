using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;

namespace Blockwalk.Engine;

/// <summary>Turns a collider outline into convex polygons the solver accepts.</summary>
internal static class OutlineShapes
{
    // Solver units: below a millimetre two corners are the same corner.
    private const float MergeDistance = 1e-3f;
    private const float MinArea = 1e-6f;

    /// <summary>Adds the convex parts of <paramref name="outline"/> to <paramref name="parts"/>; a degenerate outline adds nothing.</summary>
    public static void AddConvexParts(Vertices outline, List<Vertices> parts)
    {
        var clean = Clean(outline);
        if (clean.Count < 3 || Math.Abs(clean.GetSignedArea()) < MinArea) return;
        clean.ForceCounterClockWise();
        if (clean.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && clean.IsConvex())
        {
            parts.Add(clean);
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(clean, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            if (part.Count >= 3 && Math.Abs(part.GetSignedArea()) >= MinArea) parts.Add(part);
    }

    /// <summary>
    /// The convex, counter-clockwise <paramref name="part"/> with every side moved inward by
    /// <paramref name="distance"/> (corners stay sharp); a part too thin for it comes back unchanged.
    /// </summary>
    public static Vertices Inset(Vertices part, float distance)
    {
        var result = new Vertices(part.Count);
        return InsetInto(part, distance, result) ? result : part;
    }

    /// <summary>
    /// <see cref="Inset"/> written into <paramref name="result"/> (cleared first), allocating nothing; false, with
    /// <paramref name="result"/> left unusable, when the part is too thin for it.
    /// </summary>
    internal static bool InsetInto(Vertices part, float distance, Vertices result)
    {
        int n = part.Count;
        result.Clear();
        for (int i = 0; i < n; i++)
        {
            var prev = part[(i + n - 1) % n];
            var at = part[i];
            var next = part[(i + 1) % n];
            var n1 = InwardNormal(prev, at);
            var n2 = InwardNormal(at, next);
            float k = 1f + n1.X * n2.X + n1.Y * n2.Y;
            if (k < 1e-3f) return false;
            result.Add(at + (n1 + n2) * (distance / k));
        }
        // Too thin: the moved sides crossed each other.
        return result.GetSignedArea() > MinArea && result.IsConvex();
    }

    /// <summary>
    /// The one convex part of <paramref name="outline"/>, cleaned, counter-clockwise and drawn in by
    /// <paramref name="distance"/> as <see cref="AddConvexParts"/> and <see cref="Inset"/> make it, written into
    /// <paramref name="result"/> through <paramref name="scratch"/> without allocating. False when the outline is
    /// degenerate or must be split into several parts (those go the allocating way).
    /// </summary>
    internal static bool TryInsetConvex(Vertices outline, float distance, Vertices scratch, Vertices result)
    {
        CleanInto(outline, scratch);
        if (scratch.Count < 3 || Math.Abs(scratch.GetSignedArea()) < MinArea) return false;
        scratch.ForceCounterClockWise();
        if (scratch.Count > nkast.Aether.Physics2D.Settings.MaxPolygonVertices || !scratch.IsConvex()) return false;
        if (InsetInto(scratch, distance, result)) return true;
        // Too thin to draw in: the part as it is.
        result.Clear();
        result.AddRange(scratch);
        return true;
    }

    private static Vector2 InwardNormal(Vector2 a, Vector2 b)
    {
        var e = b - a;
        float len = MathF.Sqrt(e.X * e.X + e.Y * e.Y);
        return new Vector2(-e.Y / len, e.X / len);
    }

    private static bool Far(Vector2 a, Vector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy > MergeDistance * MergeDistance;
    }

    /// <summary>Drops repeated corners and corners that lie on the line between their neighbours.</summary>
    internal static Vertices Clean(Vertices src)
    {
        var v = new Vertices(src.Count);
        CleanInto(src, v);
        return v;
    }

    /// <summary><see cref="Clean"/> written into <paramref name="v"/> (cleared first).</summary>
    private static void CleanInto(Vertices src, Vertices v)
    {
        v.Clear();
        foreach (var p in src)
            if (v.Count == 0 || Far(v[^1], p)) v.Add(p);
        while (v.Count > 1 && !Far(v[0], v[^1])) v.RemoveAt(v.Count - 1);

        bool removed = true;
        while (removed && v.Count >= 3)
        {
            removed = false;
            for (int i = 0; i < v.Count && v.Count >= 3; i++)
            {
                var a = v[(i + v.Count - 1) % v.Count];
                var b = v[i];
                var c = v[(i + 1) % v.Count];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (Math.Abs(cross) <= MergeDistance * MergeDistance)
                {
                    v.RemoveAt(i);
                    removed = true;
                    i--;
                }
            }
        }
    }
}
