// Tests share no state: the current world, the log listeners and the fixtures' stamps are per async flow.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
