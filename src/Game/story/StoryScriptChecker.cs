namespace Story;

/// <summary>
/// Looks over a story model that read without error for what play would stumble on: missing
/// global elements, empty sequences, elements that cannot be placed or are never played, random
/// slots with no pool or a pool that runs dry, pool sequences no draw reaches, special-effect words
/// the game does not know, element names that are known names in another letter case, global
/// elements hidden by a later one of the same name, and elements swallowed by a sequence written
/// as an empty element.
/// </summary>
public static class StoryScriptChecker
{
    /// <param name="tags">The tags of the same script text the parser read.</param>
    public static List<StoryScriptWarning> Check(StoryParser parser, StoryScriptLines lines, StoryScriptTags tags)
    {
        var warnings = new List<StoryScriptWarning>();
        void Warn(object? record, string message) =>
            warnings.Add(new StoryScriptWarning(record == null ? lines.documentElement : lines.Of(record), message));

        foreach (string name in new[] { StoryScriptNames.failStoryElement, StoryScriptNames.amberAlertStoryElement })
            if (!parser.globalStoryElementMap.ContainsKey(name))
                Warn(null, $"there is no global story element \"{name}\" (a <StoryElement name=\"{name}\"> outside any sequence); the game plays it by name");

        foreach (var chapter in parser.chapterList)
            foreach (var storySequence in chapter.storySequenceList)
                if (storySequence is RandomStorySequence slot) CheckSlotOwnList(slot, lines, Warn);
                else CheckSequence(storySequence, Warn);
        foreach (var poolSequence in parser.allRandomStorySequenceList) CheckSequence(poolSequence, Warn);
        foreach (var (_, storyElement) in parser.globalStoryElementMap) CheckPlayedElement(storyElement, Warn);

        CheckSlotDraws(parser, Warn);
        CheckReplacedGlobalElements(parser, lines, tags, warnings);
        CheckEmptyElementSequences(parser, lines, tags, Warn);

        foreach (var (elementName, position) in lines.ignoredElements)
        {
            string? known = StoryScriptNames.all.FirstOrDefault(n => string.Equals(n, elementName, StringComparison.OrdinalIgnoreCase));
            if (known != null)
                warnings.Add(new StoryScriptWarning(position, $"<{elementName}> is ignored: element names are matched exactly; did you mean <{known}>?"));
        }

        return warnings.OrderBy(w => w.position.lineNumber).ThenBy(w => w.position.linePosition).ToList();
    }

    private static void CheckSequence(StorySequence storySequence, Action<object?, string> warn)
    {
        if (storySequence.storyElementList.Count == 0)
            warn(storySequence, $"story sequence \"{storySequence.name}\" has no story elements");
        foreach (var storyElement in storySequence.storyElementList) CheckPlayedElement(storyElement, warn);
    }

    private static void CheckPlayedElement(StoryElement storyElement, Action<object?, string> warn)
    {
        if (storyElement.storyElementPoseList.Count == 0)
            warn(storyElement, $"story element \"{storyElement.name}\" has no pose (<WorldSpacePose> or <CameraSpacePose>); it cannot be played");
        foreach (var specialEffect in storyElement.specialEffectList)
        {
            if (SpecialEffectNames.IsKnown(specialEffect.name)) continue;
            if (string.IsNullOrEmpty(specialEffect.name))
            {
                warn(specialEffect, $"a special effect of story element \"{storyElement.name}\" has no name; it does nothing");
                continue;
            }
            string? known = SpecialEffectNames.all.FirstOrDefault(n => string.Equals(n, specialEffect.name, StringComparison.OrdinalIgnoreCase));
            warn(specialEffect, $"special effect \"{specialEffect.name}\" is not one the game knows; it does nothing"
                + (known != null ? $" (did you mean \"{known}\"?)" : ""));
        }
    }

    private static void CheckSlotOwnList(RandomStorySequence slot, StoryScriptLines lines, Action<object?, string> warn)
    {
        foreach (var storyElement in slot.storyElementList)
            warn(storyElement, $"story element \"{storyElement.name}\" follows the <RandomStorySequence> of line {lines.Of(slot).lineNumber} "
                + "and lands in the slot's own list, where it is never played");
    }

    /// <summary>
    /// Pools are refilled only when play starts (or starts again after a failure), so a player who
    /// goes on from the first chapter to the last draws from the same pools the whole way.
    /// </summary>
    private static void CheckSlotDraws(StoryParser parser, Action<object?, string> warn)
    {
        var drawsSinceStart = new Dictionary<string, int>(StringComparer.Ordinal);
        var drawnPools = parser.chapterList.SelectMany(c => c.storySequenceList).OfType<RandomStorySequence>()
            .Where(s => string.IsNullOrEmpty(s.byName) && s.scarePool != null)
            .Select(s => s.scarePool!).ToHashSet(StringComparer.Ordinal);
        var firstNamedBy = new Dictionary<StorySequence, RandomStorySequence>(ReferenceEqualityComparer.Instance);
        foreach (var chapter in parser.chapterList)
        {
            var drawsInChapter = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var slot in chapter.storySequenceList.OfType<RandomStorySequence>())
            {
                if (!string.IsNullOrEmpty(slot.byName))
                {
                    CheckByName(parser, slot, drawnPools, firstNamedBy, warn);
                    continue;
                }
                if (slot.scarePool == null)
                {
                    warn(slot, "random slot has neither \"scarePool\" nor \"byName\"; it has no pool to draw from");
                    continue;
                }
                if (!parser.randomStorySequenceListDictionary.TryGetValue(slot.scarePool, out var pool))
                {
                    warn(slot, $"random slot draws from pool \"{slot.scarePool}\", but there is no <RandomStorySequences scarePool=\"{slot.scarePool}\">");
                    continue;
                }
                int inChapter = drawsInChapter[slot.scarePool] = drawsInChapter.GetValueOrDefault(slot.scarePool) + 1;
                int sinceStart = drawsSinceStart[slot.scarePool] = drawsSinceStart.GetValueOrDefault(slot.scarePool) + 1;
                if (inChapter > pool.Count)
                    warn(slot, $"random slot is draw {inChapter} from pool \"{slot.scarePool}\" in chapter \"{chapter.name}\", "
                        + $"but the pool holds {pool.Count} sequence(s): it runs dry");
                else if (sinceStart > pool.Count)
                    warn(slot, $"random slot is draw {sinceStart} from pool \"{slot.scarePool}\" counting from the first chapter, "
                        + $"but the pool holds {pool.Count} sequence(s): played on without a new start, it runs dry in chapter \"{chapter.name}\"");
            }
        }

