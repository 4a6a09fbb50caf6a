/*
 * Checks the torch effect against a simulated scene whose clock moves only when a test calls Run,
 * Frames or world.Step. xUnit builds a new instance of the class for each test, so each starts
 * with its own EffectsScene and disposes it afterwards. Results are read from three places: the
 * announcements sent to subscribers, the switches the device camera recorded, and the intensity of
 * the scene light. Tests that sample random timings call CancelAllTimers between samples, so that
 * steps left by one sample do not run in the next.
 */
using Effects;
using Story;

namespace Hollowmere.Game.Tests.effects;

public class LEDEffectTests : IDisposable
{
    private readonly EffectsScene scene = new();

    public void Dispose() => scene.Dispose();

    private LEDEffect led => scene.ledEffect;

    [Fact]
    public void SwitchingDrivesTheDeviceTheLightAndTheSubscribersOnlyOnChange()
    {
        Assert.Equal(0f, scene.torchLight.intensity);
        led.EnableFlashTorch(true);
        // The repeated call must change nothing: the one-element lists below would hold two
        // entries if it reached the subscribers or the device.
        led.EnableFlashTorch(true);
        Assert.Equal(20f, scene.torchLight.intensity);
        Assert.Equal(new[] { true }, scene.announcements);
        Assert.Equal(new[] { true }, scene.deviceCamera.torchSwitches);
        led.EnableFlashTorch(false);
        Assert.Equal(0f, scene.torchLight.intensity);
        Assert.Equal(new[] { true, false }, scene.announcements);
    }

    [Fact]
    public void ATorchSwitchedOnBeforeTheCameraIsKnownShinesOnceItIs()
    {
        // Without the first second the device camera is not yet known, so the request has no
        // device to go to. Running 1.1 s passes that point, and the remembered state reaches the
        // device as a single true.
        using var fresh = new EffectsScene(runFirstSecond: false);
        fresh.ledEffect.TurnLightOn(false);
        Assert.Empty(fresh.deviceCamera.torchSwitches);
        fresh.Run(1.1f);
        Assert.Equal(new[] { true }, fresh.deviceCamera.torchSwitches);
    }

    [Fact]
    public void TheDeviceCallIsKeptOutOfTheLogAndLoggingComesBackEvenWhenItFails()
    {
        scene.deviceCamera.logsWhenSwitched = true;
        led.EnableFlashTorch(true);
        // The device logs while it switches, so zero lines means logging was off during the call.
        // Debug.logEnabled is static: left off, it would silence whatever runs next.
        Assert.Equal(0, scene.Lines("TORCH CHATTER"));
        Assert.True(Debug.logEnabled);
        scene.deviceCamera.throwsWhenSwitched = true;
        led.EnableFlashTorch(false);
        Assert.True(Debug.logEnabled);
        // The device's exception does not escape, and the state and the announcement still follow
        // the request.
        Assert.False(led.isFlashTorchLightOn);
        Assert.Equal(new[] { true, false }, scene.announcements);
    }

    [Fact]
    public void VideoFlickerBlinksALitTorchAndOnlyAnnouncesADarkOne()
    {
        led.PlayVideoFlicker();
        // The torch is dark here, so false is announced although nothing changed, and the device
        // is not called.
        Assert.Equal(new[] { false }, scene.announcements);
        Assert.Empty(scene.deviceCamera.torchSwitches);

        led.EnableFlashTorch(true);
        scene.announcements.Clear();
        led.PlayVideoFlicker();
        Assert.Equal(new[] { false }, scene.announcements);
        // The lit torch went off within the call itself; one frame of 0.1 s is enough to bring it
        // back.
        scene.Frames(1);
        Assert.Equal(new[] { false, true }, scene.announcements);
    }

