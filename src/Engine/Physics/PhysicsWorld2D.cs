using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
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

    /// <summary>How far, in solver units, shapes are drawn in from their outlines: the skin less half the slop.</summary>
    internal const float RestingInset = nkast.Aether.Physics2D.Settings.PolygonRadius - nkast.Aether.Physics2D.Settings.LinearSlop / 2;

    private readonly World world;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly PhysicsContacts contacts = new();
    private readonly PhysicsQueries queries;
    private readonly List<Vector2[]> outlineBuffer = new();
    private readonly List<Vertices> partBuffer = new();
    private readonly Vertices solverOutline = new(8);
    private readonly Vertices cleanBuffer = new(8);
    // Room for a box's one outline from the start: the first squash of a goal allocates nothing either.
    private readonly List<Vertices> reshapeBuffer = new() { new Vertices(8) };
    private int nextId = 1;
    private bool syncing;

    public PhysicsWorld2D()
    {
        world = new World(ToSolver(DefaultGravity));
        world.ContactManager.BeginContact = contacts.OnBeginContact;
        world.ContactManager.EndContact = contacts.OnEndContact;
        queries = new PhysicsQueries(this, world);
    }

    /// <summary>The world of the running game.</summary>
    public static PhysicsWorld2D Current => GameRuntime.Current.Physics;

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
    internal int ContactPairCount => contacts.Count;

    /// <summary>The solver's world (the benchmark copies its bodies into a bare one).</summary>
    internal World SolverWorld => world;

    // The conversions between the game's side and the solver's: lengths in game units against solver
    // units, angles in degrees against radians. Nothing else in the bridge converts.
    internal static AVector2 ToSolver(Vector2 v) => new(v.X * SolverUnitsPerGameUnit, v.Y * SolverUnitsPerGameUnit);
    internal static Vector2 FromSolver(AVector2 v) => new(v.X / SolverUnitsPerGameUnit, v.Y / SolverUnitsPerGameUnit);
    internal static float ToSolverAngle(float degrees) => degrees * (MathF.PI / 180f);
    internal static float FromSolverAngle(float radians) => radians * (180f / MathF.PI);

    // ---- registration (components' enable/disable) ----

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.world is not null) return;
        rb.world = this;
        var (pos, angle) = Pose(rb.Transform);
        var b = world.CreateBody(ToSolver(pos), ToSolverAngle(angle), BodyType.Dynamic);
        b.Tag = rb;
        rb.ConfigureBody(b);
        rb.body = b;
        rb.knownPosition = pos;
        rb.knownAngle = angle;
        rb.syncedStamp = rb.Transform.ChainStamp();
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
        if (newlySimulated || reshaped)
        {
            // The solver finds a body's new contacts only at the end of a step: a resting body that has just
            // become simulated would fall freely for one step and sag into what it rests on. Find them now.
            newlySimulated = false;
            reshaped = false;
            FindNewContacts(world.ContactManager);
        }
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (b.BodyType == BodyType.Dynamic && rb.GravityScale != 1f && b.Awake)
                b.ApplyForce(world.Gravity * (rb.GravityScale * b.Mass));
        }
        world.Step(dt);
        WriteBack();
        contacts.Dispatch();
    }

    /// <summary>Set when a body became simulated since the last step.</summary>
    internal bool newlySimulated;

    // The solver's own pass that turns overlapping proxies into contacts; it is not public, and the package
    // version is fixed, so it is bound once here.
    private static readonly Action<ContactManager> FindNewContacts =
        (Action<ContactManager>)Delegate.CreateDelegate(typeof(Action<ContactManager>),
            typeof(ContactManager).GetMethod("FindNewContacts", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
            ?? throw new MissingMethodException(nameof(ContactManager), "FindNewContacts"));

    public void SceneUnloaded()
    {
        foreach (var rb in bodies.ToArray()) RemoveBody(rb);
        foreach (var c in colliders.ToArray()) RemoveCollider(c);
        contacts.Clear();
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
        // Nothing along the transform's chain changed since the last look: the body is where it was.
        long stamp = rb.Transform.ChainStamp();
        if (stamp == rb.syncedStamp) return;
        rb.syncedStamp = stamp;
        var (pos, angle) = Pose(rb.Transform);
        if (pos == rb.knownPosition && angle == rb.knownAngle) return;
        var b = rb.body!;
        b.SetTransform(ToSolver(pos), ToSolverAngle(angle));
        if (b.BodyType == BodyType.Dynamic) b.Awake = true;
        rb.knownPosition = pos;
        rb.knownAngle = angle;
    }

    private void SyncCollider(Collider2D c)
    {
        // Neither its shape nor anything along its transform's chain changed: its body, pose and
        // placement on that body are what they were. (A body that comes or goes marks its colliders.)
        long stamp = c.Transform.ChainStamp();
        if (!c.shapeDirty && stamp == c.syncedStamp) return;
        c.syncedStamp = stamp;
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
                c.staticBody = world.CreateBody(ToSolver(pos), ToSolverAngle(angle), BodyType.Static);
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
                c.staticBody.SetTransform(ToSolver(pos), ToSolverAngle(angle));
                c.staticPose = pos;
                c.staticAngle = angle;
            }
        }

        var rel = RelativeToBody(c);
        if (c.shapeDirty) BuildFixtures(c, rel);
        else if (!Near(rel, c.builtRelative) && !ReshapeInPlace(c, rel)) BuildFixtures(c, rel);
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
        var frame = BodyFrame(pos, angle);
        Matrix3x2.Invert(frame, out var inv);
        return local * inv;
    }

    /// <summary>
    /// The body's frame, turned the way a transform turns (no rounding of angles near a quarter turn, which
    /// <see cref="Matrix3x2.CreateRotation(float)"/> does): the frame and the scene agree on every angle,
    /// so a body resting a hair off 0° does not look as if its shapes had moved.
    /// </summary>
    private static Matrix3x2 BodyFrame(Vector2 pos, float angle)
    {
        var r = Matrix4x4.CreateRotationZ(ToSolverAngle(angle));
        return new Matrix3x2(r.M11, r.M12, r.M21, r.M22, pos.X, pos.Y);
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
        c.shapeBuilds++;

        outlineBuffer.Clear();
        c.CollectOutlines(outlineBuffer);
        float friction = c.attached?.Friction ?? StaticFriction;
        float bounciness = c.attached?.Bounciness ?? StaticBounciness;
        bool onePartEach = true;
        foreach (var outline in outlineBuffer)
        {
            var v = new Vertices(outline.Length);
            foreach (var p in outline) v.Add(ToSolver(Vector2.Transform(p, rel)));
            partBuffer.Clear();
            OutlineShapes.AddConvexParts(v, partBuffer);
            onePartEach &= partBuffer.Count == 1;
            foreach (var part in partBuffer)
            {
                // The solver keeps touching shapes apart by their skins less its slop: each shape is drawn
                // in by that much, so shapes rest exactly where their outlines meet (a stack of cells stays
                // on its cells instead of rising by a skin at every contact).
                var f = body.CreatePolygon(OutlineShapes.Inset(part, RestingInset), 1f);
                f.Tag = c;
                f.IsSensor = c.IsTrigger;
                f.Friction = friction;
                f.Restitution = bounciness;
                c.fixtures.Add(f);
            }
        }
        c.onePartPerOutline = onePartEach;
        if (c.attached is not null) c.attached.massDirty = true;
        if (body.BodyType != BodyType.Static) body.Awake = true;
    }

    /// <summary>Set when a static shape took new corners since the last step: its new overlaps are looked for before the next.</summary>
    private bool reshaped;

    /// <summary>
    /// A static collider whose outline is the same but whose placement changed (its scale: the goal squashes three
    /// times at every touch): each outline that made one convex shape makes one again, so the solver shapes take
    /// their new corners in place, exactly as a rebuild would make them, instead of being made anew. False, with
    /// nothing changed, when that does not hold (then the shapes are rebuilt).
    /// </summary>
    private bool ReshapeInPlace(Collider2D c, in Matrix3x2 rel)
    {
        var body = c.staticBody;
        if (body is null || !c.onePartPerOutline || c.fixtures.Count == 0) return false;
        outlineBuffer.Clear();
        c.CollectOutlines(outlineBuffer);
        if (outlineBuffer.Count != c.fixtures.Count) return false;
        while (reshapeBuffer.Count < outlineBuffer.Count) reshapeBuffer.Add(new Vertices(8));
        // Every new shape first: nothing changes unless all of them fit their solver shapes.
        for (int i = 0; i < outlineBuffer.Count; i++)
        {
            solverOutline.Clear();
            foreach (var p in outlineBuffer[i]) solverOutline.Add(ToSolver(Vector2.Transform(p, rel)));
            var part = reshapeBuffer[i];
            if (!OutlineShapes.TryInsetConvex(solverOutline, RestingInset, cleanBuffer, part)
                || c.fixtures[i].Shape is not PolygonShape poly || poly.Vertices.Count != part.Count
                || !InSolverOrder(part)) return false;
        }
        for (int i = 0; i < outlineBuffer.Count; i++)
        {
            var part = reshapeBuffer[i];
            var poly = (PolygonShape)c.fixtures[i].Shape;
            var corners = poly.Vertices;
            var normals = poly.Normals;
            for (int k = 0; k < part.Count; k++) corners[k] = part[k];
            // The normals and mass data as the solver computes them when it is given a polygon.
            for (int k = 0; k < part.Count; k++)
            {
                var edge = part[k + 1 < part.Count ? k + 1 : 0] - part[k];
                var normal = new AVector2(edge.Y, -edge.X);
                normal.Normalize();
                normals[k] = normal;
            }
            poly.Density = poly.Density;
        }
        c.builtRelative = rel;
        c.shapeBuilds++;
        // The broad phase learns the shapes' new bounds; new overlaps are found before the next step, as for new shapes.
        var at = body.Position;
        body.SetTransformIgnoreContacts(ref at, body.Rotation);
        reshaped = true;
        return true;
    }

    /// <summary>
    /// Puts a convex, counter-clockwise polygon in the order the solver keeps a polygon of more than three corners in
    /// (its convex hull, from the rightmost corner, the lowest of those); false when a corner lies on the line of its
    /// neighbours, which the hull would drop.
    /// </summary>
    private static bool InSolverOrder(Vertices part)
    {
        int n = part.Count;
        for (int k = 0; k < n; k++)
        {
            var a = part[(k + n - 1) % n];
            var b = part[k];
            var d = part[(k + 1) % n];
            if ((b.X - a.X) * (d.Y - b.Y) - (b.Y - a.Y) * (d.X - b.X) <= 0f) return false;
        }
        if (n <= 3) return true;
        int first = 0;
        for (int k = 1; k < n; k++)
            if (part[k].X > part[first].X || (part[k].X == part[first].X && part[k].Y < part[first].Y)) first = k;
        // Turned in place by three reversals: nothing allocated.
        if (first > 0)
        {
            part.Reverse(0, first);
            part.Reverse(first, n - first);
            part.Reverse();
        }
        return true;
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
            // A sleeping body did not move; a kinematic one only moves with a velocity.
            if (b.BodyType == BodyType.Static || !b.Awake) continue;
            if (b.BodyType == BodyType.Kinematic && b.LinearVelocity == AVector2.Zero && b.AngularVelocity == 0) continue;
            var pos = FromSolver(b.Position);
            float angle = FromSolverAngle(b.Rotation);
            // The solver eases a resting body out of what it rests on by ever smaller corrections that have no
            // velocity behind them; drawn, they would keep the body from ever looking still. Below a small
            // step, and up to a small lag in all, the drawn pose waits.
            var solverPos = pos;
            if (b.BodyType == BodyType.Dynamic && IsResting(b)
                && Vector2.DistanceSquared(pos, rb.solverPosition) < RestingStep * RestingStep
                && Vector2.DistanceSquared(pos, rb.knownPosition) < RestingDrift * RestingDrift)
                pos = rb.knownPosition;
            rb.solverPosition = solverPos;
            // Kinematic bodies without velocity keep the exact pose their transform gave them.
            if (MathF.Abs(pos.X - rb.knownPosition.X) < 1e-5f && MathF.Abs(pos.Y - rb.knownPosition.Y) < 1e-5f
                && MathF.Abs(angle - rb.knownAngle) < 1e-5f) continue;
            var t = rb.Transform;
            // Which of the body's colliders were up to date before the solver moved them along.
            for (int k = 0; k < rb.colliders.Count; k++)
            {
                var c = rb.colliders[k];
                c.movedWithBody = !c.shapeDirty && c.syncedStamp == c.Transform.ChainStamp();
            }
            bool bodySynced = rb.syncedStamp == t.ChainStamp();
            var old = t.Position;
            t.Position = new Vector3(pos.X, pos.Y, old.Z);
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(e.X, e.Y, angle);
            // What the transform reads back is the pose the next sync compares with.
            (rb.knownPosition, rb.knownAngle) = Pose(t);
            // Moved by the solver, not by the game: the body is already where its transform now says, and
            // its colliders keep their placement on it, so the next sync has nothing to do for them.
            if (bodySynced) rb.syncedStamp = t.ChainStamp();
            for (int k = 0; k < rb.colliders.Count; k++)
            {
                var c = rb.colliders[k];
                if (c.movedWithBody) c.syncedStamp = c.Transform.ChainStamp();
            }
        }
    }

    /// <summary>In game units: the largest step of a resting body that is not drawn.</summary>
    internal const float RestingStep = 0.002f;

    /// <summary>In game units: how far a resting body's drawn pose may lag behind its solver position.</summary>
    internal const float RestingDrift = 0.05f;

    /// <summary>Touching something and slower than the solver's own tolerance for putting a body to sleep.</summary>
    private static bool IsResting(Body b)
    {
        if (b.LinearVelocity.LengthSquared() >= nkast.Aether.Physics2D.Settings.LinearSleepTolerance * nkast.Aether.Physics2D.Settings.LinearSleepTolerance)
            return false;
        for (var edge = b.ContactList; edge is not null; edge = edge.Next)
            if (edge.Contact.IsTouching && edge.Contact.Enabled) return true;
        return false;
    }

    // ---- queries ----

    /// <summary>The collider that contains <paramref name="point"/>, triggers included; the one nearest the viewer (smallest z) wins.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers)
        => queries.OverlapPoint(point, layerMask);

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> for
    /// <paramref name="distance"/> game units and returns the first collider hit, triggers
    /// included. A ray that starts inside a collider hits it at distance 0; a zero direction only
    /// tests the origin.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
        => queries.Raycast(origin, direction, distance, layerMask);

    /// <summary>
    /// Where a 3D ray (a camera's ray through a screen point) meets the plane z = 0, the collider
    /// under that point, if any. Distance is measured along the 3D ray.
    /// </summary>
    public RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
        => queries.GetRayIntersection(ray, distance, layerMask);
}
