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

    private static bool Far(Vector2 a, Vector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy > MergeDistance * MergeDistance;
    }

    /// <summary>Drops repeated corners and corners that lie on the line between their neighbours.</summary>
    internal static Vertices Clean(Vertices src)
    {
        var v = new Vertices(src.Count);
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
        return v;
    }
}
