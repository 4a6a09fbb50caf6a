using System.Globalization;
using Story;
using ui;

namespace Util;

/// <summary>
/// Walking the story: a sequence (a scene) after the other, an element (a sub scene) after the
/// other, the element after the current one always preloaded; chapters follow one another and
/// the story's end returns to the start screen.
/// </summary>
public partial class ChapterController
{
    [NonSerialized] public StorySequence? currentStorySequence;
    /// <summary>The element waiting to start or playing.</summary>
    [NonSerialized] public StoryElement? currentStoryElement;
    [NonSerialized] public StoryElementPlayer? currentStoryElementPlayer;
    /// <summary>The element after the current one, preloaded ahead.</summary>
    [NonSerialized] public StoryElement? preloadingStoryElement;
    [NonSerialized] public StoryElementPlayer? preloadingStoryElementPlayer;
    /// <summary>Index in the current chapter of the sequence after the current one.</summary>
    [NonSerialized] public int nextStorySequenceIndex;
    /// <summary>True from the start of an element until its completion (also during the fail scene).</summary>
    [NonSerialized] public bool isPlayingStorySubScene;

    private StoryElementPlayerManager? manager => storyElementPlayerManager.Alive();

    /// <summary>Moves the preloaded element up and preloads the one after; with <paramref name="skipScene"/> one element is passed over.</summary>
    public void LoadNextStorySubScene(bool skipScene)
    {
        while (true)
        {
            Debug.Log("************** LOAD NEXT SUB SCENE");
            currentStoryElementPlayer = null;
            if (currentStorySequence is null) break;
            currentStoryElement = preloadingStoryElement;
            if (currentStoryElement is null) break;

            preloadingStoryElement = currentStorySequence.GetNextStoryElement();
            if (preloadingStoryElement is not null)
                preloadingStoryElementPlayer = manager?.PreloadStoryElement(preloadingStoryElement, OnSubSceneComplete, false);

            if (!skipScene) return;
            skipScene = false;
            // The element passed over was preloaded but never starts: its player goes now
            // rather than waiting in the manager's cache for good.
            var passedOver = currentStoryElement;
            manager?.GetCacheStoryElement(passedOver)?.storyElementPlayer.Alive()?.Cancel();
        }

        OnDebugStorySequenceComplete();
        LoadNextScene();
    }

    /// <summary>Moves to the next sequence (or chapter), loading its bundle after the shared one.</summary>
    public void LoadNextScene()
    {
        while (true)
        {
            Debug.Log("************** LOAD NEXT SCENE 1");
            UnloadSceneAssetBundle();

            if (debugStorySequenceActive)
            {
                currentStorySequence = debugStorySequence;
            }
            else
            {
                int sequenceCount = currentChapter?.storySequenceList.Count ?? 0;
                if (nextStorySequenceIndex >= sequenceCount || isLoadingAssetBundle)
                {
                    Debug.Log("CHECK NEXT SCENE INDEX: " + nextStorySequenceIndex + ": " + sequenceCount);
                    if (nextStorySequenceIndex < sequenceCount) return;   // a load is still running
                    var chapters = storyParser!.chapterList;
                    if (nextChapterIndex < chapters.Count)
                    {
                        SaveChapterProgress(chapters[nextChapterIndex]);
                        nextStorySequenceIndex = 0;
                        currentChapter = chapters[nextChapterIndex];
                        currentChapter.Reset();
                        nextChapterIndex++;
                        continue;
                    }
                    CompleteStory();
                    return;
                }
                currentStorySequence = currentChapter!.storySequenceList[nextStorySequenceIndex];
                SaveSequenceProgress(currentChapter, nextStorySequenceIndex);
                nextStorySequenceIndex++;
            }

            var sequence = currentStorySequence!;
            currentStoryElement = sequence.GetNextStoryElement();
            if (currentStoryElement is null && !debugStorySequenceActive)
            {
                // Nothing to start and nothing to complete: play would stand still here.
                Debug.LogWarning("STORY SEQUENCE HAS NO ELEMENTS, SKIPPED: " + SequenceLabel(sequence));
                continue;
            }
            isLoadingAssetBundle = true;
            preloadingStoryElement = sequence.GetNextStoryElement();
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "************** LOAD NEXT SCENE 2: {0}: {1}: {2} {3}",
                nextStorySequenceIndex, sequence, currentStoryElement, preloadingStoryElement));

            if (playBundles.hasSharedAnswered)
            {
                Debug.Log("LOAD SCENE ASSET BUNDLE: " + sequence.name);
                if (!HasOwnAssetBundle(sequence))
                {
                    // Nothing is preloaded now: the current element is prepared when it plays.
                    isLoadingAssetBundle = false;
                    return;
                }
                RequestAssetBundle(sequence.name!);
            }
            else
            {
                Debug.Log("LOAD SHARED ASSET BUNDLE");
                RequestAssetBundle(sharedAssetBundleName);
            }
            return;
        }
    }

    /// <summary>The last chapter is used up: the start screen comes back in the next frame.</summary>
    private void CompleteStory()
    {
        isActive = false;
        timer.AddTimer(0f, OnGameComplete);
        ClearSavedProgress();
    }

    /// <summary>A sequence's name for the log; a random slot drawn empty goes by its pool.</summary>
    private static string SequenceLabel(StorySequence sequence) => sequence switch
    {
        { name: { Length: > 0 } name } => name,
        RandomStorySequence slot => "(" + (slot.byName ?? slot.scarePool) + ")",
        _ => "(unnamed)",
    };

    /// <summary>The current element's wait is over: it starts through the manager.</summary>
    public void PlayStorySubScene()
    {
        var element = currentStoryElement!;
        if (element.disableFailure) DisableFailure();
        else EnableFailure();
        Debug.Log("PLAY STORY ELEMENT: " + element.name);
        hasFirstRandomScareAudioPlayed = false;
        var player = manager?.PlayStoryElement(element, OnSubSceneComplete);
        if (player is null)
        {
            // No player could be made for it (logged by the manager): it counts as played.
            timer.AddTimer(0f, UnplayableSubSceneCompleteStep);
            return;
        }
        // A player may finish inside the call; then the next element is current already.
        if (ReferenceEquals(currentStoryElement, element) && isPlayingStorySubScene) currentStoryElementPlayer = player;
    }

    private Action? unplayableSubSceneCompleteStep;
    private Action UnplayableSubSceneCompleteStep => unplayableSubSceneCompleteStep ??= () => OnSubSceneComplete(StoryElementCompletion.ended);

    /// <summary>
    /// The completion callback of every element of the story: the next one moves up, and one is
    /// passed over when the element says so (a tap-to-end element whose contents all ended first).
    /// </summary>
    public void OnSubSceneComplete(StoryElementCompletion completion)
    {
        if (completion.shouldSkipNextStoryElement) SkipNextSubScene();
        bool skipScene = shouldSkipNextSubScene;
        isPlayingStorySubScene = false;
        storyProgressionTime = 0f;
        LoadNextStorySubScene(skipScene);
        shouldSkipNextSubScene = false;
    }

    /// <summary>The frame after the story's end: monitoring reset and the start screen from its beginning.</summary>
    public void OnGameComplete()
    {
        if (hasPlayerFailed) return;
        Debug.Log("************** GAME COMPLETE");
        ResetState();
        StartScreen.instance.Alive()?.ActivateStartPanel();
    }
}
