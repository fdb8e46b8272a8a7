/*
 * Exercises the 2D physics through game objects: falling and resting, triggers, ray casts,
 * kinematic dragging, compound bodies, polygon outlines, and contacts that must survive colliders
 * being changed or removed. Each test enters a HeadlessHost first, builds its scene with real
 * components, then advances time through the host and checks transforms, queries and recorded
 * callbacks. Small handler components attached to the objects collect what the world reports or
 * change the scene from inside a callback. Expected positions follow from box edges: a 10-unit box
 * resting on ground whose top is at y = 5 has its centre at y = 10.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    private sealed class ContactRecorder : Component, ICollisionHandler2D, ITriggerHandler2D
    {
        /// <summary>
        /// Callbacks in order of arrival, each as "kind:name" with the other collider's name, so a
        /// test can check order, partner and count from one list.
        /// </summary>
        public readonly List<string> Events = new();
        public Vector2 EnterRelativeVelocity;
        public Collider2D? LastOther;

        public void OnCollisionEnter2D(Collision2D c)
        {
            Events.Add("enter:" + c.Collider.Name);
            EnterRelativeVelocity = c.RelativeVelocity;
            LastOther = c.Collider;
        }

        public void OnCollisionExit2D(Collision2D c) => Events.Add("exit:" + c.Collider.Name);
        public void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger-enter:" + other.Name);
        public void OnTriggerExit2D(Collider2D other) => Events.Add("trigger-exit:" + other.Name);
    }

    // Level scale: cells of ten game units, as the play scene builds them.
    private static GameObject Box(string name, Vector2 pos, Vector2 size, bool body, bool trigger = false)
    {
        // The Rigidbody2D decides the role: without it the box is fixed scenery, with it the box
        // falls unless made kinematic.
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(pos, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (body) go.AddComponent<Rigidbody2D>();
        return go;
    }

    /// <summary>
    /// The piece starts with its centre at y = 40 and has to drop 30 units to rest at 10. Sleep is
    /// awaited with a cap of 600 frames, so a body that never settles fails the test instead of
    /// hanging it.
    /// </summary>
    [Fact]
    public void A_falling_box_lands_on_a_static_box_reports_the_impact_and_goes_to_sleep()
    {
        using var host = new HeadlessHost().Enter();
        Box("Ground", new Vector2(0, 0), new Vector2(100, 10), body: false);
        var piece = Box("Piece", new Vector2(0, 40), new Vector2(10, 10), body: true);
        var rec = piece.AddComponent<ContactRecorder>();
        var rb = piece.GetComponent<Rigidbody2D>()!;

        host.RunSeconds(0.3f);
        Assert.True(piece.Transform.Position.Y < 40, "the body falls under gravity");
        Assert.True(rb.Velocity.Y < 0);

        Assert.True(host.RunUntil(rb.IsSleeping, maxFrames: 600), "the body comes to rest and sleeps");
        // Resting on the ground's top face (y = 5) with its half height of 5 above it.
        Assert.InRange(piece.Transform.Position.Y, 9.5f, 10.5f);
        Assert.InRange(piece.Transform.Position.X, -0.1f, 0.1f);
        Assert.InRange(piece.Transform.EulerAngles.Z, -0.5f, 0.5f);
        Assert.Equal("enter:Ground", rec.Events[0]);
        // The piece moves down, so the ground's velocity relative to it points up and Y is
        // positive.
        Assert.True(rec.EnterRelativeVelocity.Y > 10, "seen from the piece, the ground comes up at it");
        // One landing must give one enter event: small movements while settling may not be
        // reported as new impacts.
        Assert.Equal(1, rec.Events.Count(e => e.StartsWith("enter", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The gate spans y -5 to 5, so the piece has left it once its centre is below -10. The check
    /// at -20 therefore comes after the exit, and the exact list proves that no collision event was
    /// raised as well.
    /// </summary>
    [Fact]
    public void A_trigger_lets_a_body_through_and_reports_entering_and_leaving()
    {
        using var host = new HeadlessHost().Enter();
        Box("Gate", new Vector2(0, 0), new Vector2(100, 10), body: false, trigger: true);
        var piece = Box("Piece", new Vector2(0, 20), new Vector2(10, 10), body: true);
        var rec = piece.AddComponent<ContactRecorder>();

        host.RunSeconds(1.5f);
        Assert.True(piece.Transform.Position.Y < -20, "the body fell through the trigger");
        Assert.Equal(new[] { "trigger-enter:Gate", "trigger-exit:Gate" }, rec.Events);
    }

    /// <summary>
    /// With a zero direction the ray cast acts as a point query, and the length of 100 has no
    /// effect. The points are chosen from the box extents: Solid covers -5 to 5 on both axes,
    /// Trigger covers x 25 to 35.
    /// </summary>
    [Fact]
    public void A_zero_length_ray_cast_reports_the_collider_under_the_point_triggers_included()
    {
        using var host = new HeadlessHost().Enter();
        var solid = Box("Solid", new Vector2(0, 0), new Vector2(10, 10), body: false);
        var trigger = Box("Trigger", new Vector2(30, 0), new Vector2(10, 10), body: true, trigger: true);
        trigger.GetComponent<Rigidbody2D>()!.IsKinematic = true;
        var front = Box("Front", new Vector2(3, 0), new Vector2(4, 4), body: false);
        // Front covers x 1 to 5 and lies within Solid, so both are under (3, 0). Its z of -1
        // against Solid's 0 is what sets them apart, and Front is the expected answer.
        front.Transform.Position = new Vector3(3, 0, -1);
        var ignored = Box("Ignored", new Vector2(60, 0), new Vector2(10, 10), body: false);
        ignored.Layer = Physics2D.IgnoreRaycastLayer;

        // Nothing has stepped yet: a query made in the frame the objects appear must already see them.
        Assert.Equal("Solid", Physics2D.Raycast(new Vector2(-3, 2), Vector2.Zero, 100).Collider?.Name);
        Assert.Equal("Trigger", Physics2D.Raycast(new Vector2(31, -4), Vector2.Zero, 100).Collider?.Name);
        Assert.Equal("Front", Physics2D.Raycast(new Vector2(3, 0), Vector2.Zero, 100).Collider?.Name);
        // x = 15 falls in the gap between Solid, which ends at 5, and Trigger, which begins at 25.
        Assert.False(Physics2D.Raycast(new Vector2(15, 0), Vector2.Zero, 100));
        // The point is inside Ignored, but the default layer mask leaves its layer out; passing
        // AllLayers on the next query brings it back.
        Assert.False(Physics2D.Raycast(new Vector2(60, 0), Vector2.Zero, 100));
        Assert.Equal("Ignored", Physics2D.Raycast(new Vector2(60, 0), Vector2.Zero, 100, Physics2D.AllLayers).Collider?.Name);

        // A moved object is found where it is now.
        solid.Transform.Position = new Vector3(100, 100, 0);
        // Solid now covers 95 to 105 on both axes, so its old place must be empty and (102, 98)
        // must be inside it, again without a step in between.
        Assert.False(Physics2D.Raycast(new Vector2(-3, 2), Vector2.Zero, 100));
        Assert.Equal("Solid", Physics2D.Raycast(new Vector2(102, 98), Vector2.Zero).Collider?.Name);

        // A camera ray straight down the depth axis lands on the z = 0 plane.
        var hit = Physics2D.GetRayIntersection(new Ray(new Vector3(31, 1, -180), Vector3.UnitZ));
        Assert.Equal("Trigger", hit.Collider?.Name);
        // The ray starts at z = -180 and runs along +z, so it meets the plane after 180 units.
        Assert.Equal(180f, hit.Distance, 3);
    }

    /// <summary>
    /// Near covers x 15 to 25 and Far 45 to 55. A ray from the origin along +x therefore meets
    /// Near's left face after 15 units, with the normal pointing back at the start, and never gets
    /// to Far.
    /// </summary>
    [Fact]
    public void A_ray_with_a_direction_stops_at_the_first_collider_and_starting_inside_hits_at_once()
    {
        using var host = new HeadlessHost().Enter();
        Box("Near", new Vector2(20, 0), new Vector2(10, 10), body: false);
        Box("Far", new Vector2(50, 0), new Vector2(10, 10), body: false);

        var hit = Physics2D.Raycast(new Vector2(0, 0), new Vector2(1, 0), 100);
        Assert.Equal("Near", hit.Collider?.Name);
        Assert.Equal(15f, hit.Distance, 2);
        Assert.Equal(15f, hit.Point.X, 2);
        Assert.Equal(-1f, hit.Normal.X, 2);

        // A length of 10 ends 5 units short of Near's face, so the hit result converts to false.
        Assert.False(Physics2D.Raycast(new Vector2(0, 0), new Vector2(1, 0), 10));
        // x = 49 is already inside Far, so the cast reports Far at distance 0 instead of
        // travelling on towards Near.
        Assert.Equal("Far", Physics2D.Raycast(new Vector2(49, 0), new Vector2(-1, 0), 100).Collider?.Name);
        Assert.Equal(0f, Physics2D.Raycast(new Vector2(49, 0), new Vector2(-1, 0), 100).Distance);
    }

    /// <summary>
    /// Follows a piece through the phases of a drag: held, moved by hand, released, then held
    /// again. While it is kinematic the transform leads and the body follows; once it is simulated
    /// the body drives x and y, and the transform's z is left alone.
    /// </summary>
    [Fact]
    public void A_kinematic_body_stays_where_its_transform_puts_it_and_falls_from_there_once_simulated()
    {
        using var host = new HeadlessHost().Enter();
        var piece = Box("Piece", new Vector2(0, 50), new Vector2(10, 10), body: true);
        var rb = piece.GetComponent<Rigidbody2D>()!;
        rb.IsKinematic = true;

        host.RunSeconds(0.5f);
        Assert.Equal(new Vector3(0, 50, 0), piece.Transform.Position);

        // Dragging moves the transform directly, frame after frame.
        for (int i = 1; i <= 10; i++)
        {
            piece.Transform.Position = new Vector3(i * 3, 50 - i, -1);
            piece.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            host.Step();
            // The transform must come back exactly as written, since a round trip through the body
            // would add drift or lose z. The body's own position only has to match within a
            // thousandth.
            Assert.Equal(new Vector3(i * 3, 50 - i, -1), piece.Transform.Position);
            Assert.True(Vector2.Distance(new Vector2(i * 3, 50 - i), rb.Position) < 1e-3f, $"body at {rb.Position}");
        }
        Assert.Equal(90f, rb.Rotation, 3);
        // The last pass of the loop, i = 10, leaves the piece at (30, 40, -1), which is where the
        // query and the fall below start from.
        Assert.Equal("Piece", Physics2D.Raycast(new Vector2(30, 40), Vector2.Zero).Collider?.Name);

        rb.IsKinematic = false;
        host.RunSeconds(0.3f);
        Assert.True(piece.Transform.Position.Y < 39, "simulated again, it falls from where it was dragged");
        Assert.Equal(30f, piece.Transform.Position.X, 2);
        Assert.Equal(-1f, piece.Transform.Position.Z);

        rb.IsKinematic = true;
        // The fall has left the body with speed, so it is cleared to make the second hold start
        // from rest.
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0;
        var held = piece.Transform.Position;
        host.RunSeconds(0.5f);
        Assert.Equal(held, piece.Transform.Position);
    }

    /// <summary>
    /// The body sits on the parent and the colliders on its children, so a hit must name the
    /// child's collider but return the parent's body.
    /// </summary>
    [Fact]
    public void Colliders_on_children_move_with_the_parent_body_and_take_the_world_scale()
    {
        using var host = new HeadlessHost().Enter();
        Box("Ground", new Vector2(0, 0), new Vector2(200, 10), body: false);
        var piece = new GameObject("Piece");
        piece.Transform.Position = new Vector3(0, 30, 0);
        piece.Transform.LocalScale = new Vector3(10, 10, 1);
        var rb = piece.AddComponent<Rigidbody2D>();
        for (int i = 0; i < 2; i++)
        {
            var cell = new GameObject("Cell" + i, piece.Transform);
            // The parent's scale of 10 turns local offsets 0 and 1 into world offsets 0 and 10, so
            // the body's origin is at the centre of Cell0, not in the middle of the pair. The
            // rotation check further down shows that the uneven layout still lands flat.
            cell.Transform.LocalPosition = new Vector3(i, 0, 0);
            cell.AddComponent<BoxCollider2D>();
        }

        // Two unit cells scaled by ten: 20 wide, 10 high, from x -5 to 15.
        Assert.Equal("Cell1", Physics2D.Raycast(new Vector2(14, 34), Vector2.Zero).Collider?.Name);
        Assert.Same(rb, Physics2D.Raycast(new Vector2(14, 34), Vector2.Zero).Rigidbody);
        Assert.False(Physics2D.Raycast(new Vector2(16, 30), Vector2.Zero));

        Assert.True(host.RunUntil(rb.IsSleeping, maxFrames: 600));
        Assert.InRange(piece.Transform.Position.Y, 9.5f, 10.5f);
        Assert.InRange(piece.Transform.EulerAngles.Z, -0.5f, 0.5f);
        Assert.Equal("Cell0", Physics2D.Raycast(new Vector2(0, 10), Vector2.Zero).Collider?.Name);
    }

    /// <summary>
    /// Query points are in world units and the outline in local ones: at a scale of 10, (-3, 3) is
    /// local (-0.3, 0.3). The first query shows that a new polygon collider already has an outline
    /// covering that point.
    /// </summary>
    [Fact]
    public void A_polygon_outline_can_be_rewritten_and_concave_outlines_keep_their_notch()
    {
        using var host = new HeadlessHost().Enter();
        var go = new GameObject("Stairs");
        go.Transform.LocalScale = new Vector3(10, 10, 1);
        var poly = go.AddComponent<PolygonCollider2D>();
        Assert.Equal("Stairs", Physics2D.Raycast(new Vector2(-3, 3), Vector2.Zero).Collider?.Name);

        // The last corner merged into the previous one: the top-left half of the square is gone.
        var path = poly.GetPath(0);
        // The path keeps its number of corners but now holds a duplicate, so the collider has to
        // accept a repeated point and still build the remaining triangle.
        path[^1] = path[^2];
        poly.SetPath(0, path);
        Assert.False(Physics2D.Raycast(new Vector2(-3, 3), Vector2.Zero));
        Assert.True(Physics2D.Raycast(new Vector2(3, -3), Vector2.Zero));

        // An L shape: the notch at the top right stays empty.
        poly.Points = new[]
        {
            new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0f),
            new Vector2(0f, 0f), new Vector2(0f, 0.5f), new Vector2(-0.5f, 0.5f),
        };
        Assert.True(Physics2D.Raycast(new Vector2(-3, 3), Vector2.Zero));
        Assert.True(Physics2D.Raycast(new Vector2(3, -3), Vector2.Zero));
        // Local (0.3, 0.3) lies right of and above the inner corner at (0, 0), which is the part
        // cut out of the L.
        Assert.False(Physics2D.Raycast(new Vector2(3, 3), Vector2.Zero));
    }

    private sealed class NoBounce : Component, ICollisionHandler2D
    {
        /// <summary>
        /// NaN means that no impact has been reported yet, which the test can tell from a real
        /// speed of zero.
        /// </summary>
        public float UpwardAtImpact = float.NaN;

        // The gravity check's rule: a piece that starts to bounce up on impact is stopped.
        public void OnCollisionEnter2D(Collision2D c)
        {
            var rb = GetComponent<Rigidbody2D>()!;
            UpwardAtImpact = rb.Velocity.Y;
            if (rb.Velocity.Y > 0) rb.Velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// The switch happens 0.2 seconds into the fall, with the piece still above the ground. The NaN
    /// check comes first because a comparison with NaN is false and would hide the real cause, a
    /// callback that never came.
    /// </summary>
    [Fact]
    public void A_trigger_turned_solid_starts_holding_bodies_and_reports_the_impact_after_the_step()
    {
        using var host = new HeadlessHost().Enter();
        var ground = Box("Ground", new Vector2(0, 0), new Vector2(100, 10), body: false, trigger: true);
        var piece = Box("Piece", new Vector2(0, 60), new Vector2(10, 10), body: true);
        var rb = piece.GetComponent<Rigidbody2D>()!;
        var rule = piece.AddComponent<NoBounce>();

        // While the ground is a trigger the piece would fall through; made solid before it arrives, it holds.
        host.RunSeconds(0.2f);
        ground.GetComponent<BoxCollider2D>()!.IsTrigger = false;
        Assert.True(host.RunUntil(rb.IsSleeping, maxFrames: 600));
        Assert.False(float.IsNaN(rule.UpwardAtImpact), "the impact was reported");
        Assert.True(rule.UpwardAtImpact <= 0.5f, "reported after the step: the solver has already stopped the fall");
        Assert.InRange(piece.Transform.Position.Y, 9.5f, 10.5f);
    }

    /// <summary>
    /// The recorder is on the ground, the side that survives, so it can still hear the exit when
    /// the piece is destroyed.
    /// </summary>
    [Fact]
    public void Switching_a_collider_off_removes_it_and_destroying_a_body_ends_its_contacts()
    {
        using var host = new HeadlessHost().Enter();
        var ground = Box("Ground", new Vector2(0, 0), new Vector2(100, 10), body: false);
        var piece = Box("Piece", new Vector2(0, 12), new Vector2(10, 10), body: true);
        var rec = ground.AddComponent<ContactRecorder>();
        host.RunSeconds(0.5f);
        Assert.Contains("enter:Piece", rec.Events);

        EngineObject.Destroy(piece);
        host.RunSeconds(0.1f);
        Assert.Equal("exit:Piece", rec.Events[^1]);
        // The ground is still there but has no Rigidbody2D, so it must not add to the body count.
        Assert.Equal(0, PhysicsWorld2D.Current.BodyCount);

        ground.SetActive(false);
        Assert.False(Physics2D.Raycast(new Vector2(0, 0), Vector2.Zero));
        ground.SetActive(true);
        Assert.True(Physics2D.Raycast(new Vector2(0, 0), Vector2.Zero));
    }

    private sealed class SwitchOffAndOnAtImpact : Component, ICollisionHandler2D
    {
        private bool done;

        public void OnCollisionEnter2D(Collision2D c)
        {
            if (done) return;
            // Set before the toggling, because the collider switched back on touches again and
            // brings another enter event; without the guard each one would toggle it once more.
            done = true;
            var own = GetComponent<BoxCollider2D>()!;
            own.Enabled = false;
            own.Enabled = true;
        }
    }

    // The collider switched back on is a new one to the world: whichever side it is on, the old contact
    // ends once, the new one is followed under its own name, and nothing is left behind once apart.
    [Theory]
    [InlineData("Ground")]
    [InlineData("Piece")]
    public void A_collider_switched_off_and_on_in_a_contact_handler_keeps_contacts_consistent(string toggled)
    {
        using var host = new HeadlessHost().Enter();
        var ground = Box("Ground", new Vector2(0, 0), new Vector2(100, 10), body: false);
        var piece = Box("Piece", new Vector2(0, 20), new Vector2(10, 10), body: true);
        var groundSeen = ground.AddComponent<ContactRecorder>();
        var pieceSeen = piece.AddComponent<ContactRecorder>();
        (toggled == "Ground" ? ground : piece).AddComponent<SwitchOffAndOnAtImpact>();
        host.RunSeconds(1f);
        Assert.Equal("enter:Piece", groundSeen.Events[0]);

        // Taken off the ground and away from it for good.
        piece.Transform.Position = new Vector3(1000, 20, 0);
        host.RunSeconds(0.3f);

        foreach (var (seen, other) in new[] { (groundSeen, "Piece"), (pieceSeen, "Ground") })
        {
            Assert.All(seen.Events, e => Assert.EndsWith(":" + other, e));
            // The number of enters isn't fixed, since toggling may add one, but each must be
            // paired with an exit, and the last event must be an exit.
            Assert.Equal(seen.Events.Count(e => e.StartsWith("enter", StringComparison.Ordinal)), seen.Events.Count(e => e.StartsWith("exit", StringComparison.Ordinal)));
            Assert.Equal("exit:" + other, seen.Events[^1]);
        }
        Assert.Equal(0, PhysicsWorld2D.Current.ContactPairCount);
    }
}
