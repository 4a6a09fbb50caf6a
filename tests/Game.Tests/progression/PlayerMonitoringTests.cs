/*
 * Checks how the player's motion drives play over whole frames: walking gathers the time an
 * element waits for, and standing still brings on scare sounds. Play builds a one-chapter scene
 * from the given elements, sets the motion, activates the controller and returns once the bundles
 * have loaded. Tests then change the motion, run game time in 0.1 s frames unless they step
 * otherwise, and read the started elements from the log or the current scare clip from ScareClip.
 * Times are chosen a little below and above each limit, so a rounding error of a frame does not
 * decide the result.
 */
using Controls;
using static Controls.GyroControls;
using static Hollowmere.Game.Tests.progression.ProgressionScene;

namespace Hollowmere.Game.Tests.progression;

public class PlayerMonitoringTests : IDisposable
{
    /// <summary>
    /// Null until a test builds its scene, as each needs its own elements; Dispose allows for a
    /// test that never got that far.
    /// </summary>
    private ProgressionScene? scene;

    public void Dispose() => scene?.Dispose();

    /// <summary>Plays one chapter of the given elements and runs until its bundles have loaded, the player as given.</summary>
    private ProgressionScene Play(GyroActivityState state, params string[] elements)
    {
        scene = new ProgressionScene($"""
            <Story><Chapter name="one"><StorySequence name="s1">{string.Concat(elements)}</StorySequence></Chapter></Story>
            """, "shared", "s1");
        // Set before activation so that the frames spent loading already see this motion.
        scene.gyro.gyroActivityState = state;
        scene.controller.Activate();
        Assert.True(scene.RunUntil(() => !scene.controller.isLoadingAssetBundle));
        return scene;
    }

    [Theory]
    [InlineData(GyroActivityState.NoActivity, false)]
    [InlineData(GyroActivityState.StandingStill, false)]
    [InlineData(GyroActivityState.WalkingQuietly, true)]
    [InlineData(GyroActivityState.WalkingNormally, true)]
    [InlineData(GyroActivityState.HeavyMovement, false)]
    public void OnlyWalkingQuietlyOrNormallyGathersProgressionTime(GyroActivityState state, bool counts)
    {
        var s = Play(state, Sound("E1", wait: 2));
        // Half a second more than the 2 s wait, so a motion that counts has surely started E1.
        s.Run(2.5f);
        Assert.Equal(counts ? ["E1"] : [], s.Started);
    }

    [Fact]
    public void AMovementElementStartsAfterItsWaitOfWalkingStandingPausesTheCountWithoutResettingIt()
    {
        var s = Play(GyroActivityState.HeavyMovement, Sound("E1", wait: 10));
        s.Walk();
        s.Run(6f);
        s.Stand();
        s.Run(3f);
        s.Walk();
        s.Run(3.8f);
        Assert.Empty(s.Started);
        // Walking makes 6 + 3.8 = 9.8 s before this and 10.2 s after it. Had standing counted, E1
        // would have started early; had it reset the count, only 4.2 s would be gathered here.
        s.Run(0.4f);
        Assert.Equal(["E1"], s.Started);
    }

    [Fact]
    public void AnImmediateElementStartsOnTheFirstFrameAfterItsBundleWhateverThePlayerDoes()
    {
        scene = new ProgressionScene($"""
            <Story><Chapter name="one"><StorySequence name="s1">{Sound("E1", trigger: "Immediate")}</StorySequence></Chapter></Story>
            """, "shared", "s1");
        scene.Stand();
        scene.controller.Activate();
        Assert.True(scene.RunUntil(() => !scene.controller.isLoadingAssetBundle));
        Assert.Empty(scene.Started);
        scene.Frames(1);
        Assert.Equal(["E1"], scene.Started);
    }

