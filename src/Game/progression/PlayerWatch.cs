using Story;
using static Controls.GyroControls;

namespace Util;

/// <summary>
/// The rules of the per-frame watch over the player: progression time gathers while the player
/// walks (or whatever they do, for an immediate element) until the current element's wait is
/// over, and standing still between elements for more than 5 seconds calls for a random scare
/// sound, the first after each element start an initial prompt. The chapter controller steps it
/// every frame that play is watched and does what it answers.
/// </summary>
public sealed class PlayerWatch
{
    public const float stationaryScareTime = 5f;
    /// <summary>What fast progression sets the progression time to, every frame.</summary>
    public const float fastProgressionTime = 100f;

    /// <summary>The player's motion as read this frame.</summary>
    public GyroActivityState gyroActivityState = GyroActivityState.NoActivity;
    /// <summary>Progression time gathered toward the current element's wait.</summary>
    public float storyProgressionTime;
    public float standingStillTime;
    public bool isRandomScareAudioPlaying;
    /// <summary>Cleared at every element start, so the next scare is an initial prompt.</summary>
    public bool hasFirstRandomScareAudioPlayed;

    /// <summary>
    /// Reads this frame's motion and gathers progression time. True when the current element's
    /// wait is over and <paramref name="mayStart"/> (no element playing, no bundle loading): it
    /// starts now. Reaching the wait starts the count again from 0 in every case.
    /// </summary>
    public bool GatherProgression(GyroActivityState motion, float deltaTime, StoryElement? currentElement, bool isFastProgressionEnabled, bool mayStart)
    {
        gyroActivityState = motion;
        if (isFastProgressionEnabled)
        {
            storyProgressionTime = fastProgressionTime;
            gyroActivityState = GyroActivityState.WalkingQuietly;
        }
        // Standing, no motion and heavy movement are not walking.
        bool isWalking = gyroActivityState is GyroActivityState.WalkingQuietly or GyroActivityState.WalkingNormally;
        if (!isWalking && currentElement is not { triggerCondition: TriggerCondition.Immediate }) return false;

        storyProgressionTime += deltaTime;
        if (currentElement is null || storyProgressionTime < currentElement.secondsToWait) return false;
        storyProgressionTime = 0f;
        return mayStart;
    }

    /// <summary>
    /// Counts standing still. True when a scare sound is due now (the count starts again). While
    /// <paramref name="isQuiet"/> (fast progression, an element playing, random audio off) the
    /// count stays at 0; while a scare plays, no activity holds it and standing still lowers it.
    /// </summary>
    public bool WatchStandingStill(float deltaTime, bool isQuiet)
    {
        if (isQuiet)
        {
            standingStillTime = 0f;
            return false;
        }
        bool isStill = gyroActivityState is GyroActivityState.NoActivity or GyroActivityState.StandingStill;
        if (isStill && !isRandomScareAudioPlaying)
        {
            standingStillTime += deltaTime;
            if (standingStillTime <= stationaryScareTime) return false;
            standingStillTime = 0f;
            return true;
        }
        if (gyroActivityState == GyroActivityState.NoActivity && isRandomScareAudioPlaying) return false;
        standingStillTime = MathF.Max(0f, standingStillTime - deltaTime);
        return false;
    }

    /// <summary>A scare sound starts; true when it is to be an initial prompt (the first since the last element start).</summary>
    public bool StartScare()
    {
        isRandomScareAudioPlaying = true;
        bool isInitialPrompt = !hasFirstRandomScareAudioPlayed;
        hasFirstRandomScareAudioPlayed = true;
        return isInitialPrompt;
    }
}
