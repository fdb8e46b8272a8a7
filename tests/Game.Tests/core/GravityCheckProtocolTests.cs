using System.Numerics;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Tests.Core;

/// <summary>The gravity check on its own: pieces that join, are told, report and leave, and the one end.</summary>
public class GravityCheckProtocolTests
{
    private readonly GravityCheck check = new();
    private readonly List<string> journal = new();

    public GravityCheckProtocolTests() => check.Ended += () => journal.Add("end");

    private int Ends => journal.Count(j => j == "end");

    /// <summary>A piece that stands where the test puts it and writes down what the check asks of it.</summary>
    private sealed class Piece(string name, List<string> journal) : IGravityPiece
    {
        public Vector2 At;

        public bool StillAt(Vector2 cell)
        {
            journal.Add(name + "?");
            return At == cell;
        }

        public void SendBack() => journal.Add(name + " back");
    }

    private Piece[] Join(params string[] names)
    {
        var pieces = names.Select(n => new Piece(n, journal)).ToArray();
        foreach (var p in pieces) check.Join(p);
        return pieces;
    }

    /// <summary>Begins a check and tells every piece, those named in <paramref name="onGrid"/> lying on the grid.</summary>
    private void Run(Piece[] pieces, params Piece[] onGrid)
    {
        check.Begin();
        foreach (var p in pieces) check.Told(p, onGrid.Contains(p));
        check.AllTold();
    }

    [Fact]
    public void A_piece_counts_once_from_joining_until_it_leaves()
    {
        var p = Join("a", "b", "c");
        check.Join(p[0]);
        Assert.Equal(3, check.nbPieces);
        check.Leave(p[1]);
        check.Leave(p[1]);
        check.Leave(new Piece("never joined", journal));
        Assert.Equal(2, check.nbPieces);
    }

    [Fact]
    public void The_check_ends_once_when_the_last_piece_under_test_reports()
    {
        var p = Join("a", "b", "c");
        Run(p, p[0], p[1]);
        Assert.True(check.IsRunning);
        Assert.Equal((3, 2), (check.nbActivations, check.nbInstances));

        check.Report(p[0], new Vector2(1, 4));
        Assert.Equal(0, Ends);
        Assert.Equal((0, 1), (check.nbActivations, check.nbInstances));
        // Reports of a piece already judged, or never under test, change nothing.
        check.Report(p[0], null);
        check.Report(p[2], null);
        Assert.Equal((0, 1), (Ends, check.nbInstances));

        check.Report(p[1], null);
        Assert.Equal(1, Ends);
        Assert.False(check.IsRunning);
        check.Report(p[1], null);
        check.Leave(p[1]);
        check.AllTold();
        Assert.Equal(1, Ends);
    }

    [Fact]
    public void With_nothing_on_the_grid_the_check_ends_once_every_piece_was_told()
    {
        var p = Join("a", "b");
        check.Begin();
        check.Told(p[0], false);
        check.Told(p[1], false);
        Assert.Equal(0, Ends);
        check.AllTold();
        Assert.Equal(1, Ends);
        Assert.Equal(2, check.nbActivations);
    }

    [Fact]
    public void The_end_waits_for_every_piece_to_be_told_even_when_the_first_one_was_judged_already()
    {
        var p = Join("a", "b");
        check.Begin();
        check.Told(p[0], true);
        check.Report(p[0], new Vector2(1, 4));
        Assert.Equal(0, Ends);
        check.Told(p[1], true);
        check.AllTold();
        Assert.Equal(0, Ends);
        check.Report(p[1], null);
        Assert.Equal(1, Ends);
    }

    [Fact]
    public void Without_any_piece_a_begun_check_waits_for_nothing_and_never_ends_the_state()
    {
        check.Begin();
        check.AllTold();
        Assert.Equal(0, Ends);
        Assert.True(check.IsRunning);
    }

    [Fact]
    public void Pieces_judged_to_hold_are_looked_at_again_before_the_end_and_a_knocked_one_is_sent_back()
    {
        var p = Join("a", "b", "c");
        Run(p, p[0], p[1], p[2]);
        p[0].At = new Vector2(1, 4);
        check.Report(p[0], new Vector2(1, 4));
        check.Report(p[1], new Vector2(2, 4));
        p[1].At = new Vector2(2, 3); // knocked a cell up by the last one to land
        Assert.Empty(journal);
        check.Report(p[2], null);
        // The refused one is not asked; the knocked one is back in the strip before preparation resumes.
        Assert.Equal(new[] { "a?", "b?", "b back", "end" }, journal);
    }

    [Fact]
    public void A_piece_destroyed_under_test_is_no_longer_waited_for_nor_looked_at_again()
    {
        var p = Join("a", "b", "c");
        Run(p, p[0], p[1], p[2]);
        check.Report(p[0], new Vector2(1, 4));
        check.Leave(p[0]);
        check.Leave(p[1]);
        Assert.Equal(0, Ends);
        check.Report(p[2], null);
        Assert.Equal(new[] { "end" }, journal);
        Assert.Equal(1, check.nbPieces);
    }

    [Fact]
    public void The_last_piece_under_test_leaving_ends_the_check()
    {
        var p = Join("a", "b");
        Run(p, p[0], p[1]);
        check.Report(p[0], new Vector2(1, 4));
        p[0].At = new Vector2(1, 4);
        check.Leave(p[1]);
        Assert.Equal(new[] { "a?", "end" }, journal);
    }

    [Fact]
    public void A_check_left_before_its_end_leaves_no_count_and_does_not_end_later()
    {
        var old = Join("a", "b");
        Run(old, old[0], old[1]);
        check.Report(old[0], new Vector2(1, 4)); // held, and then its level is left
        check.Close();
        Assert.False(check.IsRunning);
        Assert.Equal(0, check.nbInstances);
        check.Report(old[1], null);
        check.Leave(old[1]);
        Assert.Equal(0, Ends);

        // The next level's check waits only for its own pieces and asks nothing of the old ones.
        check.Leave(old[0]);
        var next = Join("c");
        Run(next, next[0]);
        Assert.Equal((1, 1), (check.nbPieces, check.nbInstances));
        check.Report(next[0], null);
        Assert.Equal(new[] { "end" }, journal);
    }
}
