using Story;

namespace Util;

/// <summary>
/// Where the debug panel can send play, in the story's order: every fixed sequence of every
/// chapter, then every sequence of every random pool. A chapter's random slots are not stops of
/// their own (they draw by chance); the sequences they draw from are all stops among the pools'.
/// </summary>
public sealed class DebugStoryStops
{
    /// <summary>
    /// One stop: a chapter's sequence (with its chapter and place in it) or a pool's. A pool's
    /// sequence loads a bundle of its own only when the story's slots that draw it do
    /// (<paramref name="loadAssetBundle"/>): by hand it plays as the story would play it.
    /// </summary>
    public sealed record Stop(StorySequence sequence, int chapterIndex, int sequenceIndex, string? scarePool, bool loadAssetBundle)
    {
        public bool isPoolSequence => scarePool is not null;
    }

    public StoryParser parser { get; }
    public IReadOnlyList<Stop> stops { get; }

    public DebugStoryStops(StoryParser parser)
    {
        this.parser = parser;
        var list = new List<Stop>();
        for (int c = 0; c < parser.chapterList.Count; c++)
        {
            var sequences = parser.chapterList[c].storySequenceList;
            for (int s = 0; s < sequences.Count; s++)
                if (sequences[s] is not RandomStorySequence) list.Add(new Stop(sequences[s], c, s, null, sequences[s].loadAssetBundle));
        }
        foreach (var (scarePool, pool) in parser.randomStorySequenceListDictionary)
            foreach (var sequence in pool) list.Add(new Stop(sequence, -1, -1, scarePool, SlotLoadsBundle(parser, scarePool, sequence)));
        stops = list;
    }

    /// <summary>Whether the first slot that plays this pool sequence (by its pool or by name) loads a bundle; its own flag when no slot does.</summary>
    private static bool SlotLoadsBundle(StoryParser parser, string scarePool, StorySequence sequence)
    {
        foreach (var chapter in parser.chapterList)
            foreach (var slotSequence in chapter.storySequenceList)
                if (slotSequence is RandomStorySequence slot
                    && (string.IsNullOrEmpty(slot.byName) ? slot.scarePool == scarePool : slot.byName == sequence.name))
                    return slot.loadAssetBundle;
        return sequence.loadAssetBundle;
    }

    public int count => stops.Count;

    /// <summary>Where Next goes from a position (see <see cref="PositionOf"/>): the stop after, round to the first after the last.</summary>
    public int NextFrom((int index, bool between) at)
    {
        int next = at.index + 1;
        return next >= count ? 0 : next;
    }

    /// <summary>Where Prev goes: the stop before, or from between two stops the one before the gap; round to the last before the first.</summary>
    public int PrevFrom((int index, bool between) at)
    {
        int prev = at.between ? at.index : at.index - 1;
        return prev < 0 ? count - 1 : prev;
    }

    /// <summary>The stop of a pool sequence, or -1.</summary>
    public int IndexOfPoolSequence(StorySequence sequence)
    {
        for (int i = 0; i < stops.Count; i++)
            if (stops[i].isPoolSequence && ReferenceEquals(stops[i].sequence, sequence)) return i;
        return -1;
    }

    /// <summary>
    /// Where play stands among the stops when it is at sequence <paramref name="sequenceIndex"/> of
    /// chapter <paramref name="chapterIndex"/>: that sequence's stop, or, for a random slot, the last
    /// stop before it with <c>between</c> set (Next goes to the stop after, Prev to that one).
    /// </summary>
    public (int index, bool between) PositionOf(int chapterIndex, int sequenceIndex)
    {
        int last = -1;
        for (int i = 0; i < stops.Count; i++)
        {
            var stop = stops[i];
            if (stop.isPoolSequence) break;
            if (stop.chapterIndex > chapterIndex || (stop.chapterIndex == chapterIndex && stop.sequenceIndex > sequenceIndex)) break;
            if (stop.chapterIndex == chapterIndex && stop.sequenceIndex == sequenceIndex) return (i, false);
            last = i;
        }
        return (last, true);
    }
}
