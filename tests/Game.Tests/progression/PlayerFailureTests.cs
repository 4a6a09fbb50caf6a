/*
 * Checks how play is lost: through three screen cracks brought on by loud sound, or through the
 * countdown running out. Most tests begin with PlayChapterTwo, which saves chapter two as the
 * progress, activates the controller and waits out the bundle loads, so that the element E2 is
 * pending while the test acts. A test then feeds the microphone or calls the controller directly,
 * steps frames, and reads the outcome from log lines, controller flags and the saved settings. The
 * element hollowmere-fail stands outside the chapters and is played only when the player fails.
 */
using static Hollowmere.Game.Tests.progression.ProgressionScene;

namespace Hollowmere.Game.Tests.progression;

public class PlayerFailureTests : IDisposable
{
    /// <summary>
    /// E2 waits 100 s for movement, far longer than a test runs, so it stays pending and only a
    /// failure can end the chapter. Chapter one is there to tell a restart from the beginning apart
    /// from a restart of chapter two.
    /// </summary>
    private static string Story(string extra = "") => $"""
        <Story>
          <StoryElement name="hollowmere-fail"><CameraSpacePose/><AudioContent audioClip="60s"/></StoryElement>
          <Chapter name="one"><StorySequence name="s1">{Sound("E1", trigger: "Immediate")}</StorySequence></Chapter>
          <Chapter name="two"><StorySequence name="s2">{Sound("E2", wait: 100, extra: extra)}</StorySequence></Chapter>
        </Story>
        """;

    /// <summary>
    /// Not readonly, because PlayChapterTwo replaces it when a test needs another script.
    /// </summary>
    private ProgressionScene scene = new(Story(), "shared", "s1", "s2");

    public void Dispose() => scene.Dispose();

    private Util.ChapterController controller => scene.controller;

    /// <summary>Activates at chapter two, whose element waits while the player stands.</summary>
    private void PlayChapterTwo(string extra = "")
    {
        if (extra != "")
        {
            // The old scene goes first: its Dispose resets static state such as the microphone,
            // headset detector and log sinks, and would otherwise take them from the new scene.
            scene.Dispose();
            scene = new ProgressionScene(Story(extra), "shared", "s1", "s2");
        }
        // Written after any rebuild, since a new scene installs an empty settings store, and
        // before Activate, which picks the chapter from it.
        Settings.SetString("ChapterProgress", "two");
        // Heavy movement gathers neither progression time nor stillness, so no element start or
        // random scare disturbs the test.
        scene.gyro.gyroActivityState = Controls.GyroControls.GyroActivityState.HeavyMovement;
        controller.Activate();
        Assert.True(scene.RunUntil(() => !controller.isLoadingAssetBundle));
    }

    /// <summary>A shout of a frame's worth of samples (the level is the square: 0.81).</summary>
    private void Shout() => scene.mic.FeedLevel(0.9f, 100);

    private int Cracks => scene.Lines("CRACK THE SCREEN: ");

