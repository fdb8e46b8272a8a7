// Test classes run side by side, each test thread on an X display of its own (TestDisplay) with every game in a
// data folder of its own; the tests of one class still run one after the other, and the long classes start first.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 8)]
[assembly: TestCollectionOrderer("Blockwalk.Desktop.Tests.LongFirst", "Desktop.Tests")]
