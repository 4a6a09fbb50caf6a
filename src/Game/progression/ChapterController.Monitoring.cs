using Audio;
using Controls;
using Story;
using static Controls.GyroControls;

namespace Util;

/// <summary>
/// The per-frame watch over the player: the current element starts once the player has walked
/// for its wait (at once for an immediate one), and standing still between elements for more
/// than 5 seconds brings a random scare sound.
/// </summary>
public partial class ChapterController
{
    public const float stationaryScareTime = 5f;
    /// <summary>What fast progression sets the progression time to, every frame.</summary>
    public const float fastProgressionTime = 100f;

    /// <summary>The player's motion as read this frame.</summary>
    [NonSerialized] public GyroActivityState gyroActivityState = GyroActivityState.NoActivity;
    /// <summary>Progression time gathered toward the current element's wait.</summary>
    [NonSerialized] public float storyProgressionTime;
    [NonSerialized] public bool isRandomScareAudioPlaying;
    /// <summary>Cleared at every element start, so the next scare is an initial prompt.</summary>
    [NonSerialized] public bool hasFirstRandomScareAudioPlayed;

    public override void Update()
    {
        if (!isActive || isScreenCracking || hasPlayerFailed) return;

        gyroActivityState = gyroControls.GetGyroActivityState();
        if (isFastProgressionEnabled)
        {
            storyProgressionTime = fastProgressionTime;
            gyroActivityState = GyroActivityState.WalkingQuietly;
        }

        float deltaTime = Time.deltaTime;
        bool isWalking = gyroActivityState is GyroActivityState.WalkingQuietly or GyroActivityState.WalkingNormally;
        var element = currentStoryElement;
        if (isWalking || element is { triggerCondition: TriggerCondition.Immediate })
        {
            storyProgressionTime += deltaTime;
            if (element is not null && storyProgressionTime >= element.secondsToWait)
            {
                // The count starts again also while an element plays or a bundle loads.
                storyProgressionTime = 0f;
                if (!isPlayingStorySubScene && !isLoadingAssetBundle)
                {
                    isPlayingStorySubScene = true;
                    PlayStorySubScene();
                }
            }
        }

        UpdateStandingStill(deltaTime);
    }

    private void UpdateStandingStill(float deltaTime)
    {
        if (isFastProgressionEnabled || isPlayingStorySubScene || disableRandomAudio)
        {
            standingStillTime = 0f;
            return;
        }
        bool isStill = gyroActivityState is GyroActivityState.NoActivity or GyroActivityState.StandingStill;
        if (isStill && !isRandomScareAudioPlaying)
        {
            standingStillTime += deltaTime;
            if (standingStillTime > stationaryScareTime) PlayRandomScareAudio();
            return;
        }
        if (gyroActivityState == GyroActivityState.NoActivity && isRandomScareAudioPlaying) return;
        standingStillTime = MathF.Max(0f, standingStillTime - deltaTime);
    }

    private void PlayRandomScareAudio()
    {
        standingStillTime = 0f;
        var scareAudio = randomScareAudio.Alive();
        if (scareAudio is null) return;   // no scare sounds in this scene: nothing to wait for
        isRandomScareAudioPlaying = true;
        scareAudio.PlayRandomScareAudio(OnRandomScareAudioComplete, !hasFirstRandomScareAudioPlayed);
        hasFirstRandomScareAudioPlayed = true;
    }

    public void OnRandomScareAudioComplete() => isRandomScareAudioPlaying = false;
}
