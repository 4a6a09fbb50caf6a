// The engine keeps one current world and the game's services are static singletons, so the
// tests of one assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
