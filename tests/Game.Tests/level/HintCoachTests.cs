using System.Numerics;
using Blockwalk.Game.Core;
using Blockwalk.Game.Level;
using Blockwalk.Game.Solver;
using Blockwalk.Game.Tests.Levels;
using Blockwalk.Game.Tests.Scenes;

namespace Blockwalk.Game.Tests.Level;

/// <summary>
/// The hint in a playing level, its solver working on a thread of its own beside it: after two failed walks
/// the hand shows each step, and a child who does only what the hand shows (a tap on the piece under its start,
/// a tap where it ends; a piece dragged back where it points; the goal touched) wins.
/// </summary>
public class HintCoachTests
{
    private static HintCoach Coach(PlayFixture f) => f.Area.Grid.GetComponent<HintCoach>()!;

    private static HintHand Hand(PlayFixture f) => Coach(f).hand!;

    private static void TouchGoal(PlayFixture f) => f.Host.Tap(f.Screen(f.Level.Goal!.Transform.Position));

    private static void FailAWalk(PlayFixture f)
    {
        TouchGoal(f);
        Assert.True(f.Host.RunUntil(() => f.State == GameMode.States.Resolve, f.Frames(1f)), "the walk did not start");
        Assert.True(f.Host.RunUntil(() => f.State == GameMode.States.Preparation, f.Frames(30f)), "the failed walk never came back to preparation");
    }

    /// <summary>Waits for the hand to show (its solver may take a while on a busy machine).</summary>
    private static void AwaitHand(PlayFixture f, string what)
    {
        // The worker's time is the machine's, not the game's: frames go on, a little apart, as the window's do.
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!Hand(f).IsShowing && DateTime.UtcNow < until)
        {
            f.Host.Step();
            if (Coach(f).IsThinking) Thread.Sleep(2);
        }
        Assert.True(Hand(f).IsShowing, $"no hint was shown {what}: "
            + string.Join(" / ", f.Host.Log.Lines.Where(l => l.Level != Blockwalk.Engine.LogLevel.Info || l.Text.Contains("hint", StringComparison.OrdinalIgnoreCase)).Select(l => l.Text).TakeLast(12)));
    }

    private static PuzzlePieceDrag Under(PlayFixture f, Vector3 point) =>
        f.Pieces.OrderBy(p => Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Y), new Vector2(point.X, point.Y))).First();

    /// <summary>Does what the hand shows until the character wins; the steps taken.</summary>
    private static List<Hint> FollowTheHand(PlayFixture f, string name)
    {
        var steps = new List<Hint>();
        for (int i = 0; i < 20; i++)
        {
            AwaitHand(f, $"in {name} after {string.Join(", ", steps)}");
            var hint = Coach(f).lastShown!;
            steps.Add(hint);
            var (from, to) = (Hand(f).From, Hand(f).To);
            if (hint.Kind == HintKind.TouchGoal)
            {
                Assert.True(Vector3.Distance(to, f.Level.Goal!.Transform.Position) < 0.01f, "the hand does not end on the goal");
                SolutionPlayer.TouchGoalAndWin(f.Host, f.Area, f.Level.Goal!, ShippedLevels.Read(name), name);
                return steps;
            }
            var piece = Under(f, from);
            if (hint.Kind == HintKind.Place) f.TapPlace(piece, to);
            else f.Drag(piece, to);
            f.Settle();
        }
        Assert.Fail($"{name}: not won by following the hand: {string.Join(", ", steps)}");
        return steps;
    }

    [Theory]
    [MemberData(nameof(ReplayTests.Levels), MemberType = typeof(ReplayTests))]
    public void After_two_failed_walks_doing_what_the_hand_shows_wins_the_level(string name)
    {
        using var f = new PlayFixture(name);
        FailAWalk(f);
        Assert.False(Hand(f).IsShowing);
        f.Host.RunFrames(f.Frames(1f));
        Assert.False(Hand(f).IsShowing, "the hand showed after one failed walk");
        FailAWalk(f);
        FollowTheHand(f, name);
    }

    [Fact]
    public void Thirty_seconds_without_a_touch_show_the_hand_and_a_touch_starts_the_wait_again()
    {
        using var f = new PlayFixture("Meadow_3");
        f.Host.RunSeconds(20f);
        // A finger down and up, on nothing: the child is there.
        f.Host.Tap(new Vector2(5, 5));
        f.Host.RunSeconds(HintCoach.IdleSeconds - 1f);
        Assert.False(Hand(f).IsShowing, "the hand showed before 30 s without a touch");
        Assert.False(Coach(f).IsThinking);
        f.Host.RunSeconds(1.1f);
        AwaitHand(f, "after 30 s without a touch");
        Assert.Equal(HintKind.Place, Coach(f).lastShown!.Kind);
        Assert.True(f.Pieces.All(p => p.statu == PuzzlePieceDrag.Estatut.WaitingInGarbage), "the hand moved a piece");
    }

    [Theory]
    [InlineData("Meadow_2")]
    [InlineData("Beach_8")]
    [InlineData("Mountain_6")]
    public void A_piece_laid_where_no_way_wins_is_shown_back_to_the_strip_first(string name)
    {
        // Worked out before the level is built: the planner's runs are this thread's until it is disposed of.
        List<(int Entry, int X, int Y)> wrong;
        using (var planner = new HintPlanner(ShippedLevels.Read(name), name)) wrong = HintTests.WrongArrangements(planner).First();
        using var f = new PlayFixture(name);
        var pieces = f.Pieces.ToList();
        var used = new HashSet<PuzzlePieceDrag>();
        foreach (var (entry, x, y) in wrong)
        {
            var piece = pieces.First(p => !used.Contains(p) && f.Level.Manager.inventoryEntries![pieces.IndexOf(p)] == entry);
            used.Add(piece);
            f.TapPlace(piece, f.Cell(x, y));
            f.Settle();
            Assert.True(piece.meAsPuzzle is { isInMap: true } m && m._lastPositionX == x && m._lastPositionY == y, $"{name}: the piece laid on ({x}, {y}) was not kept there");
        }
        FailAWalk(f);
        FailAWalk(f);
        var steps = FollowTheHand(f, name);
        Assert.Equal(HintKind.TakeBack, steps[0].Kind);
        Assert.Contains((steps[0].Entry, steps[0].X, steps[0].Y), wrong);
    }
}
