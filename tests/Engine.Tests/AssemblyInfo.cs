// Every test drives the process-wide current runtime: tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
