/*
 * Checks how StoryElementPlayer turns the effect names of a story element into actions, and what
 * becomes of them when the element ends. A test builds an element, wraps it in a player, calls
 * ActivateSpecialEffect and steps the scene; delayed effects wait in the shared timer meanwhile.
 * The element then ends through Shutdown or Cancel, or a lock or unlock event arrives. The results
 * are read from the scene's shared effects, which outlive the player, and from the timer's pending
 * count.
 */
using Effects;
using Story;
using Util;
using static Hollowmere.Game.Tests.effects.EffectsScene;

namespace Hollowmere.Game.Tests.effects;

public class EffectDispatchTests : IDisposable
{
    private readonly EffectsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Gives a delegate as "Type.Method", using the target's runtime type, so the table can compare
    /// actions as text. Null stays null and stands for no action. The target must exist: a delegate
    /// to a static method would throw here.
    /// </summary>
    private static string? Describe(Delegate? d) => d is null ? null : d.Target!.GetType().Name + "." + d.Method.Name;

    /// <summary>
    /// The columns are the name, its start action, whether deactivation cancels a pending start,
    /// and the action that undoes it. Names can share a start yet end differently: Ash and StartAsh
    /// both call AshEffect.Activate and both cancel, but only Ash is hidden at the end. StopAsh
    /// does not cancel, so a pending stop outlives its element. Matching is case-sensitive, so
    /// "ash" gives nothing, like the empty and null names.
    /// </summary>
    [Theory]
    [InlineData("DisableRandomAudio", "ChapterController.DisableRandomAudio", false, null)]
    [InlineData("EnableRandomAudio", "ChapterController.EnableRandomAudio", false, null)]
    [InlineData("FadeWhiteIn", "ScreenEffect.FadeWhiteIn", true, null)]
    [InlineData("FadeWhiteOut", "ScreenEffect.FadeWhiteOut", false, null)]
    [InlineData("Earthquake", "EarthquakeEffect.Activate", true, "EarthquakeEffect.Deactivate")]
    [InlineData("Dust", "DustEffect.Activate", true, "DustEffect.Deactivate")]
    [InlineData("Snow", "SnowEffect.Activate", true, "SnowEffect.Deactivate")]
    [InlineData("Ash", "AshEffect.Activate", true, "AshEffect.Deactivate")]
    [InlineData("StartAsh", "AshEffect.Activate", true, null)]
    [InlineData("StopAsh", "AshEffect.Deactivate", false, null)]
    [InlineData("Flies", "FliesEffect.Activate", true, "FliesEffect.Deactivate")]
    [InlineData("Embers", "EmbersEffect.Activate", true, "EmbersEffect.Deactivate")]
    [InlineData("StartEmbers", "EmbersEffect.Activate", true, null)]
    [InlineData("StopEmbers", "EmbersEffect.Deactivate", false, null)]
    [InlineData("Flame", null, false, null)]
    [InlineData("Crows", "CrowsEffect.Activate", true, "CrowsEffect.Deactivate")]
    [InlineData("CutBackgroundAudio", "BackgroundAudioCut.ActivateCutBackgroundAudio", true, "BackgroundAudioCut.DeactivateCutBackgroundAudio")]
    [InlineData("StopBackgroundAudio", "BackgroundAudioCut.ActivateCutBackgroundAudio", false, null)]
    [InlineData("StartBackgroundAudio", "BackgroundAudioCut.DeactivateCutBackgroundAudio", false, null)]
    [InlineData("StartBatteryDrain", "ChapterController.StartBatteryDrain", false, null)]
    [InlineData("StartScreenWarp", "ScreenEffect.StartScreenWarp", false, null)]
    [InlineData("StopScreenWarp", "ScreenEffect.StopScreenWarp", false, null)]
    [InlineData("CutToBlack", "ScreenEffect.CutToBlack", false, null)]
    [InlineData("ReturnFromBlack", "ScreenEffect.ReturnFromBlack", false, null)]
    [InlineData("ash", null, false, null)]
    [InlineData("", null, false, null)]
    [InlineData(null, null, false, null)]
    public void NameTableGivesTheStartTheCancelAndTheDeactivation(string? name, string? start, bool cancels, string? deactivate)
    {
        // The crows hang on the player, not on the scene, so the Crows row needs a player built
        // with them.
        var player = scene.Player(Element(), withCrows: true);
        Assert.Equal(start, Describe(player.GetActivateAction(name)));
        Assert.Equal(cancels, StoryElementPlayer.CancelsOnDeactivation(name));
        Assert.Equal(deactivate, Describe(player.GetDeactivateAction(name)));
    }

