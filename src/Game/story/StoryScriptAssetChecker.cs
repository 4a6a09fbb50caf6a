namespace Story;

/// <summary>
/// Looks up every clip, picture and object template a story script names the way play will find
/// it: the app's own clips first (videos and sounds only), then the bundles loaded while the
/// element plays, in the order they were loaded: "shared", then the sequence's own bundle when the
/// sequence loads one. Global elements play with "shared" alone. The first bundle that holds a
/// name decides: held there as another kind, play finds nothing.
/// </summary>
public static class StoryScriptAssetChecker
{
    public const string sharedBundle = "shared";

    public static List<StoryScriptWarning> Check(StoryParser parser, StoryScriptLines lines, StoryAssetCatalogue catalogue)
    {
        var warnings = new List<StoryScriptWarning>();
        void Warn(object? record, string message) =>
            warnings.Add(new StoryScriptWarning(record == null ? lines.documentElement : lines.Of(record), message));

        if (!catalogue.bundles.ContainsKey(sharedBundle))
            Warn(null, $"the content folder has no bundle \"{sharedBundle}\"; every sequence plays with it");

        foreach (var storySequence in parser.chapterList.SelectMany(c => c.storySequenceList))
        {
            if (storySequence is RandomStorySequence) continue;   // slots play pool sequences, checked below
            CheckSequence(storySequence, storySequence.loadAssetBundle, catalogue, Warn);
        }
        foreach (var poolSequence in parser.allRandomStorySequenceList)
            CheckSequence(poolSequence, SlotsLoadItsBundle(parser, poolSequence), catalogue, Warn);
        foreach (var (_, storyElement) in parser.globalStoryElementMap)
            CheckElement(storyElement, new[] { sharedBundle }, catalogue, Warn);

        return warnings.OrderBy(w => w.position.lineNumber).ThenBy(w => w.position.linePosition).ToList();
    }

    private static void CheckSequence(StorySequence storySequence, bool loadsOwnBundle, StoryAssetCatalogue catalogue,
        Action<object?, string> warn)
    {
        var loaded = new List<string> { sharedBundle };
        if (loadsOwnBundle && storySequence.name != null)
        {
            if (catalogue.bundles.ContainsKey(storySequence.name)) loaded.Add(storySequence.name);
            else warn(storySequence, $"story sequence \"{storySequence.name}\" loads the bundle \"{storySequence.name}\", which the content folder does not hold");
        }
        foreach (var storyElement in storySequence.storyElementList) CheckElement(storyElement, loaded, catalogue, warn);
    }

    private static void CheckElement(StoryElement storyElement, IReadOnlyList<string> loaded, StoryAssetCatalogue catalogue,
        Action<object?, string> warn)
    {
        foreach (var content in storyElement.storyElementContentList)
            foreach (var reference in StoryAssetReference.Of(content))
            {
                string? problem = Find(reference, loaded, catalogue);
                if (problem != null)
                    warn(content, $"story element \"{storyElement.name}\" names {StoryAssetReference.Describe(reference.type)} "
                        + $"\"{reference.name}\" ({reference.attribute}), {problem}");
            }
    }

    /// <summary>Why play would not find the asset, or null when it would.</summary>
    private static string? Find(StoryAssetReference reference, IReadOnlyList<string> loaded, StoryAssetCatalogue catalogue)
    {
        if (reference.type is AssetType.Video or AssetType.Audio
            && catalogue.appClips.TryGetValue(reference.name, out var appType) && appType == reference.type)
            return null;
        foreach (string bundleName in loaded)
        {
            if (!catalogue.bundles.TryGetValue(bundleName, out var assets) || !assets.TryGetValue(reference.name, out var type)) continue;
            return type == reference.type ? null
                : $"but bundle \"{bundleName}\" holds \"{reference.name}\" as a {StoryAssetReference.Describe(type)}: play looks no further and finds nothing";
        }
        return "which neither the app's own clips nor the bundles it plays with ("
            + string.Join(", ", loaded.Where(catalogue.bundles.ContainsKey).Select(b => $"\"{b}\"")) + ") hold";
    }

    /// <summary>
    /// A pool sequence plays with its own bundle only when it is played by a slot that loads one;
    /// the check takes it as loaded only when every slot that can play the sequence loads it.
    /// </summary>
    private static bool SlotsLoadItsBundle(StoryParser parser, StorySequence poolSequence)
    {
        string? pool = parser.randomStorySequenceListDictionary.FirstOrDefault(p => p.Value.Contains(poolSequence)).Key;
        var slots = parser.chapterList.SelectMany(c => c.storySequenceList).OfType<RandomStorySequence>()
            .Where(s => string.IsNullOrEmpty(s.byName) ? s.scarePool != null && s.scarePool == pool : s.byName == poolSequence.name)
            .ToList();
        return slots.Count > 0 && slots.All(s => s.loadAssetBundle);
    }
}
