// Tests share no state: each has its own world, and the framework keeps its registries, loop and pools per world.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
