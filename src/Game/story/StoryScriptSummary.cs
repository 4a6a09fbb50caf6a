/*
 * Flattens a parsed story model's chapters, pools and global elements into plain lists, then
 * counts those lists to give seven lines of text in a fixed order.
 */
namespace Story;

/// <summary>What a story model holds, counted for the story tools. Counting never draws a random slot.</summary>
public static class StoryScriptSummary
{
    public static List<string> Describe(StoryParser parser)
    {
        var chapterSequences = parser.chapterList.SelectMany(c => c.storySequenceList).ToList();
        // Slots are also part of chapterSequences, so the fixed count is the difference: 5 chapter
        // sequences with 2 slots, plus 4 in pools, print as 9 (3 fixed, 2 random slots, 4 in
        // pools).
        int slots = chapterSequences.Count(s => s is RandomStorySequence);
        // Slots are not filtered out here, so elements stranded in a slot's own list count too;
        // StoryScriptCoverage leaves them out, and its counts can be lower.
        var elements = chapterSequences.Concat(parser.allRandomStorySequenceList)
            .SelectMany(s => s.storyElementList)
            .Concat(parser.globalStoryElementMap.Values)
            .ToList();
        var contents = elements.SelectMany(e => e.storyElementContentList).ToList();
        // Matches the runtime class name exactly, so renaming a content class without its entry in
        // contentElements drops its count to 0 while the contents total still includes it.
        var byKind = StoryScriptNames.contentElements
            .Select(kind => $"{kind} {contents.Count(c => c.GetType().Name == kind)}");

        var lines = new List<string>
        {
            $"chapters: {parser.chapterList.Count}",
            $"sequences: {chapterSequences.Count + parser.allRandomStorySequenceList.Count} "
                + $"({chapterSequences.Count - slots} fixed, {slots} random slots, {parser.allRandomStorySequenceList.Count} in pools)",
            $"story elements: {elements.Count}",
            $"contents: {contents.Count} ({string.Join(", ", byKind)})",
            $"LED events: {elements.Sum(e => e.ledEventList.Count)}, special effects: {elements.Sum(e => e.specialEffectList.Count)}, "
                + $"poses: {elements.Sum(e => e.storyElementPoseList.Count)}",
            $"pools: {parser.randomStorySequenceListDictionary.Count}"
                + (parser.randomStorySequenceListDictionary.Count == 0 ? ""
                    : " (" + string.Join(", ", parser.randomStorySequenceListDictionary.Select(p => $"\"{p.Key}\" {p.Value.Count}")) + ")"),
            $"global story elements: {parser.globalStoryElementMap.Count}"
                + (parser.globalStoryElementMap.Count == 0 ? ""
                    : " (" + string.Join(", ", parser.globalStoryElementMap.Keys.Select(k => $"\"{k}\"")) + ")"),
        };
        return lines;
    }
}
