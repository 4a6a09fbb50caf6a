using Story;

namespace Util;

/// <summary>What plays now, in words, for the debug panel: the sequence and where it sits, the element and its state.</summary>
public partial class ChapterController
{
    public const string nothingPlaysText = "Nothing plays";

    /// <summary>
    /// Two lines: "the-household 3/9: hand_maiden_scream" (a random slot adds its pool in
    /// brackets, a pool sequence played by hand reads "small-scares: scare-wet-footprints (by hand)"),
    /// then "element 2/3: maiden-screams, playing" (or waiting, or loading).
    /// </summary>
    public string DescribeNowPlaying()
    {
        var sequence = currentStorySequence;
        if (!isActive || sequence is null) return nothingPlaysText;

        string where;
        if (debugStorySequenceActive && ReferenceEquals(sequence, debugStorySequence))
            where = PoolOf(sequence) + ": " + sequence.name + " (by hand)";
        else if (currentChapter is { } chapter && chapter.storySequenceList.IndexOf(sequence) is var index and >= 0)
            where = chapter.name + " " + (index + 1) + "/" + chapter.storySequenceList.Count + ": " + sequence.name
                + (sequence is RandomStorySequence slot ? " (" + (slot.byName ?? slot.scarePool) + ")" : "");
        else where = sequence.name ?? "";

        var element = currentStoryElement;
        if (element is null) return where + "\n" + (isLoadingAssetBundle ? "loading" : "no element");
        var elements = ElementsOf(sequence);
        string state = isLoadingAssetBundle ? "loading" : isPlayingStorySubScene ? "playing" : "waiting";
        return where + "\nelement " + (elements.IndexOf(element) + 1) + "/" + elements.Count + ": " + element.name + ", " + state;
    }

    private string PoolOf(StorySequence sequence)
    {
        foreach (var (scarePool, pool) in storyParser!.randomStorySequenceListDictionary)
            if (pool.Contains(sequence)) return scarePool;
        return "";
    }
}
