namespace Hollowmere.App.Tests;

/// <summary>
/// Tests that change or measure the whole test process (its environment, its temporary folder,
/// its descriptors and threads): anything another test did beside them would change what they
/// read or what the other test reads, so they run after the others, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessAloneCollection
{
    public const string Name = "the test process alone";
}
