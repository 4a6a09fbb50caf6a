/*
 * Follows story elements from start to end: what ends them, what their completion reports, and
 * what Cancel must leave behind. Most tests build an element, start it through the manager with
 * Play, step the scene and read completions or log lines. An element with a video content is
 * prepared only when the test calls FinishPreparing, and since that video does not finish by
 * itself, it also keeps the element open while another end condition is tried. Timers, the log,
 * background beds and input are shared beyond one player, so several tests compare with a count
 * taken beforehand.
 */
using System.Numerics;
using Audio;
using Controls;
using Story;
using ui;

namespace Hollowmere.Game.Tests.playback;

public class StoryElementPlayerTests : IDisposable
{
    private readonly PlaybackScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Starts the element within the call unless it holds a video; then the test must call
    /// FinishPreparing before anything plays. The label comes back in completions as "label@time".
    /// </summary>
    private StoryElementPlayer Play(StoryElement element, string label = "done") =>
        scene.manager.PlayStoryElement(element, scene.Completion(label))!;

    [Fact]
    public void ADestroyedPlayerAndItsContentPlayersNeverActAgain()
    {
        scene.Clip("long", 10f);
        scene.Clip("bed", 3f);
        var element = PlaybackScene.Element("doomed",
            new SpriteContent { sprite = "pic", audioClip = "long", secondsToWait = 2 },
            new AudioContent { audioClip = "long", stopTime = 4 },
            new AudioContent { audioClip = "long" },
            new BackgroundAudioContent { audioClip = "bed" },
            new SpriteContent { sprite = "late", secondsToWait = 1, delay = 3 },
            new VideoContent { videoClip = "v" });
        element.shouldVibrate = true;
        element.vibrateTime = 5;
        scene.Run(1.1f);   // the camera image has started: the scene's own timers are done
        // Both baselines are taken before the player exists, so whatever is above them at the end
        // was left behind by it.
        int objectsBefore = scene.world.objectCount;
        int pendingBefore = scene.timer.pendingCount;

        var player = scene.manager.PlayStoryElement(element, scene.Completion("doomed"))!;
        var video = (HeldVideoContentPlayer)player.videoContentPlayer!;
        var spritePlayer = player.spriteContentPlayer!;
        // The video is the one content that needs preparing, so this call starts the whole
        // element.
        video.FinishPreparing();
        Assert.True(player.hasInitRun);
        // After 1 s everything is still under way: the sprite ends at 2 s, the late one starts at
        // 3 s, one sound stops at 4 s and the vibration is due at 5 s.
        scene.Run(1f);
        player.Cancel();
        int linesAtCancel = scene.log.lines.Count;

        // Everything it had set going comes due or is called now, and must find nothing to do.
        video.FinishPreparing();
        video.Finish();
        spritePlayer.OnContentComplete();
        player.OnContentComplete();
        player.OnStoryElementContentComplete(element.storyElementContentList[0]);
        player.OnLockScreen();
        // Long enough to pass all those times and the 10 s of the longest clip.
        scene.Run(20f);

        Assert.Empty(scene.completions);
        Assert.False(player);
        Assert.False(spritePlayer);
        Assert.DoesNotContain(scene.log.lines.Skip(linesAtCancel), l => l.Contains("PLAY SPRITE", StringComparison.Ordinal));
        Assert.Equal(0, scene.timer.pendingOnDestroyedTargets);
        // The surviving bed holds no timer, so the count returns to exactly what it was.
        Assert.Equal(pendingBefore, scene.timer.pendingCount);
        // Only the bed outlives its element, as beds do.
        Assert.Equal(objectsBefore + 1, scene.world.objectCount);
        Assert.Single(StoryElementPlayer.backgroundAudioInstanceList);
    }

