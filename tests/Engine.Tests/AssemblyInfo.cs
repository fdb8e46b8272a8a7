// Test classes run side by side: each test's host is a run of its own, current on its own thread only.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
