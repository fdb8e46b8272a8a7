using Blockwalk.Game.Core;
using Blockwalk.Game.Solver;

namespace Blockwalk.Game.Tests.Levels;

/// <summary>The badge's worker: a newer question stops and replaces an older one, and a fault ends no worker.</summary>
public sealed class BadgeWorkerTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static LevelData Named(string look) => new() { world = look };

    private static BadgeAnswer Take(BadgeWorker worker, out int id)
    {
        BadgeAnswer answer = null!;
        int taken = 0;
        Assert.True(SpinWait.SpinUntil(() => worker.TryTake(out answer, out taken), Patience), "no answer came");
        id = taken;
        return answer;
    }

    [Fact]
    public void A_newer_question_stops_the_older_search_and_only_its_answer_is_given()
    {
        using var started = new SemaphoreSlim(0);
        bool firstStopped = false;
        using var worker = new BadgeWorker((level, look, cancelled) =>
        {
            started.Release();
            if (look == "slow")
            {
                // A long search that looks at its cancellation between arrangements, as the solver's does.
                Assert.True(SpinWait.SpinUntil(cancelled, Patience));
                firstStopped = true;
                return null;
            }
            if (look == "faulty") throw new InvalidOperationException("the board broke");
            return new BadgeAnswer(BadgeVerdict.Winnable, level.world!.Length, null, true);
        });

        worker.Ask(Named("slow"), "slow");
        Assert.True(started.Wait(Patience));
        Assert.True(worker.Busy);
        Assert.False(worker.TryTake(out _, out _));
        int second = worker.Ask(Named("abc"), "quick");
        var answer = Take(worker, out int id);
        Assert.True(firstStopped);
        Assert.Equal((second, BadgeVerdict.Winnable, 3), (id, answer.Verdict, answer.Pieces));
        Assert.False(worker.Busy);
        Assert.False(worker.TryTake(out _, out _));

        // A search that throws gives a grey badge with its fault, and the worker answers the next question.
        worker.Ask(Named("x"), "faulty");
        var faulty = Take(worker, out _);
        Assert.Equal(BadgeVerdict.NotYet, faulty.Verdict);
        Assert.Contains("the board broke", faulty.Fault);
        worker.Ask(Named("abcd"), "quick");
        Assert.Equal(4, Take(worker, out _).Pieces);

        // Forgotten questions are never answered.
        worker.Ask(Named("ab"), "quick");
        worker.Forget();
        Assert.False(worker.Busy);
        Assert.False(SpinWait.SpinUntil(() => worker.TryTake(out _, out _), TimeSpan.FromMilliseconds(300)));
    }
}
