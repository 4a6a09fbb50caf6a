using Audio;
using Controls;
using Story;
using ui;

namespace Util;

/// <summary>
/// Failing the player: a loud player cracks the screen, and the third crack (or the end of the
/// third day) plays the fail scene, then the prison screen, which starts play again.
/// </summary>
public partial class ChapterController
{
    public const float screenCrackVolumeThreshold = 0.4f;
    public const int maxScreenCrackCount = 3;
    /// <summary>How long the fail scene plays before the prison screen takes over (the float nearest 155/24).</summary>
    public const float failSceneTime = 6.4583335f;
    public const string failStoryElementName = "hollowmere-fail";

    /// <summary>Told every time the loudness watch fires, in subscription order.</summary>
    public List<Action> onVolumeThresholdReachedDelegate = new();

    [NonSerialized] public int screenCrackCount;
    /// <summary>A crack animation runs; the per-frame watch pauses.</summary>
    [NonSerialized] public bool isScreenCracking;
    /// <summary>Nothing more happens until the next activation.</summary>
    [NonSerialized] public bool hasPlayerFailed;
    // The fail scene's player, so that an activation before it ends can drop it.
    [NonSerialized] private StoryElementPlayer? failStoryElementPlayer;
    /// <summary>The fail scene's player while it plays (for tools that watch play).</summary>
    public StoryElementPlayer? failSubScenePlayer => failStoryElementPlayer;

    /// <summary>Re-arms the microphone watch (and starts recording).</summary>
    public void EnableFailure()
    {
        microphoneControls.LookForVolumeThreshold(screenCrackVolumeThreshold, OnVolumeThresholdReached);
    }

    public void DisableFailure()
    {
        standingStillTime = 0f;
        microphoneControls.StopLookingForVolumeThreshold();
    }

    /// <summary>The watch fired: every subscriber hears it first, then a loud player cracks the screen.</summary>
    public void OnVolumeThresholdReached()
    {
        foreach (var subscriber in onVolumeThresholdReachedDelegate.ToArray()) subscriber();
        if (!hasPlayerFailed && currentStoryElement is { disableFailure: false } && isActive) CrackTheScreen();
    }

    public void CrackTheScreen()
    {
        if (isFastProgressionEnabled || hasPlayerFailed) return;
        isScreenCracking = true;
        DisableFailure();
        screenCrackCount++;
        Debug.Log("CRACK THE SCREEN: " + screenCrackCount);
        if (screenCrackCount >= maxScreenCrackCount)
        {
            hasPlayerFailed = true;
            // A failed player goes back to the start of the chapter, also after a restart.
            SavedStoryProgress.ForgetSequence();
        }
        var overlay = glassCrackOverlay.Alive();
        if (overlay is null) OnGlassCrackComplete();
        else overlay.TriggerGlassCrack(OnGlassCrackComplete);
    }

    public void OnGlassCrackComplete()
    {
        isScreenCracking = false;
        EnableFailure();
        if (hasPlayerFailed) PlayFailSubScene();
    }

    /// <summary>Everything playing stops; the fail scene plays and the prison screen follows.</summary>
    public void PlayFailSubScene()
    {
        currentStoryElement = null;
        isActive = false;
        isPlayingStorySubScene = true;
        ForgetStoryElementPlayers();
        randomScareAudio.StopCurrentRandomScareAudio();

        var failElement = FailStoryElement();
        if (failElement is null) Debug.LogWarning("NO FAIL SCENE IN THE STORY: " + failStoryElementName);
        else failStoryElementPlayer = manager?.PlayStoryElement(failElement, OnFailSubSceneComplete);
        timer.AddTimer(failSceneTime, TriggerPrisonScene);
    }

    private StoryElement? FailStoryElement() =>
        storyParser is not null && storyParser.globalStoryElementMap.TryGetValue(failStoryElementName, out var element) ? element : null;

    public void OnFailSubSceneComplete(StoryElementCompletion completion)
    {
        failStoryElementPlayer = null;
        ResetState();
    }

    /// <summary>A fail scene still playing when play starts again would reset the new play when it ends.</summary>
    private void CancelFailSubScene()
    {
        failStoryElementPlayer.Alive()?.Cancel();
        failStoryElementPlayer = null;
        timer.CancelTimer(TriggerPrisonScene);
    }

    public void TriggerPrisonScene()
    {
        Debug.Log("************** PRISON SCENE");
        ResetState();
        backgroundAudio.Stop();
        PrisonScreen.instance.Alive()?.Activate();
    }

    /// <summary>Monitoring back to rest; the microphone watch and the players are left as they are.</summary>
    public void ResetState()
    {
        isRandomScareAudioPlaying = false;
        storyProgressionTime = 0f;
        backgroundAudio.Stop();
        messagePanel.Deactivate();
        StopBatteryDrain();
        glassCrackOverlay.ClearGlassCrack();
    }

    /// <summary>The countdown's last day is over: the player fails and the saved progress goes.</summary>
    public void OnHasRunOutOfTime()
    {
        if (hasPlayerFailed) return;
        Debug.Log("******************* HAS RUN OUT OF TIME");
        timeCodePanel.Deactivate();
        isScreenCracking = false;
        hasPlayerFailed = true;
        ClearSavedProgress();
        PlayFailSubScene();
    }
}
