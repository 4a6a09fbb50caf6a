namespace Hollowmere.App.Tests.RealInput;

/// <summary>
/// The first-hour walks: each starts an X server of its own, looking for a free display number
/// the same way, and two looking at once would take the same one, so they take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WalkCollection
{
    public const string Name = "the first-hour walks";
}
