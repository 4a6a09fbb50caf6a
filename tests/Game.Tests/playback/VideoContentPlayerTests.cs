/*
 * Plays flat videos, with or without a sound, on a PlayersTestScene and checks when the content
 * completes and what happens to the picture, the dimmed camera image, the screen lock and the
 * glitch on the way. A test describes its content, lets the scene preload and play it, and
 * advances simulated time with RunFor or RunUntil before it asserts. Completion times are measured
 * from the value PreloadAndPlay returns, with a small margin for stepping. The scene belongs to
 * one test case, but content objects are changed by playing, which some tests rely on.
 */
using Content;
using Effects;
using Story;

namespace Hollowmere.Game.Tests.playback;

public class VideoContentPlayerTests : IDisposable
{
    private readonly PlayersTestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The clip and the sound are registered in the scene under the names the content refers to. A
    /// sound length of 0 leaves audioClip unset. The set callback runs last, so it can override
    /// anything filled in before it.
    /// </summary>
    private VideoContent Content(float videoSeconds, float soundSeconds = 0, Action<VideoContent>? set = null)
    {
        scene.AddVideo("clip", videoSeconds);
        var content = new VideoContent { videoClip = "clip" };
        if (soundSeconds > 0)
        {
            scene.AddSound("sound", soundSeconds);
            content.audioClip = "sound";
        }
        set?.Invoke(content);
        return content;
    }

    /// <summary>
    /// Without a cut-off the longer of the two decides: 10 s of picture and 14 s of sound complete
    /// at 14. A cut-off hands the decision to the part it names as ending first, so the same pair
    /// completes at 10 when the sound is cut. The 20 s limit lies beyond every expected end.
    /// </summary>
    [Theory]
    [InlineData(10f, 6f, false, false, 10f)]    // the picture is the longer: it ends the content
    [InlineData(10f, 14f, false, false, 14f)]   // the sound is the longer: the content waits for it
    [InlineData(10f, 14f, true, false, 10f)]    // the sound is cut when the picture ends
    [InlineData(10f, 6f, false, true, 6f)]      // the sound's end cuts the picture off
    [InlineData(10f, 0f, false, false, 10f)]    // no sound at all
    public void EndsWithThePictureOrTheSoundAsTheCutOffsSay(float video, float sound, bool cutAudio, bool cutVideo, float expected)
    {
        var content = Content(video, sound, c => { c.cutOffAudioWhenVideoComplete = cutAudio; c.cutOffVideoWhenAudioComplete = cutVideo; });
        float start = scene.PreloadAndPlay(scene.video, content);

        float end = scene.RunUntil(() => scene.completedAt is not null, 20f);

        Assert.InRange(end - start, expected - 0.01f, expected + 0.2f);
        Assert.Equal(1, scene.completions);
        Assert.Equal(0, scene.SoundsOn("sound"));   // nothing still sounding once it is complete
        // In this case the content completes at 6 s, with 4 s of the clip still to run.
        if (cutVideo)
        {
            // The cleanup leaves a picture that is still running: it plays on.
            Assert.True(scene.video.videoPlayer!.isPlaying);
            Assert.True(scene.video.rawImage!.enabled);
        }
    }

    [Fact]
    public void ALongerSoundKeepsTheContentButTheCameraImageComesBackWithThePicture()
    {
        var content = Content(10f, 14f);
        scene.PreloadAndPlay(scene.video, content);
        Assert.Equal(0.3f, scene.screenEffect.endFade);

        // At 10.3 s the picture is over and the sound has 3.7 s left, so the two ends can be told
        // apart: the fade is back at 1 and the clip released, yet nothing is completed.
        scene.RunFor(10.3f);
        Assert.True(scene.video.isVideoComplete);
        Assert.Null(scene.completedAt);
        Assert.Equal(1f, scene.screenEffect.endFade);
        Assert.Null(scene.video.videoPlayer!.clip);
    }

