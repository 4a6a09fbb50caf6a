using Audio;
using Controls;
using static Controls.GyroControls;

namespace Util;

/// <summary>
/// The per-frame watch over the player: the current element starts once the player has walked
/// for its wait (at once for an immediate one), and standing still between elements for more
/// than 5 seconds brings a random scare sound.
/// </summary>
public partial class ChapterController
{
    public const float stationaryScareTime = PlayerWatch.stationaryScareTime;
    public const float fastProgressionTime = PlayerWatch.fastProgressionTime;

    /// <summary>The watch's rules and counts (see <see cref="PlayerWatch"/>).</summary>
    [NonSerialized] public readonly PlayerWatch playerWatch = new();

    /// <summary>The player's motion as read this frame.</summary>
    public GyroActivityState gyroActivityState { get => playerWatch.gyroActivityState; set => playerWatch.gyroActivityState = value; }
    /// <summary>Progression time gathered toward the current element's wait.</summary>
    public float storyProgressionTime { get => playerWatch.storyProgressionTime; set => playerWatch.storyProgressionTime = value; }
    public float standingStillTime { get => playerWatch.standingStillTime; set => playerWatch.standingStillTime = value; }
    public bool isRandomScareAudioPlaying { get => playerWatch.isRandomScareAudioPlaying; set => playerWatch.isRandomScareAudioPlaying = value; }
    /// <summary>Cleared at every element start, so the next scare is an initial prompt.</summary>
    public bool hasFirstRandomScareAudioPlayed { get => playerWatch.hasFirstRandomScareAudioPlayed; set => playerWatch.hasFirstRandomScareAudioPlayed = value; }

    public override void Update()
    {
        if (!isActive || isScreenCracking || hasPlayerFailed) return;

        var motion = gyroControls.GetGyroActivityState();
        float deltaTime = Time.deltaTime;
        if (playerWatch.GatherProgression(motion, deltaTime, currentStoryElement, isFastProgressionEnabled, !isPlayingStorySubScene && !isLoadingAssetBundle))
        {
            isPlayingStorySubScene = true;
            PlayStorySubScene();
        }
        if (playerWatch.WatchStandingStill(deltaTime, isFastProgressionEnabled || isPlayingStorySubScene || disableRandomAudio))
            PlayRandomScareAudio();
    }

    private void PlayRandomScareAudio()
    {
        var scareAudio = randomScareAudio.Alive();
        if (scareAudio is null) return;   // no scare sounds in this scene: nothing to wait for
        scareAudio.PlayRandomScareAudio(OnRandomScareAudioComplete, playerWatch.StartScare());
    }

    public void OnRandomScareAudioComplete() => isRandomScareAudioPlaying = false;
}
