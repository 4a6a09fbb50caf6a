// Each world, its devices and the log's sinks belong to the test that runs them, so the test
// classes run side by side; the few that need the machine alone say so with a collection.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
