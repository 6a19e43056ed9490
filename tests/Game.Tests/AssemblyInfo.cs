// Tests share no state: each run has its own world, and the game keeps its services and switches in it.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
