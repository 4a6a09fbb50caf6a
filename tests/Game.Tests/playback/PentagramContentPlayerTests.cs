/*
 * Follows a pentagram content from its start to completion, which comes either from the end of the
 * video or two seconds after a loud voice. Start plays the content and notes the time; RunTo and
 * CompletedAfter measure from there. A voice arrives through the simulated microphone, or a test
 * skips that and calls the chapter controller's report, which reaches the content only while it is
 * subscribed.
 */
using Content;
using Story;

namespace Hollowmere.Game.Tests.playback;

public class PentagramContentPlayerTests : IDisposable
{
    private readonly PlayersTestScene scene = new();
    private float start;

    public void Dispose() => scene.Dispose();

    private void Start(float videoSeconds = 20f, float soundSeconds = 30f)
    {
        scene.AddVideo("pentagram", videoSeconds);
        scene.AddSound("chant", soundSeconds);
        scene.Play(scene.pentagram, new PentagramContent { startVideoClip = "pentagram", startAudioClip = "chant" });
        start = scene.world.time;
    }

    /// <summary>
    /// Half a frame of tolerance keeps rounding in the summed time from adding a step. A moment
    /// already past steps nothing.
    /// </summary>
    private void RunTo(float secondsAfterStart)
    {
        while (scene.world.time < start + secondsAfterStart - PlayersTestScene.Frame / 2) scene.Step();
    }

    /// <summary>A voice at a level (squared amplitude) for a quarter of a second, as the microphone records it.</summary>
    private void Speak(float level) => scene.microphone.FeedLevel(MathF.Sqrt(level), 250);

    /// <summary>
    /// NaN while nothing has completed; it compares below every number, so the range checks then
    /// fail.
    /// </summary>
    private float CompletedAfter => scene.completedAt is { } t ? t - start : float.NaN;

    [Fact]
    public void IsDeafForThreeSecondsThenAVoiceEndsTheVideoTwoSecondsLater()
    {
        Start();
        // The chant is a one-shot effect sound that follows the pentagram.
        var chant = Assert.Single(scene.world.FindObjectsOfType<Audio.AudioInstance>(), a => a.audioSource?.clip?.name == "chant");
        Assert.Equal("EffectsAudioInstance(Clone)", chant.gameObject.name);
        Assert.Same(scene.pentagram.transform, chant.transform.parent);

        RunTo(1f);
        Assert.Null(scene.microphone.current);   // not recording: a voice now is not heard
        scene.chapterController.OnVolumeThresholdReached();   // nor is the controller's report
        Assert.Empty(scene.chapterController.onVolumeThresholdReachedDelegate);
        RunTo(2.9f);
        Assert.Null(scene.microphone.current);   // deaf for the whole three seconds
        RunTo(3.1f);
        Assert.NotNull(scene.microphone.current);
        // Recording and the subscription to the controller begin together, once the three seconds
        // are over.
        Assert.Single(scene.chapterController.onVolumeThresholdReachedDelegate);

        RunTo(4f);
        Speak(0.2f);
        scene.RunUntil(() => scene.completedAt is not null, 4f);

        // The voice comes at 4 seconds, so the end is due at about 6, with some room for the
        // microphone and the frame steps.
        Assert.InRange(CompletedAfter, 5.95f, 6.2f);
        Assert.Equal(1f, scene.screenEffect.endFade);
        Assert.Null(scene.pentagram.videoPlayer!.clip);
        Assert.False(scene.microphoneControls.isMicrophoneRecording);
    }

    [Fact]
    public void ASilentPlayerSeesTheWholeVideoAndTheCameraImageComesBack()
    {
        Start(videoSeconds: 20f);
        RunTo(5f);
        // The fade stands at 0.1 while the video plays and is back at 1 on completion.
        Assert.Equal(0.1f, scene.screenEffect.endFade);

        scene.RunUntil(() => scene.completedAt is not null, 17f);

        Assert.InRange(CompletedAfter, 19.99f, 20.2f);
        Assert.Equal(1f, scene.screenEffect.endFade);
        // The chant lasts 30 seconds, so at 20 it can only be silent because it was cut off.
        Assert.Equal(0, scene.SoundsOn("chant"));   // the start sound is shut down with the content
    }

    [Fact]
    public void AFurtherReportRestartsTheTwoSeconds()
    {
        Start();
        RunTo(4f);
        scene.chapterController.OnVolumeThresholdReached();
        RunTo(5f);
        scene.chapterController.OnVolumeThresholdReached();
        scene.RunUntil(() => scene.completedAt is not null, 4f);

        // Counted from the report at 5 seconds: 5 + 2 = 7. Counted from the first it would be 6.
        Assert.InRange(CompletedAfter, 6.95f, 7.1f);
    }

    [Fact]
    public void NothingReachesADestroyedPentagram()
    {
        Start();
        RunTo(3.5f);
        Assert.Single(scene.chapterController.onVolumeThresholdReachedDelegate);
        // Fetched before the destruction, so that it can still be called afterwards, when the
        // pentagram is gone.
        var heldCallback = scene.microphoneControls.onVolumeThresholdReached;

        EngineObject.Destroy(scene.elementObject);
        Assert.Empty(scene.chapterController.onVolumeThresholdReachedDelegate);
        heldCallback?.Invoke();   // a microphone report that arrives late
        scene.RunFor(5f);

        Assert.Null(scene.completedAt);
        Assert.Equal(0, scene.timer.pendingCount);
    }

    [Fact]
    public void TheWatchStaysAfterCompletionAndALaterReportRepeatsTheEndHarmlessly()
    {
        Start();
        RunTo(4f);
        scene.chapterController.OnVolumeThresholdReached();
        scene.RunUntil(() => scene.completedAt is not null, 3f);
        Assert.Equal(1, scene.completions);

        // The subscription outlives the completion, so this report starts another two seconds and
        // completes a second time. Whoever receives completions has to expect that.
        scene.chapterController.OnVolumeThresholdReached();
        scene.RunFor(2.5f);
        Assert.Equal(2, scene.completions);
    }
}
