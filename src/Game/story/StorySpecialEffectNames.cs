namespace Story;

/// <summary>
/// The special-effect words a story element may name, exactly as written in the story script:
/// those of the dispatch table. The story tools warn about any other word.
/// </summary>
public static class SpecialEffectNames
{
    /// <summary>Every known word, in the order of the dispatch table.</summary>
    public static readonly IReadOnlyList<string> all = StorySpecialEffectTable.entries.Select(e => e.name).ToArray();

    /// <summary>Names are matched exactly: "ash" is not "Ash".</summary>
    public static bool IsKnown(string? name) => StorySpecialEffectTable.Find(name) is not null;
}