    /// <summary>
    /// Ash due at 5 s is cancelled by the shutdown at 2 s. Running on to 7 s shows that the entry
    /// is really gone, not just uncounted.
    /// </summary>
    [Fact]
    public void DelayedAshOfAnElementThatEndsFirstIsNeverShown()
    {
        var player = scene.Player(Element(Effect("Ash", startTime: 5)));
        player.ActivateSpecialEffect();
        Assert.Equal(1, scene.timer.pendingCount);
        scene.Run(2);
        player.Shutdown();
        Assert.Equal(0, scene.timer.pendingCount);
        scene.Run(5);
        Assert.False(scene.ash.gameObject.activeSelf);
    }

    /// <summary>
    /// CutToBlack is not cancelled on deactivation, so its timer entry survives the shutdown at 2
    /// s. It is still absent at 4.85 s and has happened by 5.15 s, when the camera image is black
    /// too.
    /// </summary>
    [Fact]
    public void DelayedCutToBlackOutlivesItsElement()
    {
        var player = scene.Player(Element(Effect("CutToBlack", startTime: 5)));
        player.ActivateSpecialEffect();
        scene.Run(2);
        player.Shutdown();
        scene.Run(2.85f);
        Assert.False(scene.screenEffect.cutToBlack);
        scene.Run(0.3f);
        Assert.True(scene.screenEffect.cutToBlack);
        Assert.Equal(new Color(0, 0, 0, 0), scene.cameraImage.color);
    }

    /// <summary>
    /// StartAsh has no deactivation, so the shutdown at 2 s leaves the ash visible. The pending
    /// StopAsh is not cancelled either and hides it between 3.85 s and 4.15 s.
    /// </summary>
    [Fact]
    public void StartAshAtOnceAndStopAshLaterSurviveTheElementsEnd()
    {
        var player = scene.Player(Element(Effect("StartAsh"), Effect("StopAsh", startTime: 4)));
        player.ActivateSpecialEffect();
        Assert.True(scene.ash.gameObject.activeSelf);
        scene.Run(2);
        player.Shutdown();
        Assert.True(scene.ash.gameObject.activeSelf);   // the end does nothing else to the ash
        scene.Run(1.85f);
        Assert.True(scene.ash.gameObject.activeSelf);
        scene.Run(0.3f);
        Assert.False(scene.ash.gameObject.activeSelf);
    }

    /// <summary>
    /// Both names resolve to the same method on the same object, which the timer treats as one
    /// entry. The ash is therefore still hidden at 4.85 s, well past the 2 s of the first effect,
    /// and appears by 5.15 s.
    /// </summary>
    [Fact]
    public void AshAndStartAshShareOnePendingStartWithTheLaterDelay()
    {
        var player = scene.Player(Element(Effect("Ash", startTime: 2), Effect("StartAsh", startTime: 5)));
        player.ActivateSpecialEffect();
        Assert.Equal(1, scene.timer.pendingCount);
        scene.Run(4.85f);
        Assert.False(scene.ash.gameObject.activeSelf);
        scene.Run(0.3f);
        Assert.True(scene.ash.gameObject.activeSelf);
    }

    [Fact]
    public void EarthquakeStopsWhenTheScreenLocksAndShutdownStopsItAgain()
    {
        var player = scene.Player(Element(Effect("Earthquake", deactivateEvent: DeactivateEvent.LockCamera)));
        player.ActivateSpecialEffect();
        scene.Run(1);
        Assert.True(scene.earthquake.isActive);
        // Only the event named by the effect stops it: the unlock leaves the quake running and the
        // lock begins its fade out.
        player.OnUnlockScreen();
        Assert.True(scene.earthquake.fadeIn);
        player.OnLockScreen();
        Assert.False(scene.earthquake.fadeIn);

        scene.earthquake.Activate();   // someone else shakes again; the end of the element stops it
        player.Shutdown();
        Assert.False(scene.earthquake.fadeIn);
    }