    [Fact]
    public void FadeInAtContentCompleteHoldsTheDimmedImageUntilTheSoundEnds()
    {
        var content = Content(10f, 14f, c => c.fadeInAtContentComplete = true);
        float start = scene.PreloadAndPlay(scene.video, content);

        // The picture has been over for a second here. The fade would already be 1 without
        // fadeInAtContentComplete, as the test above shows.
        scene.RunFor(11f);
        Assert.Equal(0.3f, scene.screenEffect.endFade);

        scene.RunUntil(() => scene.completedAt is not null, 5f);
        Assert.InRange(scene.completedAt!.Value - start, 13.99f, 14.2f);
        Assert.Equal(1f, scene.screenEffect.endFade);
    }

    [Fact]
    public void DontFadeOutLeavesTheCameraImageAlone()
    {
        var content = Content(2f, 0f, c => c.dontFadeOut = true);
        scene.PreloadAndPlay(scene.video, content);
        Assert.False(scene.screenEffect.isFading);   // not dimmed at the start

        bool dimmed = false;
        // The condition runs while time advances, so it doubles as a probe: it remembers a fade
        // towards less than full brightness even if that is over by the end. Checking only after
        // completion would miss it.
        scene.RunUntil(() => { dimmed |= scene.screenEffect.isFading && scene.screenEffect.endFade < 1f; return scene.completedAt is not null; }, 5f);

        Assert.NotNull(scene.completedAt);
        Assert.False(dimmed);
    }

    [Fact]
    public void ADelayedPictureStartsLateWhileTheSoundStartsAtOnce()
    {
        var content = Content(10f, 12f, c => c.delayVideo = 2f);
        scene.PreloadAndPlay(scene.video, content);
        scene.Step();
        Assert.Equal(1, scene.SoundsOn("sound"));
        Assert.False(scene.video.rawImage!.enabled);
        Assert.False(scene.video.videoPlayer!.isPlaying);

        // One step plus 1.8 s stays just short of the 2 s delay; the 0.3 s that follow cross it.
        scene.RunFor(1.8f);
        Assert.False(scene.video.rawImage.enabled);

        scene.RunFor(0.3f);
        Assert.True(scene.video.rawImage.enabled);
        Assert.True(scene.video.videoPlayer.isPlaying);
    }

    [Fact]
    public void AnElementEndedBeforeTheDelayNeverShowsThePicture()
    {
        var content = Content(10f, 12f, c => c.delayVideo = 2f);
        scene.PreloadAndPlay(scene.video, content);
        // The stop comes at 1 s, halfway through the delay, and the next 3 s run past the moment
        // the picture was due. The pending count of 0 shows that the delayed start was dropped and
        // not merely ignored.
        scene.RunFor(1f);

        scene.video.StopContent();
        var picture = scene.video.rawImage!;
        scene.RunFor(3f);

        Assert.False(picture.enabled);
        Assert.False(scene.video.videoPlayer!.isPlaying);
        Assert.Equal(0, scene.SoundsOn("sound"));
        Assert.Equal(0, scene.timer.pendingCount);
    }

    [Fact]
    public void ClearVideoTextureTimeEndsThePictureAndClearsItToTransparent()
    {
        var content = Content(10f, 0f, c => c.clearVideoTextureTime = 4f);
        float start = scene.PreloadAndPlay(scene.video, content);
        // Just before the 4 s mark the last clear is still the black one from the start, so the
        // transparent clear seen later must come from the early end.
        scene.RunFor(3.9f);
        Assert.Equal(Color.black, scene.video.renderTexture!.lastClearColor);
        Assert.True(scene.video.videoPlayer!.isPlaying);

        scene.RunUntil(() => scene.completedAt is not null, 1f);

        Assert.InRange(scene.completedAt!.Value - start, 3.99f, 4.1f);
        Assert.True(scene.video.isVideoComplete);
        Assert.False(scene.video.videoPlayer.isPlaying);
        Assert.Equal(Color.clear, scene.video.renderTexture.lastClearColor);
    }

