using Audio;
using Effects;
using Story;
using ui;

namespace Util;

/// <summary>Starting play: from the saved chapter, or from the first one with a new three-day clock.</summary>
public partial class ChapterController
{
    /// <summary>True from activation until the story is complete or the player fails.</summary>
    [NonSerialized] public bool isActive;
    [NonSerialized] public Chapter? currentChapter;
    /// <summary>Index in the chapter list of the chapter after the current one.</summary>
    [NonSerialized] public int nextChapterIndex;

    public bool IsActive() => isActive;

    /// <summary>Starts or restarts play. Called by the start, ritual, mirror portal and prison screens.</summary>
    public void Activate()
    {
        isActive = true;
        // A bundle load still running for the model before answers into nothing (its bundle is
        // unloaded), so it cannot start this activation's play early.
        playBundles.DropPendingAnswers();
        storyParser = ReadStory() ?? storyParser;
        if (storyParser is null || storyParser.chapterList.Count == 0)
        {
            Debug.LogError("************** CHAPTER ACTIVATE: NO STORY TO PLAY");
            isActive = false;
            return;
        }

        nextStorySequenceIndex = 0;
        screenCrackCount = 0;
        isScreenCracking = false;
        gyroActivityState = Controls.GyroControls.GyroActivityState.NoActivity;
        storyProgressionTime = 0f;
        isPlayingStorySubScene = false;
        hasPlayerFailed = false;
        standingStillTime = 0f;
        isLoadingAssetBundle = false;
        // Players of the model being replaced must not report into the new one.
        ForgetStoryElementPlayers();
        CancelFailSubScene();
        ForgetDebugSteps();

        UnloadSharedAssetBundle();
        UnloadSceneAssetBundle();

        storyParser.ResetRandomStorySequences();

        nextChapterIndex = GetSavedProgressChapterIndex();
        if (HasRunOutOfTime())
        {
            nextChapterIndex = -1;
            ClearSavedProgress();
        }
        if (nextChapterIndex == -1)
        {
            nextChapterIndex = 0;
            timeCodePanel.StartGame();
            SaveChapterProgress(storyParser.chapterList[0]);
        }

        currentStorySequence = null;
        currentChapter = storyParser.chapterList[nextChapterIndex];
        currentChapter.Reset();
        nextChapterIndex++;
        // Within the chapter, play goes on from the sequence the player had reached.
        nextStorySequenceIndex = GetSavedSequenceIndex(currentChapter);
        if (nextStorySequenceIndex > 0) Debug.Log("************** CHAPTER RESUMES AT SEQUENCE " + nextStorySequenceIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));

        messagePanel.Deactivate();
        glassCrackOverlay.ClearGlassCrack();
        screenEffect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.ScanLines, false);
        disableRandomAudio = false;
        StartBackgroundAudio();
        Debug.Log("************** CHAPTER ACTIVATE");
        ledEffect.TurnLightOn(false);
        LoadNextStorySubScene(false);
    }

    private bool HasRunOutOfTime() => timeCodePanel.HasRunOutOfTime();

    /// <summary>The ambient bed, once: a bed left running from earlier play is stopped first.</summary>
    private void StartBackgroundAudio()
    {
        var bed = backgroundAudio.Alive();
        if (bed is null || bed.backgroundAudioClip is null || !bed.backgroundAudioClip) return;
        bed.Stop();
        bed.Play();
    }

    /// <summary>Cancels the current and the preloaded element's players and forgets both elements.</summary>
    private void ForgetStoryElementPlayers()
    {
        currentStoryElementPlayer.Alive()?.Cancel();
        currentStoryElementPlayer = null;
        preloadingStoryElement = null;
        preloadingStoryElementPlayer.Alive()?.Cancel();
        preloadingStoryElementPlayer = null;
    }
}
