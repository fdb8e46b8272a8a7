namespace Blockwalk.Game.Tests;

/// <summary>
/// Tests that race the wall clock (a local web server answering while frames run, a worker process killed mid-save)
/// run alone in their process, after the others: a core shared with other tests made the server or the worker late.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "Real time";
}
