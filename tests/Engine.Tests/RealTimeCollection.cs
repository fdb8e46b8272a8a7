namespace Blockwalk.Engine.Tests;

/// <summary>
/// Tests that race the wall clock (a local web server and its time limits)
/// run alone in their process, after the others: a core shared with other tests made the server late.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "Real time";
}
