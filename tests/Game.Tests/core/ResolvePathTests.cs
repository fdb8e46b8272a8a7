/*
 * Feeds small text grids to ResolvePath.CreatPath and checks the actions and points it lists, the
 * win flag and where the character is left. WalkFixture turns a grid into a map, and Load puts
 * another grid into the same fixture, so a second CreatPath shows whether results of the first
 * remain. CreatPath has to follow each Load, since the lists and isLevelFinish describe the map it
 * last ran on. Two further tests cover the step limit and the idle switch that a win sets.
 */
using System.Numerics;
using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Tests.Core;

/// <summary>The path the character builds from the map: its actions and the points it walks to, in cell coordinates.</summary>
public class ResolvePathTests
{
    // Each case: the grid (5 lines of 8 cells), the expected actions, the expected points (cell coordinates), a win or not.
    public static TheoryData<string, string[], string, string, bool> Paths => new()
    {
        {
            "empty floor, start and end on the bottom line: walks to the middle of the end cell's floor",
            new[] { "........", "........", "........", "........", "S......E" },
            "Walk Walk Walk Walk Walk Walk Walk Walk",
            "0.5,4.5 1.5,4.5 2.5,4.5 3.5,4.5 4.5,4.5 5.5,4.5 6.5,4.5 7,4.5", true
        },
        {
            "nothing under a start above the bottom line: balances on the spot",
            new[] { "........", "........", "........", "S......E", "........" },
            "Balance", "", false
        },
        {
            "a block next to the start: the step toward it stops in the middle of the start cell",
            new[] { "........", "........", "........", "........", "SB.....E" },
            "Walk Fail", "0,4.5", false
        },
        {
            "a climbing stair then a block: climbs one line and walks on to the goal",
            new[] { "........", "........", "........", "...E....", "S3BB...." },
            "Walk Walk_Up Walk Walk", "0.5,4.5 1.5,3.5 2.5,3.5 3,3.5", true
        },
        {
            "a climbing stair above the bottom line: aims at the next line's floor, half a cell up",
            new[] { "........", "........", "..E.....", "S3B.....", "BB......" },
            "Walk Walk_Up Walk", "0.5,3.5 1.5,2.5 2,2.5", true
        },
        {
            "a climbing stair with a block above it: the head bumps, nothing is moved",
            new[] { "........", "........", "........", ".B......", "S3.....E" },
            "Walk Fail", "0.5,4.5", false
        },
        {
            "standing on a sliding stair: slides one line down",
            new[] { "........", "........", "........", "S.......", "0..E...." },
            "Slide Walk Walk Walk", "0.5,4.5 1.5,4.5 2.5,4.5 3,4.5", true
        },
        {
            "two sliding stairs in a row: two slides",
            new[] { "........", "........", "S.......", "0.......", ".0..E..." },
            "Slide Slide Walk Walk Walk", "0.5,3.5 1.5,4.5 2.5,4.5 3.5,4.5 4,4.5", true
        },
        {
            "after a climb a wall: stops a quarter cell above the stair's centre",
            new[] { "........", "........", "........", "..B.....", "S3.....E" },
            "Walk Walk_Up Fail", "0.5,4.5 1,3.75", false
        },
        {
            "after a slide a wall: stops on the slope's foot",
            new[] { "........", "........", "........", "S.......", "0B.....E" },
            "Slide Fail", "0,4", false
        },
        {
            "standing on a flat stair in front of a wall: stops in the middle of its cell's floor",
            new[] { "........", "........", "........", "SB......", "1B.....E" },
            "Walk Fail", "0,3.5", false
        },
        {
            "on top of a climbing stair: the character would stand on its tip, it balances",
            new[] { "........", "........", "........", "S.......", "B3.....E" },
            "Walk Balance", "0.5,3.5", false
        },
        {
            "flat stairs of orientations 1 and 2 are ground",
            new[] { "........", "........", "........", "S.E.....", "12B....." },
            "Walk Walk Walk", "0.5,3.5 1.5,3.5 2,3.5", true
        },
        {
            "the start cell itself is a wall: nothing to move",
            new[] { "........", "........", "........", "........", "b......E" },
            "Fail", "", false
        },
        {
            "a floor with no goal on it: the right ground piece past the last column is a wall",
            new[] { "........", "........", ".......E", ".......B", ".....S.." },
            "Walk Walk Walk Fail", "5.5,4.5 6.5,4.5 7,4.5", false
        },
        {
            "blocks to the last column above the floor, the goal elsewhere: past them is an edge",
            new[] { ".......E", "........", "........", "..S.....", "BBBBBBBB" },
            "Walk Walk Walk Walk Walk Walk Balance", "2.5,3.5 3.5,3.5 4.5,3.5 5.5,3.5 6.5,3.5 7.5,3.5", false
        },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Path_of_a_map(string why, string[] grid, string actions, string points, bool win)
    {
        // Built after an attempt on another map, as a retry is: nothing of the old path stays.
        using var f = new WalkFixture(new[] { "........", "........", "........", "........", "S3B0...E" });
        f.Path.CreatPath();
        // Proves that the first map left something to clear; with empty lists the check for
        // leftovers would pass without testing anything.
        Assert.NotEmpty(f.Path.actions);
        f.Load(grid);
        f.Path.CreatPath();
        Assert.True(string.Join(" ", f.Path.actions) == actions, why + ": " + string.Join(" ", f.Path.actions));
        // A case without points is handled apart, because splitting its text would still give one
        // entry, which float.Parse refuses. The invariant culture reads 0.5 the same way whatever
        // the machine's settings.
        var expected = points.Length == 0
            ? Array.Empty<Vector2>()
            : points.Split(' ').Select(p => p.Split(',')).Select(p => new Vector2(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        // WalkFixture.Cell converts the points of lPath to cell coordinates, the unit of the
        // table.
        var got = f.Path.lPath.Select(WalkFixture.Cell).ToArray();
        // The lengths are compared first because the loop below runs to the length of got and
        // would index past the end of expected if the path were too long.
        Assert.True(expected.Length == got.Length, why + ": " + string.Join(" ", got));
        for (int i = 0; i < got.Length; i++)
            Assert.True(Vector2.Distance(expected[i], got[i]) < 1e-4f, $"{why}: point {i} is {got[i]}, not {expected[i]}");
        Assert.Equal(win, f.Path.isLevelFinish);
        // Whatever the ending, the character starts from the middle of its start cell's floor.
        var start = f.Map.positionEnter + new Vector2(0, 0.5f);
        // CreatPath only plans. For a start at (0, 4) the character must stand at (0, 4.5) even
        // when the path leads to the goal, since the walk itself happens later, frame by frame.
        Assert.True(Vector2.Distance(start, f.CharacterCell) < 1e-4f, why + ": the character is at " + f.CharacterCell);
    }

    [Theory]
    [InlineData('T')]
    [InlineData('N')]
    public void A_start_or_end_cell_as_ground_never_advances_and_stops_after_a_hundred_steps(char cell)
    {
        // The tested cell lies directly under the start, so the first step already meets it as
        // ground.
        using var f = new WalkFixture(new[] { "........", "........", "........", "S......E", cell + "......." });
        f.Path.CreatPath();
        // Both counts equal the limit, since each step adds an action and a point and nothing is
        // appended when the limit ends the path. Without the limit the loop would have no end
        // here, as the position never changes.
        Assert.Equal(ResolvePath.MaxSteps, f.Path.actions.Count);
        Assert.Equal(ResolvePath.MaxSteps, f.Path.lPath.Count);
        Assert.DoesNotContain(f.Path.actions, a => a is "Fail" or "Balance");
        // Running out of steps is not a win although the path has no Fail or Balance, so the flag
        // has to be read, not the last action.
        Assert.False(f.Path.isLevelFinish);
        // Its orientation is 0, so the character keeps sliding into the cell that never lets it go.
        Assert.All(f.Path.lPath, p => Assert.Equal(new Vector2(0.5f, 4.5f), WalkFixture.Cell(p)));
    }

    [Fact]
    public void A_win_sets_the_idle_switch_to_the_rest_pose()
    {
        using var f = new WalkFixture(new[] { "........", "........", "........", "........", "S..E...." });
        // Cleared first, so that the true checked below can only come from CreatPath.
        f.Anims.isStatic = false;
        f.Path.CreatPath();
        Assert.True(f.Anims.isStatic);
        // The fixture is reused, so the value left by the win is cleared again; otherwise it would
        // hide what the blocked path does to the switch.
        f.Anims.isStatic = false;
        f.Load(new[] { "........", "........", "........", "........", "SB.E...." });
        f.Path.CreatPath();
        Assert.False(f.Anims.isStatic);
    }
}