    [Fact]
    public void ReachingTheEndTwiceInOneFrameActsOnce()
    {
        var element = PlaybackScene.Element("tap", new SpriteContent { sprite = "s", secondsToWait = 5 });
        element.endCondition = EndCondition.TapScreen;
        var player = Play(element);
        // The pointer state is static, so the finally below lifts it even when a step throws; a
        // touch left down would reach later tests.
        Input.state.PointerDown(default);
        try
        {
            // The touch ends it in the frame's update; the sprite's completion arrives in the same frame.
            scene.world.Step(PlaybackScene.Frame);
            player.OnContentComplete();
            player.OnStoryElementContentComplete(element.storyElementContentList[0]);
        }
        finally { Input.state.PointerUp(default); }

        // Ended by the touch: nothing is passed over.
        Assert.Equal("done@0.2", Assert.Single(scene.completions));
        Assert.Equal(1, scene.Lines("CHECK DESTROY: "));
    }

    [Fact]
    public void TheCompletionCallbackRunsOnceThePlayerIsDestroyed()
    {
        // The lambda captures the variable, which is filled before the callback can run: the
        // sprite holds the element for 0.2 s after PlayStoryElement returns.
        StoryElementPlayer? player = null;
        bool? aliveAtCompletion = null;
        player = scene.manager.PlayStoryElement(
            PlaybackScene.Element("gone", new SpriteContent { sprite = "s", secondsToWait = 0.2f }),
            _ => aliveAtCompletion = player!)!;
        scene.Run(0.5f);
        // The value is the player's own conversion to bool. Had the callback not run it would be
        // null, which Assert.False rejects as well.
        Assert.False(aliveAtCompletion);
    }

    [Fact]
    public void TapScreenAfterEveryContentCompletedSkipsTheNextElement()
    {
        var element = PlaybackScene.Element("tap", new SpriteContent { sprite = "s", secondsToWait = 0.3f });
        element.endCondition = EndCondition.TapScreen;
        Play(element);
        // No touch comes; the element ends because its sprite completes at 0.3 s. Ending that way,
        // while set to wait for a tap, is what adds the request to skip, unlike an end by the
        // touch itself.
        scene.Run(1f);
        // The report alone says so: the chapter controller is not asked behind the caller's back.
        Assert.EndsWith(" skipping next", Assert.Single(scene.completions), StringComparison.Ordinal);
        Assert.False(scene.chapterController.shouldSkipNextSubScene);
    }