        // A draw takes an index from 0 to count - 2 of what is left, so the last sequence of a pool
        // stays last and comes only once it is alone: with fewer draws than sequences it never comes.
        foreach (var (scarePool, pool) in parser.randomStorySequenceListDictionary)
        {
            int draws = drawsSinceStart.GetValueOrDefault(scarePool);
            if (draws == 0 || draws >= pool.Count) continue;
            var last = pool[^1];
            warn(last, $"story sequence \"{last.name}\" is the last of pool \"{scarePool}\" and is never drawn: a draw takes the last sequence "
                + $"only when it is the only one left, and the random slots draw {draws} of the pool's {pool.Count} sequences");
        }
    }

    /// <summary>
    /// A global element is replaced in the map by a later one of the same name, so the earlier one
    /// is in no list of the model: the tags are where it is still seen.
    /// </summary>
    private static void CheckReplacedGlobalElements(StoryParser parser, StoryScriptLines lines, StoryScriptTags tags,
        List<StoryScriptWarning> warnings)
    {
        var inModel = parser.chapterList.SelectMany(c => c.storySequenceList)
            .Concat(parser.allRandomStorySequenceList)
            .SelectMany(s => s.storyElementList)
            .Concat(parser.globalStoryElementMap.Values)
            .Select(lines.Of)
            .ToHashSet();
        foreach (var tag in tags.storyElements)
        {
            if (inModel.Contains(tag.position) || tag.name == null
                || !parser.globalStoryElementMap.TryGetValue(tag.name, out var kept)) continue;
            warnings.Add(new StoryScriptWarning(tag.position,
                $"global story element \"{tag.name}\" is replaced by the later one of the same name at line {lines.Of(kept).lineNumber}: "
                + "only that one is played by name, never this one"));
        }
    }

    /// <summary>
    /// A sequence written as an empty element gets no end, so it stays the current sequence and takes
    /// every story element that follows until another sequence starts: elements written after it,
    /// global ones too, are played as part of it.
    /// </summary>
    private static void CheckEmptyElementSequences(StoryParser parser, StoryScriptLines lines, StoryScriptTags tags,
        Action<object?, string> warn)
    {
        var outside = tags.storyElements.Where(t => t.outsideChaptersAndPools).Select(t => t.position).ToHashSet();
        var sequences = parser.chapterList.SelectMany(c => c.storySequenceList)
            .Where(s => s is not RandomStorySequence)
            .Concat(parser.allRandomStorySequenceList);
        foreach (var storySequence in sequences)
        {
            if (!tags.emptyElementStorySequences.Contains(lines.Of(storySequence))) continue;
            foreach (var storyElement in storySequence.storyElementList)
                warn(storyElement, $"story element \"{storyElement.name}\" lands in story sequence \"{storySequence.name}\" "
                    + $"of line {lines.Of(storySequence).lineNumber}: written as an empty element (<StorySequence/>), "
                    + "that sequence stays the current one until another sequence starts"
                    + (outside.Contains(lines.Of(storyElement)) ? ", so this element is not a global story element" : ""));
        }
    }

    /// <summary>
    /// A pool sequence is rewound only when play starts, so once a slot has played it, it has no
    /// elements left for a later slot until the next start.
    /// </summary>
    private static void CheckByName(StoryParser parser, RandomStorySequence slot, HashSet<string> drawnPools,
        Dictionary<StorySequence, RandomStorySequence> firstNamedBy, Action<object?, string> warn)
    {
        var named = parser.GetNextRandomStorySequenceByName(slot.byName!);
        if (named == null)
        {
            warn(slot, $"random slot names \"{slot.byName}\" (byName) but no sequence of any pool has that name; it plays nothing");
            return;
        }
        if (firstNamedBy.ContainsKey(named))
        {
            warn(slot, $"random slot names \"{slot.byName}\" again: an earlier slot played it through, so this one plays nothing");
            return;
        }
        firstNamedBy[named] = slot;
        string? pool = parser.randomStorySequenceListDictionary.FirstOrDefault(p => p.Value.Contains(named)).Key;
        if (pool != null && drawnPools.Contains(pool))
            warn(slot, $"random slot names \"{slot.byName}\" of pool \"{pool}\", which random slots also draw from: "
                + "if a draw has played it first, this slot plays nothing");
    }
}
