namespace Hollowmere.Platform.Tests;

/// <summary>
/// Tests that measure the whole test process (its open descriptors, its child processes) or send
/// real input to its window: anything another test did beside them would show in what they read,
/// so they run after the others, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessAloneCollection
{
    public const string Name = "the test process alone";
}
