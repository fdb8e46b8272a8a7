using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Blockwalk.Game.Tests;

/// <summary>
/// xUnit's own framework, running one share of an assembly's tests when $BLOCKWALK_TEST_SHARD says "i/n" (from 1/n
/// to n/n): test.sh starts n test processes of one assembly side by side, each with a run-wide state of its own.
/// The cases are dealt out in a fixed order, so every case runs in exactly one share. The order puts the rows of every
/// theory that name the same thing (a level) side by side: a level that is slow to solve is slow in every test of
/// it, and those tests go to different shares; the rows of one class that name it go together, as they share what
/// their class keeps of it (a level's complete search). Without the variable every test runs, as always.
/// </summary>
public sealed class ShardedTestFramework : XunitTestFramework
{
    public const string Variable = "BLOCKWALK_TEST_SHARD";

    public ShardedTestFramework(IMessageSink messageSink) : base(messageSink) { }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    /// <summary>The share "i/n" names (index from 0, count), or null for all tests; a malformed value is refused.</summary>
    public static (int Index, int Count)? Parse(string? value)
    {
        if (string.IsNullOrEmpty(value)) return null;
        var parts = value.Split('/');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && n >= 1 && i >= 1 && i <= n)
            return (i - 1, n);
        // A share that silently ran nothing, or everything, would look like a green run.
        throw new InvalidOperationException($"${Variable} must be i/n with 1 <= i <= n, not '{value}'");
    }

    /// <summary>
    /// Which cases are dealt together, in the order of the deal: a theory row's arguments, then its class (the rows of
    /// one class that name the same level go together); a case without arguments alone, by its whole name.
    /// </summary>
    public static string Key(string displayName)
    {
        int open = displayName.IndexOf('(', StringComparison.Ordinal);
        if (open < 0) return "\u0001" + displayName;
        int dot = displayName.LastIndexOf('.', open);
        return displayName[open..] + "\u0001" + displayName[..Math.Max(0, dot)];
    }

    /// <summary>
    /// The cases of share <paramref name="index"/> of <paramref name="count"/>: the groups of cases of one key, in the
    /// order of their keys, dealt out one group to each share in turn.
    /// </summary>
    public static IEnumerable<T> Share<T>(IEnumerable<T> cases, Func<T, string> key, int index, int count) =>
        cases.GroupBy(key).OrderBy(g => g.Key, StringComparer.Ordinal).Where((_, k) => k % count == index).SelectMany(g => g);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink) { }

        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            var share = Parse(Environment.GetEnvironmentVariable(Variable));
            var run = share is var (index, count) ? Share(testCases, c => Key(c.DisplayName), index, count) : testCases;
            base.RunTestCases(run, executionMessageSink, executionOptions);
        }
    }
}
