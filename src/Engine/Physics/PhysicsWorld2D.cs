using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Blockwalk.Engine;

/// <summary>
/// The 2D physics world of a run, on Aether.Physics2D. Game code works in game units; the solver
/// works in its own units, <see cref="SolverUnitsPerGameUnit"/> apart, so that a level (built ten
/// times larger than the menus, cells of about ten game units) gives the solver bodies of about a
/// metre. Each physics step: bodies and colliders follow their transforms, the solver steps,
/// simulated poses go back to the transforms, then contact callbacks run.
/// </summary>
public sealed class PhysicsWorld2D : IEngineSystem
{
    /// <summary>The one conversion between game units and solver units.</summary>
    public const float SolverUnitsPerGameUnit = 0.1f;

    /// <summary>Default gravity: 9.81 solver units per second squared, downward.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f / SolverUnitsPerGameUnit);

    private static readonly Func<PhysicsWorld2D> Create = static () => new PhysicsWorld2D();

    private readonly World world;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly Dictionary<(int, int), ContactPair> pairs = new();
    private readonly List<ContactPair> pairList = new();
    private readonly List<ContactPair> pairSnapshot = new();
    private readonly Stack<ContactPair> pairPool = new();
    private readonly List<Component> handlerBuffer = new();
    private readonly Collision2D collision = new();
    private readonly List<Vector2[]> outlineBuffer = new();
    private readonly List<Vertices> partBuffer = new();
    private readonly List<Fixture> queryHits = new();
    private readonly QueryReportFixtureDelegate queryCallback;
    private readonly RayCastReportFixtureDelegate rayCallback;
    private int nextId = 1;
    private bool syncing;

    // Ray cast state, read by the cached callback (no closure per cast).
    private int rayMask;
    private Fixture? rayFixture;
    private AVector2 rayPoint, rayNormal;
    private float rayFraction;

    public PhysicsWorld2D()
    {
        world = new World(ToSolver(DefaultGravity));
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        queryCallback = f =>
        {
            queryHits.Add(f);
            return true;
        };
        rayCallback = OnRayHit;
    }

    /// <summary>The world of the running game (made on first use).</summary>
    public static PhysicsWorld2D Current => GameRuntime.Current.GetOrAddSystem(Create);

    /// <summary>Gravity in game units per second squared.</summary>
    public Vector2 Gravity
    {
        get => FromSolver(world.Gravity);
        set => world.Gravity = ToSolver(value);
    }

    /// <summary>Friction of colliders that have no body.</summary>
    public float StaticFriction { get; set; } = 0.4f;

    /// <summary>Restitution of colliders that have no body.</summary>
    public float StaticBounciness { get; set; }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    /// <summary>Pairs of colliders whose contact is being followed.</summary>
    internal int ContactPairCount => pairs.Count;

    internal static AVector2 ToSolver(Vector2 v) => new(v.X * SolverUnitsPerGameUnit, v.Y * SolverUnitsPerGameUnit);
    internal static Vector2 FromSolver(AVector2 v) => new(v.X / SolverUnitsPerGameUnit, v.Y / SolverUnitsPerGameUnit);

