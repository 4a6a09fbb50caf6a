namespace Hollowmere.Platform.Tests;

/// <summary>
/// The tests that draw in this process's window: the process has one window and one GL context,
/// so they take turns, while every other test runs beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "the test process's window";
}
