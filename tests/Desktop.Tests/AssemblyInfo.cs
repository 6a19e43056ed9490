// The engine keeps a current world and the game keeps static service slots, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
