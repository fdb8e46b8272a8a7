using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Blockwalk.Game.Tests;

/// <summary>
/// xUnit's own framework, running one share of an assembly's tests when $BLOCKWALK_TEST_SHARD says "i/n" (from 1/n
/// to n/n): test.sh starts n test processes of one assembly side by side, each with a run-wide state of its own.
/// The cases are dealt out in a fixed order one by one, so every case runs in exactly one share. The order puts the
/// rows of every theory that name the same thing (a level) side by side: a level that is slow to solve is slow in every
/// test of it, and those tests go to different shares. Without the variable every test runs, as always.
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

    /// <summary>Where a case comes in the deal: its arguments first, then its whole name.</summary>
    public static string Key(string displayName)
    {
        int open = displayName.IndexOf('(', StringComparison.Ordinal);
        return (open >= 0 ? displayName[open..] : "") + "\u0001" + displayName;
    }

    /// <summary>The cases of share <paramref name="index"/> of <paramref name="count"/>: every count-th one in the order of their keys.</summary>
    public static IEnumerable<T> Share<T>(IEnumerable<T> cases, Func<T, string> name, int index, int count) =>
        cases.OrderBy(name, StringComparer.Ordinal).Where((_, k) => k % count == index);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink) { }

        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            var share = Parse(Environment.GetEnvironmentVariable(Variable));
            var run = share is var (index, count) ? Share(testCases, c => Key(c.DisplayName) + "\u0001" + c.UniqueID, index, count) : testCases;
            base.RunTestCases(run, executionMessageSink, executionOptions);
        }
    }
}
