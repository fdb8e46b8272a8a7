/*
 * Checks that a scale change on a collider without a body updates its solver shapes correctly and
 * cheaply. The table-driven test compares a rescaled collider with one built at the new scale, the
 * second measures allocations over many squashes, and the third checks that trigger events follow
 * the changed outline. The first reads the collider's fixtures and build counter directly, while
 * the others see only queries, callbacks and allocation counts.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Engine.Tests.Core;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Blockwalk.Engine.Tests.Physics;

/// <summary>
/// A static collider whose object changes scale (the goal squashes at every touch) keeps its solver shapes and gives
/// them new corners, exactly those a fresh build would make, without allocating.
/// </summary>
public class ReshapeTests
{
    /// <summary>
    /// Convex, so one solver polygon can hold it, while the L below has an inward corner and must
    /// be split into several.
    /// </summary>
    private static readonly Vector2[] Pentagon = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.6f, 0.1f), new(0f, 0.5f), new(-0.6f, 0.1f) };
    private static readonly Vector2[] Ell = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0f), new(0f, 0f), new(0f, 0.5f), new(-0.5f, 0.5f) };

    private static Collider2D Make(string shape, Vector3 scale)
    {
        var go = new GameObject(shape);
        // An offset and a 15 degree turn keep the object's placement from being trivial when
        // corners are compared.
        go.Transform.Position = new Vector3(20, 30, 0);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        go.Transform.LocalScale = scale;
        if (shape == "box")
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            return box;
        }
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.Points = shape == "pentagon" ? Pentagon : Ell;
        return poly;
    }

    public static TheoryData<string, float, float, bool> Changes => new()
    {
        // shape, new x and y scale (from 10 x 10), kept in place
        { "box", 12, 12, true },
        { "box", 9, 9, true },
        { "box", 12, 7, true },
        { "box", -10, 10, true },
        { "pentagon", 11, 13, true },
        { "pentagon", -12, 12, true },
        // An outline split into several convex parts is made again.
        { "ell", 12, 12, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_scale_change_gives_the_solver_the_shapes_a_fresh_build_makes(string shape, float x, float y, bool inPlace)
    {
        using var host = new HeadlessHost().Enter();
        var changed = Make(shape, new Vector3(10, 10, 1));
        host.RunSeconds(0.05f);
        // Copied to a list of its own, so that later changes to the collider's fixtures can't
        // alter what is compared.
        var before = changed.fixtures.ToList();
        changed.Transform.LocalScale = new Vector3(x, y, 1);
        host.RunSeconds(0.05f);
        var fresh = Make(shape, new Vector3(x, y, 1));
        host.RunSeconds(0.05f);

        // One build at creation and one for the scale change; reusing the fixtures still counts as
        // a build.
        Assert.Equal(2, changed.shapeBuilds);
        Assert.Equal(inPlace, before.SequenceEqual(changed.fixtures));
        Assert.Equal(fresh.fixtures.Count, changed.fixtures.Count);
        for (int i = 0; i < fresh.fixtures.Count; i++)
        {
            var a = (PolygonShape)changed.fixtures[i].Shape;
            var b = (PolygonShape)fresh.fixtures[i].Shape;
            Assert.Equal(b.Vertices, a.Vertices);
            Assert.Equal(b.Normals, a.Normals);
            Assert.Equal(b.MassData, a.MassData);
        }
    }

    [Fact]
    public void A_trigger_squashed_to_and_fro_answers_for_its_outline_and_allocates_nothing()
    {
        using var host = new HeadlessHost().Enter();
        var goal = new GameObject("Goal");
        goal.Transform.LocalScale = new Vector3(10, 10, 10);
        var box = goal.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        var scales = new[] { 12f, 9f, 10f };
        host.RunSeconds(0.1f);
        // Visits each scale once before measuring, so that first-time costs such as compiling
        // methods and growing buffers aren't counted.
        foreach (var s in scales)
        {
            goal.Transform.LocalScale = new Vector3(s, s, s);
            host.RunSeconds(0.05f);
            Physics2D.OverlapPoint(new Vector2(5.5f, 0));
        }

        long before = ThreadAllocations.Start();
        // Results are tallied in plain integers and asserted after the measurement, which keeps
        // the loop's own bookkeeping free of allocations.
        int inside = 0, outside = 0, wrong = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            // Holds each scale for five frames: 0 to 4 use 12, 5 to 9 use 9, 10 to 14 use 10, then
            // it starts over. Half widths are 6, 4.5 and 5, so x = 5.5 is inside only at 12.
            float s = scales[frame / 5 % 3];
            goal.Transform.LocalScale = new Vector3(s, s, s);
            host.Step();
            // Just inside the stretched outline, outside the others.
            bool hit = Physics2D.OverlapPoint(new Vector2(5.5f, 0)) == box;
            if (hit) inside++;
            else outside++;
            // The comparison binds tighter than !=, so this counts frames where the hit disagrees
            // with s >= 12.
            if (hit != s >= 12f) wrong++;
        }
        long allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, wrong);
        Assert.True(inside > 0 && outside > 0);
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 300 frames of squashing");
    }

    [Fact]
    public void A_trigger_grown_over_a_body_beside_it_is_heard_entering_at_the_next_step_and_leaving_when_it_shrinks()
    {
        using var host = new HeadlessHost().Enter();
        var goal = new GameObject("Goal");
        goal.Transform.LocalScale = new Vector3(10, 10, 10);
        goal.AddComponent<BoxCollider2D>().IsTrigger = true;
        var beside = new GameObject("Beside");
        // The unit box's left edge is at 5.8: clear of the goal's edge at 5, but overlapped by 0.2
        // when scale 12 moves that edge to 6.
        beside.Transform.Position = new Vector3(6.3f, 0, 0);
        beside.AddComponent<BoxCollider2D>();
        var body = beside.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        // With no gravity the body would come to rest and could sleep; kept awake, it takes part
        // in each step.
        body.SleepingAllowed = false;
        var heard = beside.AddComponent<Overlaps>();
        host.RunSeconds(0.1f);
        Assert.Equal((0, 0), (heard.Entered, heard.Left));

        goal.Transform.LocalScale = new Vector3(12, 12, 12);
        long steps = host.Runtime.Clock.PhysicsStepCount;
        // A frame need not contain a physics step, so this waits for the step counter to rise and
        // then expects the enter event at once.
        host.RunUntil(() => host.Runtime.Clock.PhysicsStepCount > steps, 10);
        Assert.Equal((1, 0), (heard.Entered, heard.Left));

        goal.Transform.LocalScale = new Vector3(10, 10, 10);
        host.RunSeconds(0.1f);
        Assert.Equal((1, 1), (heard.Entered, heard.Left));
    }

    private sealed class Overlaps : Component, ITriggerHandler2D
    {
        public int Entered, Left;
        public void OnTriggerEnter2D(Collider2D other) => Entered++;
        public void OnTriggerExit2D(Collider2D other) => Left++;
    }
}
