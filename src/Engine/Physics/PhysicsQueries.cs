using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Blockwalk.Engine;

/// <summary>
/// Point and ray queries of a physics world. Each brings the world up to date with the scene first,
/// so a query sees this frame's transforms. Triggers are hit; layer masks filter by object layer.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld2D owner;
    private readonly World world;
    private readonly List<Fixture> queryHits = new();
    private readonly QueryReportFixtureDelegate queryCallback;
    private readonly RayCastReportFixtureDelegate rayCallback;

    // Ray cast state, read by the cached callback (no closure per cast).
    private int rayMask;
    private Fixture? rayFixture;
    private AVector2 rayPoint, rayNormal;
    private float rayFraction;

    public PhysicsQueries(PhysicsWorld2D owner, World world)
    {
        this.owner = owner;
        this.world = world;
        queryCallback = f =>
        {
            queryHits.Add(f);
            return true;
        };
        rayCallback = OnRayHit;
    }

    public Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        owner.Sync();
        var p = PhysicsWorld2D.ToSolver(point);
        queryHits.Clear();
        float reach = PhysicsWorld2D.RestingInset + 1e-4f;
        var box = new AABB(p - new AVector2(reach, reach), p + new AVector2(reach, reach));
        world.QueryAABB(queryCallback, ref box);
        Collider2D? best = null;
        float bestZ = 0;
        foreach (var f in queryHits)
        {
            if (f.Tag is not Collider2D c || !InMask(c, layerMask) || !OutlineContains(f, p)) continue;
            float z = c.Transform.Position.Z;
            if (best is null || z < bestZ || (z == bestZ && c.id < best.id))
            {
                best = c;
                bestZ = z;
            }
        }
        queryHits.Clear();
        return best;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var inside = OverlapPoint(origin, layerMask);
        if (inside is not null) return new RaycastHit2D(inside, origin, Vector2.Zero, 0f, 0f);
        if (direction.LengthSquared() < 1e-12f || !(distance > 0)) return default;

        const float longest = 1e5f;
        float length = MathF.Min(distance, longest);
        var dir = Vector2.Normalize(direction);
        var end = origin + dir * length;
        rayMask = layerMask;
        rayFixture = null;
        rayFraction = 1f;
        world.RayCast(rayCallback, PhysicsWorld2D.ToSolver(origin), PhysicsWorld2D.ToSolver(end));
        if (rayFixture?.Tag is not Collider2D hit) return default;
        // The solver's shape lies a little inside the outline: the outline is met that much earlier along the ray.
        var n = new Vector2(rayNormal.X, rayNormal.Y);
        float facing = MathF.Max(0.1f, MathF.Abs(Vector2.Dot(dir, n)));
        float at = MathF.Max(0f, rayFraction * length - PhysicsWorld2D.RestingInset / PhysicsWorld2D.SolverUnitsPerGameUnit / facing);
        var result = new RaycastHit2D(hit, origin + dir * at, n, at, at / distance);
        rayFixture = null;
        return result;
    }

    private float OnRayHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !InMask(c, rayMask)) return -1f;
        if (rayFixture is not null && fraction >= rayFraction) return rayFraction;
        rayFixture = f;
        rayPoint = point;
        rayNormal = normal;
        rayFraction = fraction;
        return fraction;
    }

    public RaycastHit2D GetRayIntersection(Ray ray, float distance, int layerMask)
    {
        if (MathF.Abs(ray.Direction.Z) < 1e-9f) return default;
        float t = -ray.Origin.Z / ray.Direction.Z;
        if (t < 0 || t > distance) return default;
        var p3 = ray.GetPoint(t);
        var p = new Vector2(p3.X, p3.Y);
        var c = OverlapPoint(p, layerMask);
        return c is null ? default : new RaycastHit2D(c, p, Vector2.Zero, t, float.IsPositiveInfinity(distance) ? 0f : t / distance);
    }

    /// <summary>
    /// Whether the solver point lies inside the fixture's outline, edges included: its shape is the outline
    /// drawn in by <see cref="PhysicsWorld2D.RestingInset"/>, so every side is tested that much further out.
    /// </summary>
    internal static bool OutlineContains(Fixture f, AVector2 p)
    {
        if (f.Shape is not PolygonShape poly) return f.TestPoint(ref p);
        var local = f.Body.GetLocalPoint(p);
        var v = poly.Vertices;
        var normals = poly.Normals;
        const float edge = 1e-5f;
        for (int i = 0; i < v.Count; i++)
        {
            var d = local - v[i];
            if (normals[i].X * d.X + normals[i].Y * d.Y > PhysicsWorld2D.RestingInset + edge) return false;
        }
        return true;
    }

    private static bool InMask(Collider2D c, int mask)
    {
        int layer = c.GameObject.Layer;
        return layer is < 0 or > 31 || (mask & (1 << layer)) != 0;
    }
}
