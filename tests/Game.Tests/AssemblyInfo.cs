[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework("Blockwalk.Game.Tests.ShardedTestFramework", "Game.Tests")]