    [Fact]
    public void ADelayedContentStartsAfterItsDelayAndNeverWhenTheElementIsCancelledFirst()
    {
        var delayed = PlaybackScene.Element("d", new SpriteContent { sprite = "s", secondsToWait = 1, delay = 2 });
        Play(delayed);
        scene.Run(1.8f);
        Assert.Equal(0, scene.Lines("PLAY SPRITE"));
        // 1.8 s falls short of the 2 s delay and 2.1 s is past it.
        scene.Run(0.3f);
        Assert.Equal(1, scene.Lines("PLAY SPRITE"));

        var cancelled = PlaybackScene.Element("c", new SpriteContent { sprite = "s", secondsToWait = 1, delay = 2 });
        var player = Play(cancelled, "c");
        scene.Run(1f);
        player.Cancel();
        scene.Run(5f);
        // The count is still the first element's sprite. The second was cancelled 1 s into its
        // delay, and 5 s more take it well past the time it would have started.
        Assert.Equal(1, scene.Lines("PLAY SPRITE"));
        Assert.DoesNotContain(scene.completions, c => c.StartsWith("c@", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limits are exclusive: a half turn needs more than 150 degrees and a quarter turn more
    /// than 80. The sign gives the direction, positive to the right; Turn180 takes either.
    /// </summary>
    [Theory]
    [InlineData(EndCondition.Turn180, 151f, true)]
    [InlineData(EndCondition.Turn180, -151f, true)]
    [InlineData(EndCondition.Turn180, 150f, false)]
    [InlineData(EndCondition.TurnRight90, 80f, false)]
    [InlineData(EndCondition.TurnRight90, 81f, true)]
    [InlineData(EndCondition.TurnLeft90, -81f, true)]
    [InlineData(EndCondition.TurnLeft90, 81f, false)]
    [InlineData(EndCondition.TurnLeft40, -31f, true)]
    [InlineData(EndCondition.TurnLeft40, 31f, false)]
    [InlineData(EndCondition.TurnRight40, 31f, true)]
    public void TurnsAreMeasuredFromTheYawAtTheStartTheShortWayRound(EndCondition endCondition, float turn, bool ends)
    {
        scene.gyro.yaw = 350f;   // across 0: 350 + 31 reads 21
        var element = PlaybackScene.Element("turn", new VideoContent());
        element.endCondition = endCondition;
        var player = Play(element);
        ((HeldVideoContentPlayer)player.videoContentPlayer!).FinishPreparing();
        // Set after the start, when the reference yaw of 350 has been taken. A turn of 151 gives
        // 861, which reads 141; the plain difference is -209, the same as 151 the short way round.
        scene.gyro.yaw = (350f + turn + 360f) % 360f;
        scene.Run(0.3f);
        Assert.Equal(ends, scene.completions.Count == 1);
    }

    [Fact]
    public void EndConditionTimeHoldsTheTestButNotTheEndByCompletion()
    {
        var turning = PlaybackScene.Element("turn", new VideoContent());
        turning.endCondition = EndCondition.TurnRight90;
        turning.endConditionTime = 3;
        var player = Play(turning, "turn");
        ((HeldVideoContentPlayer)player.videoContentPlayer!).FinishPreparing();
        // The turn is far enough from here on, so only endConditionTime keeps the element open:
        // still playing at 2.5 s, ended by 3.5 s.
        scene.gyro.yaw = 100f;
        scene.Run(2.5f);
        Assert.Empty(scene.completions);
        scene.Run(1f);
        Assert.Single(scene.completions);

        var completing = PlaybackScene.Element("complete", new SpriteContent { sprite = "s", secondsToWait = 0.5f });
        // The same 3 s does not delay this one, whose sprite completes at 0.5 s; it has ended
        // within the 1 s run.
        completing.endConditionTime = 3;
        Play(completing, "complete");
        scene.Run(1f);
        Assert.Equal(2, scene.completions.Count);
    }

    [Fact]
    public void LookUpEndsWhenThePitchIsAboveFive()
    {
        var element = PlaybackScene.Element("up", new VideoContent());
        element.endCondition = EndCondition.LookUp;
        var player = Play(element);
        ((HeldVideoContentPlayer)player.videoContentPlayer!).FinishPreparing();
        // Exactly 5 is not enough; the pitch must exceed it.
        scene.gyro.pitch = 5f;
        scene.Run(0.3f);
        Assert.Empty(scene.completions);
        scene.gyro.pitch = 6f;
        scene.Run(0.2f);
        Assert.Single(scene.completions);
    }

    [Theory]
    [InlineData(10f, 4f)]   // silenced at its stop time
    [InlineData(2f, 2.1f)]  // ends by itself first; the stop at 4 s changes nothing
    public void ASoundEndsAtItsStopTimeOrAtItsOwnEnd(float clipSeconds, float endsAt)
    {
        scene.Clip("a", clipSeconds);
        var element = PlaybackScene.Element("audio", new AudioContent { audioClip = "a", stopTime = 4 });
        // The scene has already run a frame, so the clock is not at 0 and the start must be
        // subtracted.
        var start = Time.time;
        Play(element);
        scene.Run(6f);
        Assert.Single(scene.completions);
        // Taking what follows the @ as a number also requires that the completion carries no skip
        // note, which would not parse.
        float at = float.Parse(scene.completions[0].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture) - start;
        // The margins cover the 0.1 s frame and the rounding to one decimal: 3.85 to 4.25 s for
        // the stopped clip, 1.95 to 2.35 s for the one that runs out.
        Assert.InRange(at, endsAt - 0.15f, endsAt + 0.25f);
    }

    [Fact]
    public void BackgroundBedsOutliveTheirElementUntilAnEmptyBedStopsThemAll()
    {
        scene.Clip("bed1", 1f);
        scene.Clip("bed2", 1f);
        Play(PlaybackScene.Element("b1", new BackgroundAudioContent { audioClip = "bed1" }), "b1");
        Play(PlaybackScene.Element("b2", new BackgroundAudioContent { audioClip = "bed2" }), "b2");
        // Three times the length of the clips: beds that still play after this must be looping,
        // while both elements have long reported their end.
        scene.Run(3f);
        Assert.Equal(2, scene.completions.Count);
        // A copy is needed, because the shared list is emptied further down and the beds
        // themselves are still to be checked.
        var beds = StoryElementPlayer.backgroundAudioInstanceList.ToList();
        Assert.Equal(2, beds.Count);
        Assert.All(beds, b => Assert.True(b && b.IsPlaying()));

        Play(PlaybackScene.Element("stop", new BackgroundAudioContent { audioClip = "" }), "stop");
        Assert.All(beds, b => Assert.False(b));
        Assert.Empty(StoryElementPlayer.backgroundAudioInstanceList);
        Assert.Equal(1, scene.Lines("BACKGROUND AUDIO CONTENT: bed1"));
    }

    [Fact]
    public void MissingAssetsAreNamedOnceEachAndTheElementStillPlaysToItsEnd()
    {
        var element = PlaybackScene.Element("missing",
            new SpriteContent { sprite = "no-such-picture", audioClip = "no-such-sound", secondsToWait = 1 },
            new AudioContent { audioClip = "no-such-voice" });
        Play(element);
        // The sprite's own 1 s still decides the end, although neither its picture nor its sound
        // was found.
        scene.Run(2f);

        Assert.Single(scene.completions);
        Assert.Equal(1, scene.Lines("ASSET NOT FOUND: no-such-picture"));
        Assert.Equal(1, scene.Lines("ASSET NOT FOUND: no-such-sound"));
        Assert.Equal(1, scene.Lines("ASSET NOT FOUND: no-such-voice"));
        Assert.Equal(1, scene.Lines("PLAY SPRITE: : no-such-picture: "));
    }

    [Fact]
    public void WithoutASoundServiceSoundContentsAreNamedOnceEachAndEndAtOnce()
    {
        scene.Clip("voice", 10f);
        scene.Clip("bed", 10f);
        // The clips stay registered, so the lookup succeeds and only the missing service is
        // tested. Destroying the object removes the manager and its channels.
        Hollowmere.Engine.Core.EngineObject.Destroy(scene.audioManager.gameObject);
        Play(PlaybackScene.Element("mute", new AudioContent { audioClip = "voice" }, new BackgroundAudioContent { audioClip = "bed" }));
        // The clips last 10 s, so ending within 0.3 s shows that the contents did not wait for
        // them.
        scene.Run(0.3f);

        Assert.Single(scene.completions);
        Assert.Equal(1, scene.Lines("NO SOUND SERVICE FOR: AudioContent"));
        Assert.Equal(1, scene.Lines("NO SOUND SERVICE FOR: BackgroundAudioContent"));
    }

    [Fact]
    public void TheContentsStartBeforeTheSpecialEffects()
    {
        var element = PlaybackScene.Element("order", new SpriteContent { sprite = "s", secondsToWait = 1 });
        element.specialEffectList.Add(new SpecialEffect { name = "DisableRandomAudio" });
        Play(element);
        // Read without a single step: both lines are written inside Play, so their order in the
        // log is the order of the calls.
        var order = scene.log.lines.Where(l => l.Contains("PLAY SPRITE", StringComparison.Ordinal) || l.Contains("DISABLE RANDOM AUDIO", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, order.Count);
        Assert.StartsWith("PLAY SPRITE", order[0], StringComparison.Ordinal);
    }

    [Fact]
    public void PreloadHidesTheCrowsAndABedCountsAsCompleteTheMomentItStarts()
    {
        // Built by hand, without the manager, so the test calls Preload and Init itself and can
        // look at the state between them.
        var go = new GameObject("Player");
        var player = go.AddComponent<StoryElementPlayer>();
        var crows = new GameObject("Crows");
        crows.transform.SetParent(go.transform, false);
        crows.AddComponent<Effects.CrowsEffect>();
        scene.Clip("bed", 5f);
        var bed = new BackgroundAudioContent { audioClip = "bed" };
        var element = PlaybackScene.Element("crows", bed, new SpriteContent { sprite = "s", secondsToWait = 1 });

        // Preload finds the crows among the player's children, so they have to be attached before
        // it.
        player.Preload(element, null);
        Assert.False(crows.activeSelf);
        Assert.NotNull(player.crowsEffect);

        player.Init(element, null);
        Assert.True(bed.isStoryElementContentComplete);   // before its 0.01 s report
        // The sprite would hold the element for 1 s; nothing more is needed from it once the flag
        // has been read.
        player.Cancel();
    }

    [Fact]
    public void ContentsThatNeedNoPreparingReportPreloadOncePerContent()
    {
        var element = PlaybackScene.Element("two", new SpriteContent { sprite = "s" }, new AudioContent { audioClip = "a" });
        var reports = new List<StoryElement>();
        var player = UnityLikeClone();
        player.Preload(element, reports.Add);
        // Both reports arrive inside the Preload call, so a receiver must cope with more than one
        // for the same element.
        Assert.Equal(2, reports.Count);

        var video = PlaybackScene.Element("video-last", new SpriteContent { sprite = "s" }, new VideoContent());
        var held = UnityLikeClone();
        var heldReports = new List<StoryElement>();
        held.Preload(video, heldReports.Add);
        // The sprite needs no preparing, yet nothing is reported while the video beside it is
        // still held. Its FinishPreparing then gives a single report.
        Assert.Empty(heldReports);
        ((HeldVideoContentPlayer)held.videoContentPlayer!).FinishPreparing();
        Assert.Single(heldReports);
        Assert.True(held.isPreloadComplete);
    }

    [Fact]
    public void APlayedAgainElementKeepsItsContentFlagsAndEndsAtTheFirstCompletion()
    {
        var element = PlaybackScene.Element("again", new SpriteContent { sprite = "s", secondsToWait = 0.2f }, new SpriteContent { sprite = "t", secondsToWait = 5f, delay = 1 });
        // Puts the element in the state an earlier play leaves behind. The second sprite would end
        // only at 6 s, but its flag is already true, so the first completion at 0.2 s finds
        // everything complete and ends the element.
        foreach (var c in element.storyElementContentList) c.isStoryElementContentComplete = true;
        Play(element);
        scene.Run(0.5f);
        Assert.Single(scene.completions);
    }

    [Fact]
    public void ShutdownStopsOwnSoundsAndHidesTheActivePanelButLeavesSpriteAndMeshToTheDestroy()
    {
        scene.Clip("a", 10f);
        var element = PlaybackScene.Element("sounds", new AudioContent { audioClip = "a" });
        var player = Play(element);
        // Single also checks that exactly one sound was made for the one audio content.
        var sound = player.audioInstanceList.Single();
        // The sound hangs under its player, unlike a background bed, which outlives its element.
        Assert.Same(player.transform, sound.transform.parent);
        player.Cancel();
        // Gone as soon as Cancel returns, with 10 s of clip unplayed; Cancel also reports no
        // completion.
        Assert.False(sound);
        Assert.Empty(scene.completions);
        Assert.Equal(1, scene.Lines("CHECK DESTROY: ScreenStoryElementPlayer(Clone) (Hollowmere.Engine.Core.GameObject) "));
    }

    [Fact]
    public void APanelsCompletionEndsItsElementButNotOnceTheElementIsGone()
    {
        var go = new GameObject("TextMessagePanel");
        // Asleep while the components are added, so that the panel wakes with all of them in
        // place.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var panel = go.AddService<TextMessagePanel>();
        go.SetActive(true);   // wakes: hides itself

        var shown = Play(PlaybackScene.Element("text", new TextMessageContent { message = "m", holdTime = 1 }), "text");
        Assert.Same(panel, shown.activeInGamePanel);
        // Covers the 1 s hold and whatever the panel needs to appear and vanish.
        scene.Run(3f);
        Assert.Single(scene.completions);

        var cut = Play(PlaybackScene.Element("cut", new TextMessageContent { message = "m", holdTime = 1 }), "cut");
        scene.Run(0.2f);
        Assert.True(go.activeSelf);
        cut.Cancel();
        Assert.False(go.activeSelf);
        // The panel outlives the element and still holds its callback. Calling it by hand stands
        // for a report that arrives after the cancel, which must not end anything.
        var lateReport = panel.onTextMessageCompleteAction;
        Assert.NotNull(lateReport);
        lateReport!();
        scene.Run(3f);
        // Still the one completion of the first element.
        Assert.Single(scene.completions);
    }

    [Fact]
    public void UnlockingTheScreenPlacesTheElementAnewFromWhereTheCameraLooks()
    {
        var element = new StoryElement { name = "locked" };
        // The camera looks along +z from the origin, so 90 degrees to the right at a distance of 3
        // is (3, 0, 0).
        element.storyElementPoseList.Add(new WorldSpacePose { distanceFromCamera = 3, yawAroundCamera = 90 });
        element.storyElementContentList.Add(new VideoContent());
        var player = Play(element);
        ((HeldVideoContentPlayer)player.videoContentPlayer!).FinishPreparing();
        AssertNear(new Vector3(3, 0, 0), player.transform.position);

        player.OnLockScreen();
        scene.Run(0.2f);
        AssertNear(new Vector3(0, 0, 3), player.transform.position);   // held centred in the view

        // Facing -x, 90 degrees to the right is +z, so the new place equals the one held under the
        // lock; the flag checked below tells the two apart.
        scene.camera.transform.rotation = Rotations.Euler(0, -90, 0);   // now looking left (-x)
        player.OnUnlockScreen();
        Assert.False(player.worldSpacePosePlayer!.shouldLockScreenToCamera);
        AssertNear(new Vector3(0, 0, 3), player.transform.position);   // 90 degrees right of the new heading
        // Turning the camera back must not move the element. Placing it again from this heading
        // would give (3, 0, 0), so staying put shows the pose was taken once, at the unlock.
        scene.camera.transform.rotation = Quaternion.Identity;
        scene.Run(0.2f);
        AssertNear(new Vector3(0, 0, 3), player.transform.position);
    }

    /// <summary>
    /// Compares by distance, as rotations leave small float errors in the components.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(0.5f, 1)]   // due while the element plays
    [InlineData(3f, 0)]     // the element ends first
    public void AVibrationComesOnlyWhileItsElementPlaysAndFailureIsBackOnAtTheEnd(float vibrateTime, int vibrations)
    {
        var microphone = MicrophoneControls.instance;
        // Turns on the watch for a loud microphone, which the vibration is expected to suspend and
        // the end of the element to restore.
        scene.chapterController.EnableFailure();
        scene.Clip("long", 10f);
        var element = PlaybackScene.Element("buzz", new AudioContent { audioClip = "long" });
        element.shouldVibrate = true;
        element.vibrateTime = vibrateTime;
        // The counter is static and keeps the vibrations of earlier tests, so only the difference
        // counts.
        int before = Handheld.vibrationCount;

        var player = Play(element);
        scene.Run(1f);
        Assert.Equal(vibrations, Handheld.vibrationCount - before);
        Assert.Equal(vibrations == 1, microphone.didReachVolumeThreadhold);   // the watch is off from the vibration

        // Ends the element at 1 s: after the vibration due at 0.5 s, before the one due at 3 s.
        player.Cancel();
        Assert.False(microphone.didReachVolumeThreadhold);
        // Delegates are equal when target and method match, so this shows the chapter controller's
        // own handler is the one in place.
        Assert.True(Equals((Action)scene.chapterController.OnVolumeThresholdReached, microphone.onVolumeThresholdReached));
        // Runs on to 4 s, past the 3 s at which a vibration left pending would have come.
        scene.Run(3f);
        Assert.Equal(vibrations, Handheld.vibrationCount - before);
    }

    /// <summary>
    /// Clones the screen template without the manager, for tests that call Preload themselves. The
    /// template sleeps, so the clone must be woken before use.
    /// </summary>
    private StoryElementPlayer UnityLikeClone()
    {
        var clone = Hollowmere.Engine.Core.EngineObject.Instantiate(scene.screenTemplate, scene.screenTemplate.transform.parent);
        clone.gameObject.SetActive(true);
        return clone;
    }
}
