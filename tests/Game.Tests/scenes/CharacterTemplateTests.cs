/*
 * Builds the play area in a headless run and measures the bear in it: its components, its size,
 * its poses, how its limbs join and what its walk allocates. The pose tests play a state on the
 * animator, run one frame so that the rig takes the pose, and then read bone positions or picture
 * bounds. Lengths are judged in grid cells, so the limits follow the grid's size.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Engine.Tests.Core;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Scenes;

namespace Blockwalk.Game.Tests.Scenes;

/// <summary>The bear as the play area builds it from its parts and rig.</summary>
public class CharacterTemplateTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PlayArea area;
    private readonly float cell;

    /// <summary>
    /// xUnit makes a new instance for each test case, so a pose or a walk left by one test cannot
    /// reach the next; Dispose ends the run.
    /// </summary>
    public CharacterTemplateTests()
    {
        host.Enter();
        area = PlayArea.Build();
        host.Step();
        cell = area.Grid.blockSizeX;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The box round all the pictures drawn for the rig, from the smallest and largest corner on
    /// each axis. Renderers without content are left out so that they cannot stretch it. If nothing
    /// is drawn, Aggregate throws and the test fails.
    /// </summary>
    private Bounds Drawn()
    {
        var rs = area.Walker.Rig.GetComponentsInChildren<SpriteRenderer>().Where(r => r.HasContent).ToList();
        var min = rs.Select(r => r.Bounds.Min).Aggregate(Vector3.Min);
        var max = rs.Select(r => r.Bounds.Max).Aggregate(Vector3.Max);
        return Bounds.FromMinMax(min, max);
    }

    private Transform Bone(string name) => Find(area.Walker.Rig.Transform, name) ?? throw new InvalidOperationException("no bone " + name);

    /// <summary>
    /// Searches depth first, a parent before its children, and returns the first bone of that name,
    /// or null when there is none.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.Name == name) return t;
        foreach (var c in t.Children)
            if (Find(c, name) is { } found) return found;
        return null;
    }

    private Vector3 World(string bone) => Bone(bone).Position;

    private Bounds Art(string bone) => Bone(bone).GameObject.GetComponent<SpriteRenderer>()!.Bounds;

    [Fact]
    public void The_character_carries_its_components_and_its_controller_plays_every_state_on_its_first_child()
    {
        var root = area.Character;
        Assert.NotNull(root.GetComponent<ResolvePath>());
        Assert.NotNull(root.GetComponent<TumkoEnter>());
        Assert.NotNull(root.GetComponent<TumkoAnims>());
        var anim = root.Transform.GetChild(0).GameObject.GetComponent<Animator>();
        Assert.Same(area.Walker.Animator, anim);
        foreach (var s in CharacterTemplate.StateNames) Assert.True(anim!.HasState(s), s);
        Assert.Empty(host.Log.Errors);
        Assert.Equal("LevelLoop", area.Walker.Music.Clip!.Name);
        Assert.True(area.Walker.Music.Loop);
    }

    /// <summary>
    /// The limits scale with the cell: for a cell of 10 units the bear must be 10.5 to 13.5 tall,
    /// with its lowest point within 0.4 of its position and its middle within 2 to either side.
    /// </summary>
    [Theory]
    [InlineData("Static_1")]
    [InlineData("Walk")]
    [InlineData("Fail")]
    public void Standing_it_is_a_little_over_a_cell_tall_with_its_feet_on_its_own_position(string state)
    {
        area.Walker.Animator.Play(state);
        host.Step();
        var b = Drawn();
        var feet = area.Character.Transform.Position;
        Assert.InRange(b.Size.Y, 1.05f * cell, 1.35f * cell);
        Assert.InRange(b.Min.Y - feet.Y, -0.04f * cell, 0.04f * cell);
        Assert.InRange(b.Center.X - feet.X, -0.2f * cell, 0.2f * cell);
    }

    [Fact]
    public void Climbing_is_a_different_pose_from_walking()
    {
        (float Lean, Vector3 Knee) Pose(string state)
        {
            // Both poses start from the same point of their state and get one frame, so they can
            // be compared exactly.
            area.Walker.Animator.Play(state, 0, 0f);
            host.Step();
            // The foot is taken relative to its leg, so where the bear stands does not matter.
            return (Bone("Body").EulerAngles.Z, World("FootFront") - World("LegFront"));
        }
        var walk = Pose("Walk");
        var climb = Pose("Climb");
        // Leaning into the slope, the front foot up and forward onto the next step.
        Assert.True(climb.Lean < walk.Lean - 8f, $"climb leans {climb.Lean}, walk {walk.Lean}");
        Assert.True(climb.Knee.Y > walk.Knee.Y && climb.Knee.X > walk.Knee.X, $"climb {climb.Knee}, walk {walk.Knee}");
        // Walk_Up must give the very same lean and foot offset as Climb; no tolerance is allowed.
        Assert.Equal(Pose("Climb"), Pose("Walk_Up"));
    }

    [Fact]
    public void Sliding_the_legs_stay_on_the_hips_and_the_feet_on_the_legs()
    {
        area.Walker.Animator.Play("Slide");
        host.Step();
        foreach (var (leg, foot) in new[] { ("LegFront", "FootFront"), ("LegBack", "FootBack") })
        {
            // The foot's pivot lies inside its leg's picture, and the leg's pivot inside the body's.
            var f = World(foot);
            // Tested against the picture's bounds, with depth ignored.
            Assert.True(Art(leg).Contains2D(new Vector2(f.X, f.Y)), foot + " came off its leg");
            var l = World(leg);
            Assert.True(Art("Body").Contains2D(new Vector2(l.X, l.Y)), leg + " came off the body");
        }
    }

    [Fact]
    public void A_steady_frame_of_the_walk_allocates_no_managed_memory()
    {
        // The entry and exit share row 4 and lie seven cells apart, long enough for the bear to be
        // still walking when the measurement ends. They are set before LevelLoad, which starts the
        // level with them.
        area.Map.positionEnter = new Vector2(0, 4);
        area.Map.positionExit = new Vector2(7, 4);
        area.Walker.Enter.LevelLoad(true);
        host.Step();
        Assert.Equal(GameMode.States.Preparation, area.Mode.currentState);
        area.Walker.Path.WakeMeUp();
        // Runs the start of the walk outside the measurement, so that one-time allocations there
        // are not counted against the steady frames.
        host.RunFrames(30);
        long before = ThreadAllocations.Start();
        host.RunFrames(180);
        // Read before the checks below, which may allocate themselves.
        long allocated = ThreadAllocations.Since(before);
        Assert.Equal(GameMode.States.Resolve, area.Mode.currentState);
        // Shows that the measured frames were spent walking: the bear is past the start of its
        // path and not yet at the end.
        Assert.InRange(area.Walker.Path.indexPosition, 2, 6);
        Assert.Equal(0, allocated);
    }
}