    /// <summary>
    /// The lock ends only the snow, whose event it matches. The dust waits for an unlock, and
    /// Shutdown ends it regardless of the event, destroying its spawned copy as well.
    /// </summary>
    [Fact]
    public void EffectWaitingForAnUnlockThatNeverComesRunsUntilTheEnd()
    {
        var player = scene.Player(Element(Effect("Dust", deactivateEvent: DeactivateEvent.UnlockCamera), Effect("Snow", deactivateEvent: DeactivateEvent.LockCamera)));
        player.ActivateSpecialEffect();
        player.OnLockScreen();
        Assert.True(scene.dust.gameObject.activeSelf);
        Assert.False(scene.snow.gameObject.activeSelf);
        player.Shutdown();
        Assert.False(scene.dust.gameObject.activeSelf);
        Assert.False(scene.dust.dust);
    }

    /// <summary>
    /// The lock at 1 s comes before the start at 3 s, so it has to remove the pending start;
    /// otherwise the flies would appear after the lock with that event already spent.
    /// </summary>
    [Fact]
    public void LockingBeforeADelayedStartCancelsIt()
    {
        var player = scene.Player(Element(Effect("Flies", startTime: 3, deactivateEvent: DeactivateEvent.LockCamera)));
        player.ActivateSpecialEffect();
        scene.Run(1);
        player.OnLockScreen();
        scene.Run(3);
        Assert.False(scene.flies.gameObject.activeSelf);
    }

    [Fact]
    public void CutBackgroundAudioPausesTheBedForTheElementOnly()
    {
        var bed = scene.StartBed();
        var player = scene.Player(Element(Effect("CutBackgroundAudio")));
        player.ActivateSpecialEffect();
        Assert.False(bed.IsPlaying());
        player.Shutdown();
        Assert.True(bed.IsPlaying());
    }

    /// <summary>
    /// The stop is due at 3 s and the start at 6 s, while both players are shut down at 1 s. The
    /// bed is paused by 3.2 s and plays again by 6.2 s, so neither action may depend on its player
    /// still existing.
    /// </summary>
    [Fact]
    public void PendingStopAndStartOfTheBedRunAfterTheirPlayerIsGoneAndKeepTheirIdentity()
    {
        var bed = scene.StartBed();
        var stopper = scene.Player(Element(Effect("StopBackgroundAudio", startTime: 3)));
        // Taken before the shutdown because it is needed later as the target of a cancel request.
        var stopperHelper = stopper.backgroundAudioCutHelper;
        stopper.ActivateSpecialEffect();
        var starter = scene.Player(Element(Effect("StartBackgroundAudio", startTime: 6)));
        starter.ActivateSpecialEffect();
        scene.Run(1);
        stopper.Shutdown();
        starter.Shutdown();
        Assert.False(stopper);
        Assert.Equal(2, scene.timer.pendingCount);

        scene.Run(2.2f);
        Assert.False(bed.IsPlaying());
        Assert.Equal(1, scene.timer.pendingCount);
        scene.Run(3);
        Assert.True(bed.IsPlaying());
        Assert.Equal(0, scene.timer.pendingOnDestroyedTargets);

        // The identity for cancelling stays (that player's helper, pause).
        int pending = scene.timer.pendingCount;
        // A timer entry is identified by target and method together. Asking twice through one
        // player leaves a single entry. Cancelling with the earlier player's helper removes
        // nothing, although the method is the same; cancelling with this player's own helper
        // removes it.
        var again = scene.Player(Element(Effect("StopBackgroundAudio", startTime: 3)));
        again.ActivateSpecialEffect();
        again.ActivateSpecialEffect();
        Assert.Equal(pending + 1, scene.timer.pendingCount);
        scene.timer.CancelTimer(stopperHelper.ActivateCutBackgroundAudio);
        Assert.Equal(pending + 1, scene.timer.pendingCount);
        scene.timer.CancelTimer(again.backgroundAudioCutHelper.ActivateCutBackgroundAudio);
        Assert.Equal(pending, scene.timer.pendingCount);
    }

    /// <summary>
    /// A name without an action must not reach the timer, even with a delay such as Flame's 1 s,
    /// and must not log an error at the start, the lock or the end.
    /// </summary>
    [Fact]
    public void FlameUnknownAndEmptyNamesDoNothingEitherWay()
    {
        var player = scene.Player(Element(Effect("Flame", startTime: 1), Effect("Lightning"), Effect(""), new SpecialEffect()));
        player.ActivateSpecialEffect();
        Assert.Equal(0, scene.timer.pendingCount);
        player.OnLockScreen();
        player.Shutdown();
        Assert.Equal(0, scene.timer.pendingCount);
        Assert.Equal(0, scene.log.entries.Count(e => e.level == LogLevel.Error));
    }

