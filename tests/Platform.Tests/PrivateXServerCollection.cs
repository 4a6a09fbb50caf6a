namespace Hollowmere.Platform.Tests;

/// <summary>
/// The tests that start an X server of their own: they look for a free display number the same
/// way, and two looking at once would take the same one, so they take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PrivateXServerCollection
{
    public const string Name = "tests with an X server of their own";
}