    // ---- registration (components' enable/disable) ----

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.world is not null) return;
        rb.world = this;
        var (pos, angle) = Pose(rb.Transform);
        var b = world.CreateBody(ToSolver(pos), angle * (MathF.PI / 180f), BodyType.Dynamic);
        b.Tag = rb;
        rb.ConfigureBody(b);
        rb.body = b;
        rb.knownPosition = pos;
        rb.knownAngle = angle;
        rb.massDirty = true;
        bodies.Add(rb);
        // Colliders below it now belong to it: the next sync moves them over.
        foreach (var c in colliders) c.shapeDirty |= c.Transform.IsChildOf(rb.Transform);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (!ReferenceEquals(rb.world, this)) return;
        rb.KeepVelocities();
        foreach (var c in rb.colliders.ToArray()) Detach(c);
        rb.colliders.Clear();
        if (rb.body is not null) world.Remove(rb.body);
        rb.body = null;
        rb.world = null;
        bodies.Remove(rb);
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.id = nextId++;
        c.shapeDirty = true;
        colliders.Add(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!ReferenceEquals(c.world, this)) return;
        Detach(c);
        c.world = null;
        colliders.Remove(c);
    }

    private void Detach(Collider2D c)
    {
        if (c.body is not null)
        {
            foreach (var f in c.fixtures) c.body.Remove(f);
        }
        c.fixtures.Clear();
        if (c.attached is not null)
        {
            c.attached.colliders.Remove(c);
            c.attached.massDirty = true;
        }
        c.attached = null;
        c.body = null;
        if (c.staticBody is not null) world.Remove(c.staticBody);
        c.staticBody = null;
        c.shapeDirty = true;
    }

    // ---- the frame loop ----

    public void PhysicsStep(float dt)
    {
        Sync();
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (b.BodyType == BodyType.Dynamic && rb.GravityScale != 1f && b.Awake)
                b.ApplyForce(world.Gravity * (rb.GravityScale * b.Mass));
        }
        world.Step(dt);
        WriteBack();
        DispatchContacts();
    }

    public void SceneUnloaded()
    {
        foreach (var rb in bodies.ToArray()) RemoveBody(rb);
        foreach (var c in colliders.ToArray()) RemoveCollider(c);
        foreach (var p in pairList) ReturnPair(p);
        pairList.Clear();
        pairs.Clear();
    }

    /// <summary>
    /// Brings the solver up to date with the scene: bodies follow their transforms, colliders find
    /// their bodies and rebuild their shapes when their outline, offset or placement changed.
    /// Runs before every step and before every query, so a query sees this frame's transforms.
    /// </summary>
    internal void Sync()
    {
        if (syncing || world.IsLocked) return;
        syncing = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++) FollowTransform(bodies[i]);
            for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].massDirty) ApplyMass(bodies[i]);
        }
        finally
        {
            syncing = false;
        }
    }

    private static (Vector2 position, float angle) Pose(Transform t)
    {
        var p = t.Position;
        return (new Vector2(p.X, p.Y), t.EulerAngles.Z);
    }

    /// <summary>Moves the body to its transform when the game moved the transform since the last sync.</summary>
    internal static void FollowTransform(Rigidbody2D rb)
    {
        if (rb.body is null || rb.body.World is { IsLocked: true }) return;
        var (pos, angle) = Pose(rb.Transform);
        if (pos == rb.knownPosition && angle == rb.knownAngle) return;
        var b = rb.body!;
        b.SetTransform(ToSolver(pos), angle * (MathF.PI / 180f));
        if (b.BodyType == BodyType.Dynamic) b.Awake = true;
        rb.knownPosition = pos;
        rb.knownAngle = angle;
    }

    private void SyncCollider(Collider2D c)
    {
        var rb = FindBody(c);
        if (!ReferenceEquals(rb, c.attached) || (rb is null && c.staticBody is null))
        {
            Detach(c);
            if (rb is not null)
            {
                c.attached = rb;
                c.body = rb.body;
                rb.colliders.Add(c);
                rb.massDirty = true;
            }
            else
            {
                var (pos, angle) = Pose(c.Transform);
                c.staticBody = world.CreateBody(ToSolver(pos), angle * (MathF.PI / 180f), BodyType.Static);
                c.staticBody.Tag = c;
                c.staticPose = pos;
                c.staticAngle = angle;
                c.body = c.staticBody;
            }
        }
        else if (c.staticBody is not null)
        {
            var (pos, angle) = Pose(c.Transform);
            if (pos != c.staticPose || angle != c.staticAngle)
            {
                c.staticBody.SetTransform(ToSolver(pos), angle * (MathF.PI / 180f));
                c.staticPose = pos;
                c.staticAngle = angle;
            }
        }

        var rel = RelativeToBody(c);
        if (c.shapeDirty || !Near(rel, c.builtRelative)) BuildFixtures(c, rel);
    }

    /// <summary>The nearest live body on the collider's object or above it.</summary>
    private Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && ReferenceEquals(rb.world, this)) return rb;
        }
        return null;
    }

    /// <summary>The collider's local-to-body mapping, in game units: world matrix, then the body frame undone.</summary>
    private static Matrix3x2 RelativeToBody(Collider2D c)
    {
        var m = c.Transform.WorldMatrix;
        var local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        local = Matrix3x2.CreateTranslation(c.Offset) * local;
        Vector2 pos;
        float angle;
        if (c.attached is not null)
        {
            pos = c.attached.knownPosition;
            angle = c.attached.knownAngle;
        }
        else
        {
            pos = c.staticPose;
            angle = c.staticAngle;
        }
        var frame = Matrix3x2.CreateRotation(angle * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(pos);
        Matrix3x2.Invert(frame, out var inv);
        return local * inv;
    }

    private static bool Near(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float eps = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps;
    }

    private void BuildFixtures(Collider2D c, in Matrix3x2 rel)
    {
        var body = c.body!;
        foreach (var f in c.fixtures) body.Remove(f);
        c.fixtures.Clear();
        c.shapeDirty = false;
        c.builtRelative = rel;

        outlineBuffer.Clear();
        c.CollectOutlines(outlineBuffer);
        float friction = c.attached?.Friction ?? StaticFriction;
        float bounciness = c.attached?.Bounciness ?? StaticBounciness;
        foreach (var outline in outlineBuffer)
        {
            var v = new Vertices(outline.Length);
            foreach (var p in outline) v.Add(ToSolver(Vector2.Transform(p, rel)));
            partBuffer.Clear();
            OutlineShapes.AddConvexParts(v, partBuffer);
            foreach (var part in partBuffer)
            {
                var f = body.CreatePolygon(part, 1f);
                f.Tag = c;
                f.IsSensor = c.IsTrigger;
                f.Friction = friction;
                f.Restitution = bounciness;
                c.fixtures.Add(f);
            }
        }
        if (c.attached is not null) c.attached.massDirty = true;
        if (body.BodyType != BodyType.Static) body.Awake = true;
    }

    /// <summary>Spreads the body's mass over its colliders' areas.</summary>
    internal void ApplyMass(Rigidbody2D rb)
    {
        rb.massDirty = false;
        var b = rb.body;
        if (b is null) return;
        float area = 0;
        foreach (var c in rb.colliders)
            foreach (var f in c.fixtures) area += ((nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)f.Shape).Vertices.GetArea();
        if (area <= 0) return;
        float density = rb.Mass / area;
        foreach (var c in rb.colliders)
            foreach (var f in c.fixtures) f.Shape.Density = density;
        b.ResetMassData();
    }

    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (b.BodyType == BodyType.Static) continue;
            var pos = FromSolver(b.Position);
            float angle = b.Rotation * (180f / MathF.PI);
            // Kinematic bodies without velocity keep the exact pose their transform gave them.
            if (MathF.Abs(pos.X - rb.knownPosition.X) < 1e-5f && MathF.Abs(pos.Y - rb.knownPosition.Y) < 1e-5f
                && MathF.Abs(angle - rb.knownAngle) < 1e-5f) continue;
            var t = rb.Transform;
            var old = t.Position;
            t.Position = new Vector3(pos.X, pos.Y, old.Z);
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(e.X, e.Y, angle);
            // What the transform reads back is the pose the next sync compares with.
            (rb.knownPosition, rb.knownAngle) = Pose(t);
        }
    }

    // ---- contacts ----

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        var pair = GetPair(a, b, create: true)!;
        bool flipped = !ReferenceEquals(pair.A, a);
        pair.Touching++;
        if (pair.Touching == 1 && !pair.WasTouching)
        {
            pair.BegunThisStep = true;
            pair.IsTrigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
            var va = FromSolver(contact.FixtureA.Body.LinearVelocity);
            var vb = FromSolver(contact.FixtureB.Body.LinearVelocity);
            pair.VelocityA = flipped ? vb : va;
            pair.VelocityB = flipped ? va : vb;
            contact.GetWorldManifold(out var normal, out var points);
            var n = new Vector2(normal.X, normal.Y);
            pair.NormalAB = flipped ? -n : n;
            pair.Point = contact.Manifold.PointCount > 0 ? FromSolver(points[0]) : Vector2.Zero;
        }
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        var pair = GetPair(a, b, create: false);
        if (pair is not null && pair.Touching > 0) pair.Touching--;
    }

    private ContactPair? GetPair(Collider2D a, Collider2D b, bool create)
    {
        if (a.id > b.id) (a, b) = (b, a);
        var key = (a.id, b.id);
        if (pairs.TryGetValue(key, out var pair)) return pair;
        if (!create) return null;
        pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pairs[key] = pair;
        pairList.Add(pair);
        return pair;
    }

    private void ReturnPair(ContactPair p)
    {
        p.Reset();
        pairPool.Push(p);
    }

    private void DispatchContacts()
    {
        pairSnapshot.Clear();
        pairSnapshot.AddRange(pairList);
        foreach (var p in pairSnapshot)
        {
            bool now = p.Touching > 0;
            if (now && !p.WasTouching) Send(p, Phase.Enter);
            else if (now) Send(p, Phase.Stay);
            else if (p.WasTouching) Send(p, Phase.Exit);
            else if (p.BegunThisStep)
            {
                Send(p, Phase.Enter);
                Send(p, Phase.Exit);
            }
            p.BegunThisStep = false;
            p.WasTouching = now;
            if (!now && p.Touching == 0)
            {
                // Not the colliders' ids now: one switched off and on again in a handler has a new id.
                pairs.Remove(p.Key);
                pairList.Remove(p);
                ReturnPair(p);
            }
        }
    }

    private enum Phase { Enter, Stay, Exit }

    private void Send(ContactPair p, Phase phase)
    {
        SendTo(p.A, p.B, p.VelocityB - p.VelocityA, p.NormalAB, p, phase);
        SendTo(p.B, p.A, p.VelocityA - p.VelocityB, -p.NormalAB, p, phase);
    }

    private void SendTo(Collider2D self, Collider2D other, Vector2 relative, Vector2 normal, ContactPair p, Phase phase)
    {
        if (!EngineObject.Exists(self) || !self.GameObject.ActiveInHierarchy) return;
        handlerBuffer.Clear();
        handlerBuffer.AddRange(self.GameObject.components);
        var rb = self.attached;
        if (rb is not null && !ReferenceEquals(rb.GameObject, self.GameObject) && rb.GameObject.ActiveInHierarchy)
            handlerBuffer.AddRange(rb.GameObject.components);
        for (int i = 0; i < handlerBuffer.Count; i++)
        {
            var h = handlerBuffer[i];
            if (h.IsDestroyed) continue;
            if (p.IsTrigger)
            {
                if (h is not ITriggerHandler2D th) continue;
                switch (phase)
                {
                    case Phase.Enter: th.OnTriggerEnter2D(other); break;
                    case Phase.Stay: th.OnTriggerStay2D(other); break;
                    default: th.OnTriggerExit2D(other); break;
                }
            }
            else
            {
                if (h is not ICollisionHandler2D ch) continue;
                collision.Collider = other;
                collision.OtherCollider = self;
                collision.RelativeVelocity = relative;
                collision.Point = p.Point;
                collision.Normal = normal;
                switch (phase)
                {
                    case Phase.Enter: ch.OnCollisionEnter2D(collision); break;
                    case Phase.Stay: ch.OnCollisionStay2D(collision); break;
                    default: ch.OnCollisionExit2D(collision); break;
                }
            }
        }
    }

    // ---- queries ----

    /// <summary>The collider that contains <paramref name="point"/>, triggers included; the one nearest the viewer (smallest z) wins.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        Sync();
        var p = ToSolver(point);
        queryHits.Clear();
        var box = new AABB(p - new AVector2(1e-4f, 1e-4f), p + new AVector2(1e-4f, 1e-4f));
        world.QueryAABB(queryCallback, ref box);
        Collider2D? best = null;
        float bestZ = 0;
        foreach (var f in queryHits)
        {
            if (f.Tag is not Collider2D c || !InMask(c, layerMask) || !f.TestPoint(ref p)) continue;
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

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> for
    /// <paramref name="distance"/> game units and returns the first collider hit, triggers
    /// included. A ray that starts inside a collider hits it at distance 0; a zero direction only
    /// tests the origin.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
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
        world.RayCast(rayCallback, ToSolver(origin), ToSolver(end));
        if (rayFixture?.Tag is not Collider2D hit) return default;
        var result = new RaycastHit2D(hit, FromSolver(rayPoint), new Vector2(rayNormal.X, rayNormal.Y), rayFraction * length, rayFraction * length / distance);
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

    /// <summary>
    /// Where a 3D ray (a camera's ray through a screen point) meets the plane z = 0, the collider
    /// under that point, if any. Distance is measured along the 3D ray.
    /// </summary>
    public RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        if (MathF.Abs(ray.Direction.Z) < 1e-9f) return default;
        float t = -ray.Origin.Z / ray.Direction.Z;
        if (t < 0 || t > distance) return default;
        var p3 = ray.GetPoint(t);
        var p = new Vector2(p3.X, p3.Y);
        var c = OverlapPoint(p, layerMask);
        return c is null ? default : new RaycastHit2D(c, p, Vector2.Zero, t, float.IsPositiveInfinity(distance) ? 0f : t / distance);
    }

    private static bool InMask(Collider2D c, int mask)
    {
        int layer = c.GameObject.Layer;
        return layer is < 0 or > 31 || (mask & (1 << layer)) != 0;
    }
}