    [Theory]
    [InlineData(0.5f, false, 0f)]   // translucent: over a transparent texture
    [InlineData(1f, false, 1f)]     // opaque: black first
    [InlineData(1f, true, 1f)]
    public void AlphaAndLightingChooseTheClearColourAndTheMaterial(float alpha, bool disableLighting, float clearAlpha)
    {
        var content = Content(5f, 0f, c => { c.alpha = alpha; c.disableLighting = disableLighting; });
        var picture = scene.video.gameObject.AddComponent<VideoPicture>();
        scene.PreloadAndPlay(scene.video, content);
        picture.rawImage = scene.video.rawImage;

        Assert.Equal(alpha, scene.video.rawImage!.color.a);
        Assert.Equal(Color.white.WithAlpha(alpha), scene.video.rawImage.color);
        Assert.Equal(clearAlpha, scene.video.renderTexture!.lastClearColor.a);
        Assert.Same(disableLighting ? scene.unlit : scene.lit, picture.material);
    }

    [Fact]
    public void EachPlayerDrawsIntoATextureOfItsOwnSizedLikeTheScenesAndReleasesIt()
    {
        // Read before the preload, because playing points the player at a texture of its own.
        var template = scene.video.GetComponent<VideoPlayer>()!.targetTexture!;
        var content = Content(5f);
        scene.PreloadAndPlay(scene.video, content);

        var own = scene.video.renderTexture!;
        Assert.NotSame(template, own);
        Assert.Equal((template.width, template.height), (own.width, own.height));
        Assert.Same(own, scene.video.rawImage!.texture);
        Assert.Same(own, scene.video.videoPlayer!.targetTexture);

        EngineObject.Destroy(scene.elementObject);
        // An engine object converts to false once it is destroyed, so this pair says that the
        // player's own texture is gone and the scene's shared one survives.
        Assert.False(own);
        Assert.True(template);
    }

    [Fact]
    public void LocksAndUnlocksOnceAtTheFramesAfterTheGivenOnes()
    {
        var content = Content(12f, 0f, c => { c.lockScreen = 120; c.unlockScreen = 300; });
        scene.PreloadAndPlay(scene.video, content);
        var player = scene.video.videoPlayer!;

        scene.RunUntil(() => player.frame >= 120, 6f);
        // The lock needs a frame beyond the given number: at exactly 120 the screen is still free.
        // At 30 frames a second that is 4 s in, and the unlock after frame 300 comes at about 10 s
        // of the 12 s clip.
        Assert.Equal(120, player.frame);
        Assert.False(scene.pose.shouldLockScreenToCamera);

        scene.RunUntil(() => scene.pose.shouldLockScreenToCamera, 1f);
        Assert.True(scene.pose.shouldLockScreenToCamera);
        Assert.True(player.frame > 120);
        // Using the lock writes -1 into the content object itself, which is what keeps a replay
        // from locking again.
        Assert.Equal(-1, content.lockScreen);

        scene.RunUntil(() => !scene.pose.shouldLockScreenToCamera, 8f);
        Assert.False(scene.pose.shouldLockScreenToCamera);
        Assert.True(player.frame > 300);
        Assert.Equal(-1, content.unlockScreen);

        // The story record now says none: a second play of the element locks nothing.
        scene.RunUntil(() => scene.completedAt is not null, 3f);
        // Both marks are cleared so that the second play is judged by its own completion and not
        // by the first one's.
        scene.completedAt = null;
        scene.preloadedAt = null;
        scene.PreloadAndPlay(scene.video, content);
        bool lockedAgain = false;
        scene.RunUntil(() => { lockedAgain |= scene.pose.shouldLockScreenToCamera; return scene.completedAt is not null; }, 13f);
        Assert.NotNull(scene.completedAt);
        Assert.False(lockedAgain);
    }

    [Fact]
    public void AVideoThatCannotBeDecodedIsLoggedOnceWithItsNameAndDoesNotHoldItsElementsPreload()
    {
        var broken = new VideoClip("broken-clip", 64, 36, 30, 0);   // a clip that holds no frames
        scene.chapterController.videoClipArray.Add(broken);
        scene.chapterController.ProcessVideoClips();

        scene.Preload(scene.video, new VideoContent { videoClip = "broken-clip" });
        // The run goes on well past the preload, so a message repeated on later updates would
        // break the single-line check.
        scene.RunFor(5f);

        Assert.NotNull(scene.preloadedAt);
        Assert.Single(scene.log.lines, l => l.Contains("broken-clip"));
    }

