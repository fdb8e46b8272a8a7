/*
 * Checks three parts of the engine through a headless host: input as seen frame by frame, the
 * fixed physics clock, and transform conversions. The input tests queue touches or key presses
 * between steps and read the Input state after each step. The clock test runs one frame of a
 * chosen length and counts the physics steps. The transform test needs no frames, because
 * positions are expected to be right immediately after each change.
 */
using System.Numerics;
using Blockwalk.Engine;

namespace Blockwalk.Engine.Tests.Core;

public class InputAndClockTests
{
    private static string Phases(HeadlessHost host) =>
        string.Join(" ", Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X}"));

    [Fact]
    public void Touches_go_through_began_moved_stationary_and_ended_one_phase_change_per_frame()
    {
        using var host = new HeadlessHost().Enter();
        var seen = new List<string>();
        // The state is read after the step, so each entry in the list is what the frame just run
        // has seen.
        void Frame() { host.Step(); seen.Add(Phases(host)); }

        host.BeginTouch(0, new Vector2(10, 10));
        Frame();
        host.MoveTouch(0, new Vector2(20, 10));
        Frame();
        Frame();
        // A second finger presses and lifts between two frames: still seen as Began, then Ended.
        host.BeginTouch(1, new Vector2(5, 5));
        host.EndTouch(1, new Vector2(6, 5));
        // Finger 0 ends in the next frame, while finger 1 shows Began at its press position 5 and
        // reports its lift at 6 one frame later. An ended finger is gone in the frame after that,
        // hence the empty last entry.
        host.EndTouch(0, new Vector2(30, 10));
        Frame();
        Frame();
        Frame();

        Assert.Equal(new[]
        {
            "0:Began@10",
            "0:Moved@20",
            "0:Stationary@20",
            "0:Ended@30 1:Began@5",
            "1:Ended@6",
            "",
        }, seen);
    }

    [Fact]
    public void The_back_key_is_seen_in_exactly_one_frame_per_press()
    {
        using var host = new HeadlessHost().Enter();
        host.PressBack();
        host.Step();
        Assert.True(Input.BackKeyDown);
        // No release is sent: the key state clears by itself at the next step.
        host.Step();
        Assert.False(Input.BackKeyDown);
    }

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(1f / 60f, 0)] // the step is not due yet
    [InlineData(0.05f, 2)]
    [InlineData(10f, 5)] // a long stall is cut and catches up a bounded number of steps
    public void Physics_steps_are_fixed_and_catch_up_with_a_cap(float frame, int steps)
    {
        using var host = new HeadlessHost(frameTime: frame).Enter();
        host.Step();
        Assert.Equal(steps, host.Runtime.Clock.PhysicsStepCount);
        // The frame time that game code sees is capped as well, so after a 10 s stall DeltaTime is
        // MaxFrameTime.
        Assert.Equal(Math.Min(frame, EngineClock.MaxFrameTime), Time.DeltaTime, 5);
    }

    [Fact]
    public void World_and_local_positions_convert_through_parents_with_rotation_and_scale()
    {
        using var host = new HeadlessHost().Enter();
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0),
        // turns by 90 degrees to (0, 2, 0) and moves to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        // Setting a world position runs the same chain backwards: (10, 4, 0) less the parent's
        // position is (0, 4, 0), turned back (4, 0, 0), and halved (2, 0, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        AssertNear(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(10, 2, 0)));

        // Re-parenting keeps the world placement unless asked not to.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(10, 4, 0), child.Transform.Position);
        Assert.Equal(90, child.Transform.EulerAngles.Z, 3);
        AssertNear(new Vector3(2, 2, 1), child.Transform.LocalScale);
        child.Transform.LocalEulerAngles = Vector3.Zero;
        child.Transform.LocalScale = Vector3.One;
        // Here the local values stay and the world position changes: (10, 4, 0) scales to (20, 8,
        // 0), turns to (-8, 20, 0) and moves to (2, 20, 0).
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(10, 4, 0), child.Transform.LocalPosition);
        AssertNear(new Vector3(2, 20, 0), child.Transform.Position);
    }

    /// <summary>
    /// Compares by distance because the rotations leave small rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