    [Fact]
    public void StrobeOfHalfASecondGivesTenFlashesThenANewWait()
    {
        led.EnableFlashTorch(true);
        scene.announcements.Clear();
        led.Strobe(0.5f);
        Assert.Equal(10, led.strobeCount);
        // Frames of exactly one half flash make every step count.
        for (int i = 0; i < 30; i++) scene.world.Step(LEDEffect.singleStrobeTime);
        // Ten flashes are two switches each, hence 20 announcements; the 30 steps leave ten to
        // spare. Even indexes are off and odd ones on, so index 19 leaves the torch lit.
        Assert.Equal(20, scene.announcements.Count);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i % 2 == 1), scene.announcements);
        Assert.Equal(0, led.strobeCount);
        Assert.True(led.isFlashTorchLightOn);
        led.CancelAllTimers();
        Assert.Equal(0, scene.timer.pendingCount);   // the new wait was the only step left
    }

    [Fact]
    public void AmbientCycleActsUpWithinTenToTwentySecondsAndComesBackOn()
    {
        led.TurnLightOn(false);
        scene.announcements.Clear();
        // 9.9 s stays just under the shortest wait of 10 s. The further 25 s reach 34.9 s, past
        // the longest wait of 20 s plus a flicker's 1.5 s, so a switch-off must have come.
        scene.Run(9.9f);
        Assert.Empty(scene.announcements);
        scene.Run(25f);
        Assert.Contains(false, scene.announcements);
        // The list was cleared while the torch was lit, so it starts with an off and alternates.
        // Off, on, off with the torch now dark gives 1 on = 2 offs - 1; when lit, both counts are
        // equal.
        Assert.Equal(scene.announcements.Count(on => on), scene.announcements.Count(on => !on) - (led.isFlashTorchLightOn ? 0 : 1));
    }

    [Fact]
    public void TheCycleWaitsTenToTwentySecondsBeforeActingUp()
    {
        // The first switch-off comes after the wait plus a strobe's 0.05 s or a flicker's 0.2 to 1.5 s.
        var firstOff = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            // Each sample needs a dark torch and no pending steps, so that TurnLightOn starts a
            // new wait. The loop's 30 s cap turns a cycle that does not act into a failed range
            // instead of an endless loop.
            led.CancelAllTimers();
            led.EnableFlashTorch(false);
            led.TurnLightOn(false);
            float start = scene.world.time;
            while (led.isFlashTorchLightOn && scene.world.time - start < 30f) scene.Frames(1);
            firstOff.Add(scene.world.time - start);
        }
        // The earliest switch-off is 10 + 0.05 s; the latest is 20 + 1.5 s plus one frame of 0.1
        // s, which gives 21.6. The inner bounds, 11 and 17, rely on 100 samples spreading over the
        // range.
        Assert.InRange(firstOff.Min(), 10f, 11f);
        Assert.InRange(firstOff.Max(), 17f, 21.6f);
    }

    [Fact]
    public void TheCycleStrobesFourTimesInTenForHalfASecondToOneAndAHalf()
    {
        led.EnableFlashTorch(true);
        int strobes = 0;
        var flashes = new List<int>();
        for (int i = 0; i < 2000; i++)
        {
            // Setting the count to zero by hand makes a non-zero value afterwards proof that this
            // very call chose a strobe. The clock stands still in the loop, so no scheduled step
            // can alter the count.
            led.strobeCount = 0;
            led.OnStartNextEffect();
            if (led.strobeCount == 0) continue;
            strobes++;
            flashes.Add(led.strobeCount);
        }
        led.CancelAllTimers();
        // For a chance of 0.4 over 2000 draws the standard deviation is about 0.011, so a margin
        // of 0.04 rarely fails by luck. At 10 flashes per half second, 0.5 s gives 10 flashes and
        // 1.5 s gives 30.
        Assert.InRange(strobes / 2000f, 0.36f, 0.44f);
        Assert.InRange(flashes.Min(), 10, 11);
        Assert.InRange(flashes.Max(), 28, 30);
    }

    [Fact]
    public void AFlickerLeavesTheTorchOffForHalfASecondToTwo()
    {
        var dark = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            led.CancelAllTimers();
            led.EnableFlashTorch(true);
            // Calling the step directly skips the cycle's wait. Time is measured in steps of 0.02
            // s, so a darkness of 2 s may read as 2.02.
            led.OnFlickerOff();
            float start = scene.world.time;
            while (!led.isFlashTorchLightOn && scene.world.time - start < 5f) scene.world.Step(0.02f);
            dark.Add(scene.world.time - start);
        }
        led.CancelAllTimers();
        Assert.InRange(dark.Min(), 0.5f, 0.6f);
        Assert.InRange(dark.Max(), 1.9f, 2.02f);
    }

    [Fact]
    public void LedEventsTakeTheTorchOverAndReturnItToTheCycle()
    {
        led.TurnLightOn(false);
        led.StartLEDEvents();
        led.PlayLEDEvent(new LEDEvent { ledEventType = LEDEventType.Off });
        led.PlayLEDEvent(new LEDEvent { ledEventType = LEDEventType.On, triggerTime = 2, time = 5 });
        led.PlayLEDEvent(new LEDEvent { ledEventType = LEDEventType.Off, triggerTime = 3 });
        // Only the event without a triggerTime has acted; the other two wait for 2 s and 3 s.
        Assert.Equal(1, scene.Lines("EVENT LIGHT OFF"));
        Assert.False(led.isFlashTorchLightOn);
        Assert.True(led.playingLedEffect);

        led.StartLEDEvents();   // does not cancel the events already scheduled
        scene.Run(2.05f);
        Assert.Equal(1, scene.Lines("EVENT LIGHT ON"));
        Assert.True(led.isFlashTorchLightOn);
        scene.Run(1f);
        Assert.Equal(2, scene.Lines("EVENT LIGHT OFF"));
        Assert.False(led.isFlashTorchLightOn);

        // The second StartLEDEvents cancelled the hold's end with the ambient steps.
        scene.Run(3f);
        Assert.True(led.playingLedEffect);

        led.PlayLEDEvent(new LEDEvent { ledEventType = LEDEventType.Off, time = 5 });
        scene.Run(4.8f);
        Assert.True(led.playingLedEffect);
        scene.Run(0.3f);   // the hold ends at 5 s: the torch is on and the cycle runs again
        Assert.False(led.playingLedEffect);
        Assert.True(led.isFlashTorchLightOn);
    }

    [Fact]
    public void HoldWithoutTimeLastsUntilTheNextElementAndStartingWithoutHoldDoesNothing()
    {
        led.OnStartStoryElement();
        // Handing the torch back to the cycle would light it and schedule a wait, so a dark torch
        // and an empty timer show that nothing was handed back.
        Assert.False(led.isFlashTorchLightOn);
        Assert.Equal(0, scene.timer.pendingCount);

        led.PlayLEDEvent(new LEDEvent { ledEventType = LEDEventType.Flickering });
        Assert.Equal(1, scene.Lines("EVENT LIGHT STROBE"));
        // At 10 flashes per half second, 20000 flashes last 1000 s, so the 30 s below cannot use
        // them up and it is the next element that ends the hold.
        Assert.Equal(20000, led.strobeCount);
        scene.Run(30);
        Assert.True(led.playingLedEffect);
        led.OnStartStoryElement();
        Assert.False(led.playingLedEffect);
        Assert.True(led.isFlashTorchLightOn);
    }

    [Fact]
    public void TheScreenHearsEverySwitchOnceItHasSetAMode()
    {
        scene.screenEffect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.ScanLines, false);
        // The subscription is made when a mode is set, so the screen is looked up among the
        // delegate's targets after that call.
        Assert.Contains(led.onTorchStateChangedDelegate!.GetInvocationList(), d => ReferenceEquals(d.Target, scene.screenEffect));
    }
}
