// Tests share no state: each game runs in a process (or a world) of its own with its own data folder,
// and each window test draws on an X display of its own.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
