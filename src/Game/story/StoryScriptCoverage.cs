namespace Story;

/// <summary>
/// Which of the game's content kinds, special effects, end conditions and torch events a story
/// script uses, and which it never does, for authors who want a story to show everything the game
/// can do. Counted over every element that can play: those of the chapters' sequences, of the
/// pools and the global ones (not those stranded in a random slot's own list). Counting never
/// draws a random slot.
/// </summary>
public static class StoryScriptCoverage
{
    public static List<string> Describe(StoryParser parser)
    {
        var elements = parser.chapterList.SelectMany(c => c.storySequenceList)
            .Where(s => s is not RandomStorySequence)
            .Concat(parser.allRandomStorySequenceList)
            .SelectMany(s => s.storyElementList)
            .Concat(parser.globalStoryElementMap.Values)
            .ToList();

        var lines = new List<string>();
        Add(lines, "content kinds", StoryScriptNames.contentElements,
            elements.SelectMany(e => e.storyElementContentList).Select(c => c.GetType().Name));
        Add(lines, "special effects", SpecialEffectNames.all,
            elements.SelectMany(e => e.specialEffectList).Select(s => s.name).Where(SpecialEffectNames.IsKnown).Select(n => n!));
        Add(lines, "end conditions", Enum.GetNames<EndCondition>(), elements.Select(e => e.endCondition.ToString()));
        Add(lines, "torch events", Enum.GetNames<LEDEventType>(),
            elements.SelectMany(e => e.ledEventList).Select(l => l.ledEventType.ToString()));
        return lines;
    }

    /// <summary>Two lines: what is used, each with how often, in the game's order; then what never is.</summary>
    private static void Add(List<string> lines, string what, IReadOnlyList<string> all, IEnumerable<string> uses)
    {
        var counts = uses.GroupBy(u => u, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var used = all.Where(counts.ContainsKey).ToList();
        var never = all.Where(n => !counts.ContainsKey(n)).ToList();
        lines.Add($"{what} used ({used.Count} of {all.Count}): " + (used.Count == 0 ? "none" : string.Join(", ", used.Select(n => $"{n} {counts[n]}"))));
        lines.Add($"{what} never used: " + (never.Count == 0 ? "none" : string.Join(", ", never)));
    }
}