    [Fact]
    public void CrowsAddAFlockPerActivationAndHideAtTheEnd()
    {
        var player = scene.Player(Element(Effect("Crows"), Effect("Crows", startTime: 1)), withCrows: true);
        var crows = player.crowsEffect!;
        player.ActivateSpecialEffect();
        Assert.True(crows.gameObject.activeSelf);
        Assert.Equal(1, crows.transform.childCount);
        // The second effect, due at 1 s, adds another flock beside the first. Deactivation then
        // hides the parent and keeps both children.
        scene.Run(1.2f);
        Assert.Equal(2, crows.transform.childCount);
        player.DeactivateSpecialEffect(DeactivateEvent.Default);
        Assert.False(crows.gameObject.activeSelf);
        Assert.Equal(2, crows.transform.childCount);
    }

    /// <summary>
    /// The earthquake is shared by all players, so cancelling one that never started its effect
    /// still fades out the quake another player began. Code that discards a preloaded element has
    /// to expect this.
    /// </summary>
    [Fact]
    public void CancellingAnElementThatWasOnlyPreloadedStillStopsTheSharedEffects()
    {
        var current = scene.Player(Element(Effect("Earthquake")));
        current.ActivateSpecialEffect();
        scene.Run(1);
        var preloaded = scene.Player(Element(Effect("Earthquake")));
        preloaded.Cancel();
        Assert.False(scene.earthquake.fadeIn);
    }

    [Fact]
    public void TheStartOfAnElementEndsTheTorchHoldThenPlaysItsOwnEventsInOrder()
    {
        var led = scene.ledEffect;
        led.PlayLEDEvent(new LEDEvent { ledEventType = LEDEventType.Off });   // an earlier element's hold
        Assert.False(led.isFlashTorchLightOn);
        var plain = scene.Player(Element());
        plain.Init(plain.storyElement!, null);
        Assert.True(led.isFlashTorchLightOn);

        var element = Element();
        // The torch goes off at once with a hold of 2 s, on at 1 s and off again at 1.5 s. The
        // checks fall at 1.05 s, 1.55 s and 2.05 s, each just after a change.
        element.ledEventList.Add(new LEDEvent { ledEventType = LEDEventType.Off, time = 2 });
        element.ledEventList.Add(new LEDEvent { ledEventType = LEDEventType.On, triggerTime = 1 });
        element.ledEventList.Add(new LEDEvent { ledEventType = LEDEventType.Off, triggerTime = 1.5f });
        var player = scene.Player(element);
        player.Init(element, null);
        Assert.False(led.isFlashTorchLightOn);
        scene.Run(1.05f);
        Assert.True(led.isFlashTorchLightOn);
        scene.Run(0.5f);
        Assert.False(led.isFlashTorchLightOn);
        // The first event's hold ends at 2 s although its element ended long before.
        scene.Run(0.5f);
        Assert.True(led.isFlashTorchLightOn);
        Assert.False(player);
    }

    [Fact]
    public void VibrationStopsTheMicrophoneWatchAndBuzzesOnceWithAShake()
    {
        var microphone = Controls.MicrophoneControls.instance;
        scene.chapterController.EnableFailure();   // the loudness watch is on and recording
        Assert.True(microphone.isMicrophoneRecording);
        Assert.False(microphone.didReachVolumeThreadhold);
        int before = Handheld.vibrationCount;
        var player = scene.Player(Element());
        player.OnVibrate();
        Assert.False(microphone.isMicrophoneRecording);
        Assert.True(microphone.didReachVolumeThreadhold);   // disarmed: the buzz cannot crack the screen
        Assert.Equal(before + 1, Handheld.vibrationCount);
        Assert.True(scene.shake.isShaking);
        // One second is longer than the shake, which must end by itself and return the offset to
        // exactly 0.
        scene.Run(1);
        Assert.False(scene.shake.isShaking);
        Assert.Equal(0f, scene.offset.GetFloat(ScreenEffect.OffsetXProperty));
    }
}
