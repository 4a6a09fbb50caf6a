using Story;
using Util;
using static Controls.GyroControls;

namespace Hollowmere.Game.Tests.progression;

/// <summary>The watch's rules one frame at a time: what gathers progression time, what counts as standing still, when a scare is due.</summary>
public class PlayerWatchTests
{
    private static StoryElement Element(TriggerCondition trigger, float wait) => new() { triggerCondition = trigger, secondsToWait = wait };

    [Theory]
    [InlineData(GyroActivityState.WalkingQuietly, TriggerCondition.Movement, 1.5f)]
    [InlineData(GyroActivityState.WalkingNormally, TriggerCondition.Movement, 1.5f)]
    [InlineData(GyroActivityState.StandingStill, TriggerCondition.Movement, 1f)]   // paused, not reset
    [InlineData(GyroActivityState.NoActivity, TriggerCondition.Movement, 1f)]
    [InlineData(GyroActivityState.HeavyMovement, TriggerCondition.Movement, 1f)]
    [InlineData(GyroActivityState.NoActivity, TriggerCondition.Immediate, 1.5f)]   // an immediate element needs no walking
    public void OnlyWalkingGathersProgressionTimeForAnElementThatWaitsForMovement(GyroActivityState motion, TriggerCondition trigger, float gathered)
    {
        var watch = new PlayerWatch { storyProgressionTime = 1f };
        Assert.False(watch.GatherProgression(motion, 0.5f, Element(trigger, 10f), false, mayStart: true));
        Assert.Equal(gathered, watch.storyProgressionTime);
        Assert.Equal(motion, watch.gyroActivityState);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]   // an element plays or a bundle loads: the count starts again all the same
    public void ReachingTheWaitStartsTheElementWhenItMayAndStartsTheCountAgainEitherWay(bool mayStart, bool starts)
    {
        var watch = new PlayerWatch { storyProgressionTime = 9.5f };
        var element = Element(TriggerCondition.Movement, 10f);
        Assert.Equal(starts, watch.GatherProgression(GyroActivityState.WalkingNormally, 0.5f, element, false, mayStart));
        Assert.Equal(0f, watch.storyProgressionTime);
        Assert.False(watch.GatherProgression(GyroActivityState.WalkingNormally, 0.5f, null, false, true));   // no element: time gathers, nothing starts
        Assert.Equal(0.5f, watch.storyProgressionTime);
    }

    [Fact]
    public void FastProgressionStartsAnyElementWaitingUpToAHundredSecondsAtOnceWhateverThePlayerDoes()
    {
        var watch = new PlayerWatch();
        Assert.True(watch.GatherProgression(GyroActivityState.StandingStill, 0.1f, Element(TriggerCondition.Movement, 100f), true, true));
        Assert.Equal(GyroActivityState.WalkingQuietly, watch.gyroActivityState);
        Assert.False(watch.GatherProgression(GyroActivityState.StandingStill, 0.1f, Element(TriggerCondition.Movement, 101f), true, true));
    }

    [Theory]
    [InlineData(GyroActivityState.StandingStill, false, false, 4.5f, 0.5f, 5f, false)]   // exactly 5 s plays nothing
    [InlineData(GyroActivityState.NoActivity, false, false, 5f, 0.25f, 0f, true)]        // beyond 5 s: due, the count starts again
    [InlineData(GyroActivityState.NoActivity, true, false, 3f, 0.5f, 3f, false)]         // while a scare plays, no activity holds the count
    [InlineData(GyroActivityState.StandingStill, true, false, 3f, 0.5f, 2.5f, false)]    // ... and standing still lowers it
    [InlineData(GyroActivityState.WalkingQuietly, false, false, 3f, 0.5f, 2.5f, false)]
    [InlineData(GyroActivityState.HeavyMovement, false, false, 0.25f, 0.5f, 0f, false)]  // never below 0
    [InlineData(GyroActivityState.StandingStill, false, true, 4.5f, 1f, 0f, false)]      // quiet: an element plays, random audio is off
    public void StandingStillBringsAScareBeyondFiveSeconds(GyroActivityState motion, bool scarePlaying, bool quiet,
        float before, float deltaTime, float after, bool due)
    {
        var watch = new PlayerWatch { gyroActivityState = motion, isRandomScareAudioPlaying = scarePlaying, standingStillTime = before };
        Assert.Equal(due, watch.WatchStandingStill(deltaTime, quiet));
        Assert.Equal(after, watch.standingStillTime);
    }

    [Fact]
    public void TheFirstScareAfterAnElementStartIsAnInitialPrompt()
    {
        var watch = new PlayerWatch();
        Assert.True(watch.StartScare());
        Assert.True(watch.isRandomScareAudioPlaying);
        Assert.False(watch.StartScare());
        watch.hasFirstRandomScareAudioPlayed = false;   // an element started
        Assert.True(watch.StartScare());
    }
}