    [Fact]
    public void ALoudPlayerCracksTheScreenThreeTimesThenTheFailScenePlaysAndThePrisonFollows()
    {
        PlayChapterTwo();
        Shout();
        scene.Frames(2);
        Assert.Equal(["CRACK THE SCREEN: 1"], scene.log.lines.Where(l => l.StartsWith("CRACK", StringComparison.Ordinal)));
        Assert.True(controller.isScreenCracking);
        // The watch pauses during the crack: a walking player gathers nothing.
        scene.Walk();
        // Five frames of walking would gather 0.5 s if the watch were running.
        scene.Run(0.5f);
        Assert.Equal(0f, controller.storyProgressionTime);
        Assert.True(scene.RunUntil(() => !controller.isScreenCracking, 2f));
        scene.Stand();

        Shout();
        scene.Frames(2);
        Assert.True(scene.RunUntil(() => !controller.isScreenCracking, 2f));
        Shout();
        scene.Frames(2);
        Assert.Equal(3, Cracks);
        Assert.True(controller.hasPlayerFailed);   // before the third crack's animation has ended
        Assert.False(Settings.HasKey("StorySequenceProgress"));   // a failed player starts the chapter over, after a restart too
        Assert.True(controller.isActive);
        Assert.Equal(0, scene.Lines("PLAYER: PLAY STORY ELEMENT 1 hollowmere-fail"));

        Assert.True(scene.RunUntil(() => !controller.isScreenCracking, 2f));
        Assert.Equal(1, scene.Lines("PLAYER: PLAY STORY ELEMENT 1 hollowmere-fail"));
        // The controller is already inactive while the fail scene runs, and the overlay keeps all
        // three cracks until the prison screen takes over.
        Assert.False(controller.isActive);
        Assert.Null(controller.currentStoryElement);
        Assert.Equal(3, scene.glassCrackOverlay.glassCrackIndex);

        // The prison screen takes over 6.4583335 s after the fail scene began.
        scene.Step(6.45f);
        Assert.Equal(0, scene.Lines("PRISON SCENE"));
        Assert.Equal(3, scene.glassCrackOverlay.glassCrackIndex);
        // The two steps add up to 6.46 s, just past the switch, where the first alone stopped
        // short at 6.45 s.
        scene.Step(0.01f);
        Assert.Equal(1, scene.Lines("PRISON SCENE"));
        Assert.Equal(0, scene.glassCrackOverlay.glassCrackIndex);
        Assert.False(scene.backgroundAudio.backgroundAudioInstance);

        // The prison screen activates play again: the chapter failed in starts over, uncracked.
        Assert.Equal("two", Settings.GetString("ChapterProgress"));
        controller.Activate();
        Assert.Equal("two", controller.currentChapter!.name);
        Assert.Equal((0, false, true), (controller.screenCrackCount, controller.hasPlayerFailed, controller.isActive));
    }

    [Theory]
    [InlineData(0.6f, 0)]   // a level of 0.36
    [InlineData(0.7f, 1)]   // 0.49, above 0.4
    public void OnlyALevelAboveTheThresholdCracks(float amplitude, int cracks)
    {
        PlayChapterTwo();
        scene.mic.FeedLevel(amplitude, 100);
        scene.Frames(2);
        Assert.Equal(cracks, Cracks);
    }

    [Fact]
    public void AQuietElementCracksNothingButTheSubscribersStillHear()
    {
        PlayChapterTwo(extra: "disableFailure=\"true\"");
        int heard = 0;
        controller.onVolumeThresholdReachedDelegate.Add(() => heard++);
        // Called directly rather than by a shout, so there is exactly one report for the
        // subscriber to count.
        controller.OnVolumeThresholdReached();
        scene.Frames(2);
        Assert.Equal((1, 0), (heard, Cracks));
    }

    [Fact]
    public void ACrackAfterFailingOrWithFastProgressionDoesNothing()
    {
        PlayChapterTwo();
        // No frame is stepped while this is on, because fast progression would let E2's 100 s wait
        // pass at once.
        controller.SetFastProgression(true);
        controller.CrackTheScreen();
        Assert.Equal(0, Cracks);
        // Switched off again so that the failed flag alone has to stop the second crack.
        controller.SetFastProgression(false);
        controller.hasPlayerFailed = true;
        controller.CrackTheScreen();
        Assert.Equal(0, Cracks);
        Assert.False(controller.isScreenCracking);
    }

    [Fact]
    public void RunningOutOfTimeFailsThePlayerAndClearsTheSavedProgress()
    {
        PlayChapterTwo();
        // The panel is opened first so that finding it inactive below shows that the failure
        // closed it.
        scene.timeCodePanel.Activate();
        controller.OnHasRunOutOfTime();
        controller.OnHasRunOutOfTime();   // the countdown reports every frame; one failure

        Assert.Equal(1, scene.Lines("******************* HAS RUN OUT OF TIME"));
        Assert.False(Settings.HasKey("ChapterProgress"));
        Assert.False(scene.timeCodePanel.isActive);
        Assert.Equal(1, scene.Lines("PLAYER: PLAY STORY ELEMENT 1 hollowmere-fail"));
        Assert.False(controller.isActive);

        // Unlike a failure by cracks, which keeps the chapter, this one erased it, so activation
        // falls back to the first chapter.
        controller.Activate();
        Assert.Equal("one", controller.currentChapter!.name);
    }
}
