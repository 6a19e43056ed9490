using Xunit;

namespace KTGF.Tests;

/// <summary>Tests of what is one per process (the console, the host's log sinks): they run after the others, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "Process log";
}
