/*
 * Puts questions to a real worker that computes on its own while the test polls for the answer. A
 * level is prepared first, then asked about; the number returned by the request is matched with
 * the one in the answer.
 */
using Blockwalk.Game.Solver;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>The worker's hand-off: only the newest request is answered, once; a cancelled one never is.</summary>
public class HintWorkerTests
{
    private static HintAnswer? Await(HintWorker worker)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (worker.TryTake(out var answer)) return answer;
            // The answer may arrive between the failed take and the look at Busy, so an idle
            // worker is tried once more before sleeping.
            if (!worker.Busy && worker.TryTake(out answer)) return answer;
            Thread.Sleep(5);
        }
        return null;
    }

    [Fact]
    public void A_newer_request_replaces_an_older_one_and_its_answer_comes_back_once()
    {
        using var worker = new HintWorker();
        worker.Prepare(ShippedLevels.Read("Meadow_3"), "Meadow_3");
        int first = worker.Ask(new List<(int, int, int)>());
        int second = worker.Ask(new List<(int, int, int)>());
        var answer = Await(worker);
        Assert.NotNull(answer);
        Assert.Equal(second, answer!.Request);
        // Both questions are the same empty grid, so only the request number can tell their
        // answers apart.
        Assert.NotEqual(first, answer.Request);
        Assert.Null(answer.Error);
        Assert.Equal(HintKind.Place, answer.Hint!.Kind);
        Assert.False(worker.TryTake(out _));
    }

    [Fact]
    public void A_cancelled_request_is_never_answered_and_the_next_one_is()
    {
        using var worker = new HintWorker();
        worker.Prepare(ShippedLevels.Read("Meadow_3"), "Meadow_3");
        worker.Ask(new List<(int, int, int)>());
        worker.Cancel();
        // Waits until the worker is idle, so that an empty take means the answer was dropped and
        // is not merely late.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (worker.Busy && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.False(worker.Busy);
        Assert.False(worker.TryTake(out _));
        int again = worker.Ask(new List<(int, int, int)>());
        Assert.Equal(again, Await(worker)?.Request);
    }
}
