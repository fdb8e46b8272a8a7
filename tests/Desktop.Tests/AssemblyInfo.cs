// Test classes run side by side, each test thread on an X display of its own (TestDisplay) with every game in a
// data folder of its own; the tests of one class still run one after the other.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 6)]
