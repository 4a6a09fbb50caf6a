/*
 * Steps through the story's pool sequences outside the chapter order and returns the index and
 * name of the one started. The next and previous steps refuse while a bundle loads, move a
 * wrapping index and hand over to PlayDebugStorySequence. That clears the current play and calls
 * LoadNextScene, which takes debugStorySequence instead of a chapter's sequence while
 * debugStorySequenceActive is set.
 */
using Effects;
using Story;

namespace Util;

/// <summary>The debug panel's stepping through the pool sequences, and its fast-progression switch.</summary>
public partial class ChapterController
{
    public const string debugRefusalText = "Cant play, asset bundle in process of loading";

    /// <summary>
    /// While set, Update treats the player as walking with at least 100 seconds gathered, and
    /// CrackTheScreen does nothing.
    /// </summary>
    [NonSerialized] public bool isFastProgressionEnabled;
    /// <summary>Set by the first debug step; from then on the debug sequence replaces the chapters' sequences.</summary>
    [NonSerialized] public bool debugStorySequenceActive;
    [NonSerialized] public int debugStorySequenceIndex;
    [NonSerialized] public StorySequence? debugStorySequence;

    public void SetFastProgression(bool inIsFastProgressionEnabled) => isFastProgressionEnabled = inIsFastProgressionEnabled;

    public string PlayNextDebugStorySequence()
    {
        if (isLoadingAssetBundle) return debugRefusalText;
        int count = DebugSequenceCount();
        if (count == 0) return "";
        // The first step plays the index as it stands, so 0 is not passed over; later, with 3
        // sequences, 2 wraps to 0.
        if (debugStorySequenceActive)
        {
            debugStorySequenceIndex++;
            if (debugStorySequenceIndex >= count) debugStorySequenceIndex = 0;
        }
        return PlayDebugStorySequence();
    }

    public string PlayPrevDebugStorySequence()
    {
        if (isLoadingAssetBundle) return debugRefusalText;
        int count = DebugSequenceCount();
        if (count == 0) return "";
        // Moves even on the first step: with 3 sequences, 0 becomes -1 and wraps to 2.
        debugStorySequenceIndex--;
        if (debugStorySequenceIndex < 0) debugStorySequenceIndex = count - 1;
        return PlayDebugStorySequence();
    }

    /// <summary>Drops what plays now and plays the pool sequence at the debug index.</summary>
    public string PlayDebugStorySequence()
    {
        int count = DebugSequenceCount();
        if (count == 0) return "";
        debugStorySequenceIndex = Math.Clamp(debugStorySequenceIndex, 0, count - 1);
        currentStoryElement = null;
        isPlayingStorySubScene = false;
        debugStorySequenceActive = true;
        ForgetStoryElementPlayers();
        ScreenEffect.instance.Alive()?.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.ScanLines, false);
        // Must be set before LoadNextScene, which draws the first two elements from it.
        debugStorySequence = storyParser!.allRandomStorySequenceList[debugStorySequenceIndex];
        debugStorySequence.Reset();
        LoadNextScene();
        return debugStorySequenceIndex + ": " + debugStorySequence.name;
    }

    /// <summary>
    /// A missing story counts as an empty pool, so a nonzero count also proves storyParser is not
    /// null.
    /// </summary>
    private int DebugSequenceCount() => storyParser?.allRandomStorySequenceList.Count ?? 0;
}