    [Fact]
    public void TheWaitStartsFromNothingWhenTheElementBeforeEnds()
    {
        var s = Play(GyroActivityState.WalkingNormally, Sound("E1", "3s", "Immediate"), Sound("E2", wait: 2));
        Assert.True(s.RunUntil(() => s.Started.Count == 1));
        // Walking all through E1's three seconds does not count toward E2.
        Assert.True(s.RunUntil(() => !s.controller.isPlayingStorySubScene));
        // 1.8 s stays short of E2's 2 s wait and the next 0.4 s passes it. If the walking during
        // E1 had counted, E2 would have started at once.
        s.Run(1.8f);
        Assert.Single(s.Started);
        s.Run(0.4f);
        Assert.Equal(["E1", "E2"], s.Started);
    }

    /// <summary>
    /// Null when no scare instance is alive; the scene must have been built.
    /// </summary>
    private string? ScareClip() => scene!.randomScareAudio.audioInstance.Alive()?.audioSource?.clip?.name;

    [Fact]
    public void StandingStillBeyondFiveSecondsPlaysAnInitialPromptThenRegularScaresAndAnElementStartResetsThat()
    {
        var s = Play(GyroActivityState.HeavyMovement, Sound("E1", wait: 1), Sound("E2", wait: 100));
        // Quarter-second frames add up to exactly 5 seconds.
        s.Stand();
        for (int i = 0; i < 20; i++) s.Step(0.25f);
        Assert.Null(ScareClip());
        // Brings the total to 5.25 s; a scare needs more than 5 s, not 5 s exactly.
        s.Step(0.25f);
        Assert.Equal("Prompt", ScareClip());
        Assert.True(s.controller.hasFirstRandomScareAudioPlayed);

        Assert.True(s.RunUntil(() => !s.controller.isRandomScareAudioPlaying, 3f));
        // Standing still while the prompt played only lowered the count, so the next 5 s are
        // counted from 0.
        for (int i = 0; i < 20; i++) s.Step(0.25f);
        Assert.Null(ScareClip());
        s.Step(0.25f);
        Assert.Equal("Scare", ScareClip());

        s.RunUntil(() => !s.controller.isRandomScareAudioPlaying, 3f);
        s.Walk();
        Assert.True(s.RunUntil(() => s.Started.Count == 1, 2f));
        // The stillness count is kept at 0 while an element plays, so E1 has to end before
        // standing can count.
        Assert.True(s.RunUntil(() => !s.controller.isPlayingStorySubScene, 2f));
        s.Stand();
        s.Run(5.2f);
        Assert.Equal("Prompt", ScareClip());
    }

    [Fact]
    public void WhileAScarePlaysNoActivityHoldsTheStillnessCountAndStandingStillLowersIt()
    {
        var s = Play(GyroActivityState.NoActivity, Sound("E1", wait: 100));
        Assert.True(s.RunUntil(() => s.controller.isRandomScareAudioPlaying, 6f));
        s.controller.standingStillTime = 1.5f;
        s.Frames(5);
        Assert.Equal(1.5f, s.controller.standingStillTime);
        s.Stand();
        s.Frames(5);
        // Five frames of 0.1 s take 0.5 from 1.5; four decimals allow for 0.1 not being exact in
        // binary.
        Assert.Equal(1.0f, s.controller.standingStillTime, 4);
        s.controller.standingStillTime = 0.15f;
        // Two frames would take 0.2 from 0.15, which stops at 0 instead of reaching -0.05.
        s.Frames(2);
        Assert.True(s.controller.isRandomScareAudioPlaying);
        Assert.Equal(0f, s.controller.standingStillTime);   // never below nothing
    }

    [Fact]
    public void SwitchedOffRandomAudioAndFastProgressionPlayNoScares()
    {
        var s = Play(GyroActivityState.StandingStill, Sound("E1", wait: 100));
        s.controller.DisableRandomAudio();
        s.Run(8f);
        Assert.Null(ScareClip());
        s.controller.EnableRandomAudio();
        // The count stayed at 0 while random audio was off, so a full 5 s of standing is needed
        // again.
        s.Run(5.2f);
        Assert.Equal("Prompt", ScareClip());

        s.RunUntil(() => !s.controller.isRandomScareAudioPlaying, 3f);
        s.controller.SetFastProgression(true);
        // One frame is enough although the player still stands, because fast progression treats
        // the motion as walking.
        s.Frames(1);
        Assert.Equal(["E1"], s.Started);   // a 100 s wait passes at once
    }
}