    [Fact]
    public void AVideoNameNoSourceHoldsIsLoggedOnceAndEndsAtOnceSoPlayGoesOn()
    {
        // Without the content build every clip is missing: the story must not stand still at a video.
        scene.PreloadAndPlay(scene.video, new VideoContent { videoClip = "no-such-clip" });
        scene.RunFor(2f);

        Assert.NotNull(scene.preloadedAt);
        Assert.NotNull(scene.completedAt);
        // The wait is measured from the preload, since a missing clip has no length to play.
        Assert.InRange(scene.completedAt!.Value - scene.preloadedAt!.Value, 0f, 0.2f);
        Assert.Null(scene.video.videoPlayer!.clip);
        Assert.Single(scene.log.lines, l => l.Contains("no-such-clip"));
    }

    [Fact]
    public void NothingActsAfterTheElementPlayerIsDestroyed()
    {
        // Everything here falls due after the destruction at 0.5 s: the picture at 1 s, the
        // sound's end at 2 s, the clearing at 2.5 s and the lock after frame 40. The 5 s that
        // follow cover them all. The lock value still being 40 proves it was never used, as a used
        // one turns to -1.
        var content = Content(3f, 2f, c => { c.delayVideo = 1f; c.clearVideoTextureTime = 2.5f; c.lockScreen = 40; });
        scene.PreloadAndPlay(scene.video, content);
        scene.RunFor(0.5f);

        EngineObject.Destroy(scene.elementObject);
        scene.RunFor(5f);

        Assert.Null(scene.completedAt);
        Assert.Equal(0, scene.timer.pendingCount);
        Assert.Equal(0, scene.SoundsOn("sound"));
        Assert.Equal(40, content.lockScreen);
        Assert.Equal(0, scene.videoBackend.openStreams);
    }

    [Fact]
    public void SpeedAndSeekSetThePlayback()
    {
        // Seeking to 4 s leaves 6 s of the 10 s clip, which double speed plays in 3 s.
        var content = Content(10f, 0f, c => { c.speed = 2f; c.seek = 4f; });
        float start = scene.PreloadAndPlay(scene.video, content);

        Assert.Equal(2f, scene.video.videoPlayer!.playbackSpeed);
        scene.RunUntil(() => scene.completedAt is not null, 10f);
        // Six seconds of clip left, at twice the pace.
        Assert.InRange(scene.completedAt!.Value - start, 2.9f, 3.2f);
    }
    [Theory]
    [InlineData("flat", false, ScreenEffect.ScreenEffectMode.ScanLines)]
    [InlineData("flat", true, ScreenEffect.ScreenEffectMode.Glitch)]
    [InlineData("pentagram", false, ScreenEffect.ScreenEffectMode.ScanLines)]
    [InlineData("pentagram", true, ScreenEffect.ScreenEffectMode.Glitch)]
    public void AGlitchAtEndElementEndsItsVideoInAGlitchWithItsSound(string kind, bool glitchAtEnd, ScreenEffect.ScreenEffectMode after)
    {
        scene.screenEffect.glitchAudioClip = AudioClip.Silent("glitch", 2f);
        // Scan lines are set first so that there is a known mode for the glitch to replace and to
        // fall back to. Without a glitch the mode is expected to stay the same throughout.
        scene.screenEffect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.ScanLines, false);
        scene.element.glitchAtEnd = glitchAtEnd;
        if (kind == "flat")
        {
            scene.PreloadAndPlay(scene.video, Content(2f));
        }
        else
        {
            scene.AddVideo("pentagram", 2f);
            scene.Play(scene.pentagram, new PentagramContent { startVideoClip = "pentagram" });
        }

        scene.RunUntil(() => scene.completedAt is not null, 4f);

        Assert.NotNull(scene.completedAt);
        Assert.Equal(after, scene.screenEffect.screenEffectMode);
        Assert.Equal(glitchAtEnd ? 1 : 0, scene.SoundsOn("glitch"));
        scene.RunFor(2.2f);   // the glitch lasts as long as its sound
        Assert.Equal(ScreenEffect.ScreenEffectMode.ScanLines, scene.screenEffect.screenEffectMode);
    }
}
