/*
 * Builds boxes over a static floor inside a headless host, lets the physics run and then checks
 * heights, shape rebuild counts and query answers. The tests enter a host before they call Floor
 * or Cube, so the objects belong to that host's world. Step or RunSeconds then advances it, and
 * the assertions read the transforms and colliders back. The query test alone runs no step, so it
 * also covers a collider that has only just been created.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Physics;

/// <summary>Bodies at rest stay where their outlines meet, and nothing rebuilds or moves them while they rest.</summary>
public class RestingBodyTests
{
    // Level scale: cells of eleven game units on a static floor whose top is y = 0.
    private const float Cell = 11f;

    /// <summary>
    /// The centre at -1.5 and a height of 3 put the top at -1.5 + 1.5 = 0. With no Rigidbody2D
    /// added, nothing makes the floor fall.
    /// </summary>
    private static GameObject Floor()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -1.5f, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(100, 3);
        return floor;
    }

    /// <summary>
    /// A unit box scaled by Cell has edges of 11, so a cube centred at y = 5.5 stands exactly on
    /// the floor.
    /// </summary>
    private static (GameObject Go, Rigidbody2D Body) Cube(float y, float angle = 0, bool kinematic = false)
    {
        var go = new GameObject("Cube" + y);
        go.Transform.Position = new Vector3(0, y, 0);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        go.Transform.LocalScale = new Vector3(Cell, Cell, 1);
        var body = go.AddComponent<Rigidbody2D>();
        body.IsKinematic = kinematic;
        body.ContinuousCollision = true;
        go.AddComponent<BoxCollider2D>().Size = Vector2.One;
        return (go, body);
    }

    [Fact]
    public void A_stack_comes_to_rest_with_its_outlines_touching_not_lifted_by_the_solver_skin()
    {
        using var host = new HeadlessHost().Enter();
        Floor();
        // The centres start at 6, 17 and 28, half a unit above their resting heights of 5.5, 16.5
        // and 27.5. The cubes already touch one another, so the stack drops as one.
        var cubes = Enumerable.Range(0, 3).Select(i => Cube(Cell / 2 + i * Cell + 0.5f)).ToArray();
        host.RunSeconds(3f);
        // The solver's skin alone would lift each cube by 0.15 units more than the one below it.
        for (int i = 0; i < cubes.Length; i++)
            Assert.InRange(cubes[i].Go.Transform.Position.Y, Cell / 2 + i * Cell - 0.1f, Cell / 2 + i * Cell + 0.1f);
    }

    [Fact]
    public void A_resting_stack_switched_from_kinematic_to_simulated_does_not_sag()
    {
        using var host = new HeadlessHost().Enter();
        Floor();
        var cubes = Enumerable.Range(0, 2).Select(i => Cube(Cell / 2 + i * Cell, kinematic: true)).ToArray();
        // This step runs while the cubes are still kinematic, so the switch below happens to
        // bodies the world has already stepped.
        host.Step();
        foreach (var c in cubes) c.Body.IsKinematic = false;
        // The largest error over all frames is kept, so a sag that later recovers still fails the
        // test.
        float worst = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            for (int i = 0; i < cubes.Length; i++)
                worst = MathF.Max(worst, MathF.Abs(cubes[i].Go.Transform.Position.Y - (Cell / 2 + i * Cell)));
        }
        // A free fall of one step before the contacts exist would be g·dt² = 0.04 units.
        Assert.True(worst < 0.01f, $"a resting cube moved {worst} units once simulated");
    }

    /// <summary>
    /// Each angle lies 0.0009 degrees from a multiple of 90, on either side: 179.9991 is 180 -
    /// 0.0009.
    /// </summary>
    [Theory]
    [InlineData(0.0009f)]
    [InlineData(-0.0009f)]
    [InlineData(90.0009f)]
    [InlineData(179.9991f)]
    [InlineData(-89.9991f)]
    public void A_body_resting_a_hair_off_a_quarter_turn_keeps_its_shapes(float angle)
    {
        using var host = new HeadlessHost().Enter();
        Floor();
        var (go, body) = Cube(Cell / 2, angle);
        var box = go.GetComponent<BoxCollider2D>()!;
        host.RunSeconds(1f);
        // The first build counts as one, so a whole second at rest must have added none.
        Assert.Equal(1, box.shapeBuilds);

        // A real change of scale still reshapes it.
        go.Transform.LocalScale = new Vector3(Cell * 0.5f, Cell * 0.5f, 1);
        host.RunSeconds(0.1f);
        // Several steps may run after the scale changes, yet only one more build is allowed.
        Assert.Equal(2, box.shapeBuilds);
    }

    [Fact]
    public void Queries_see_the_outline_up_to_its_edges()
    {
        using var host = new HeadlessHost().Enter();
        var (go, _) = Cube(0, kinematic: true);
        var box = go.GetComponent<BoxCollider2D>()!;
        Assert.True(box.OverlapPoint(new Vector2(Cell / 2 - 0.001f, Cell / 2 - 0.001f)));
        Assert.False(box.OverlapPoint(new Vector2(Cell / 2 + 0.01f, 0)));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(-Cell / 2 + 0.001f, 0)));
        // The ray starts at x = -30 and meets the left edge at -5.5, after 24.5 units.
        var hit = Physics2D.Raycast(new Vector2(-30, 1), Vector2.UnitX, 100);
        Assert.Equal(30 - Cell / 2, hit.Distance, 3);
        Assert.Equal(-Cell / 2, hit.Point.X, 3);
    }
}
