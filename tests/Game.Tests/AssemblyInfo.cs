// Test classes run side by side: each test's host is a run of its own, current on its own thread only. test.sh runs
// several such processes, each with its share of the cases (ShardedTestFramework).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
[assembly: TestFramework("Blockwalk.Game.Tests.ShardedTestFramework", "Game.Tests")]
