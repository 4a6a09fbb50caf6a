/*
 * Checks the chapter controller in a running playback scene: the repeating battery drain sound,
 * the random audio switch and the list of loudness subscribers. The tests call the controller
 * directly, let the scene's clock run and read the result from the world's objects, the timer's
 * pending count or the log. xUnit makes a new instance for each test, so each starts with a scene
 * of its own.
 */
namespace Hollowmere.Game.Tests.playback;

public class ChapterControllerOperationsTests : IDisposable
{
    private readonly PlaybackScene scene = new();

    public void Dispose() => scene.Dispose();

    private int DrainSounds() => scene.world.Objects.Count(o => o.name == "EffectsAudioInstance(Clone)");

    [Fact]
    public void BatteryDrainRepeatsEveryTenSecondsOnceHoweverOftenStartedUntilStopped()
    {
        var controller = scene.chapterController;
        controller.batteryDrainAudioClip = AudioClip.Silent("drain", 60f);
        scene.Run(1.1f);   // the camera image has started: the scene's own timers are done
        int pending = scene.timer.pendingCount;
        controller.StartBatteryDrain();
        controller.StartBatteryDrain();
        // The second start plays its sound at once but leaves a single repeat pending: two sounds,
        // one timer.
        Assert.Equal(pending + 1, scene.timer.pendingCount);
        Assert.Equal(2, DrainSounds());

        // Just past one ten-second period: 2 + 1 = 3 sounds, all still there because the clip
        // lasts 60 seconds.
        scene.Run(10.05f);
        Assert.Equal(3, DrainSounds());
        controller.StopBatteryDrain();
        Assert.Equal(pending, scene.timer.pendingCount);
        scene.Run(20f);
        Assert.Equal(3, DrainSounds());   // the sounds already playing play on
    }

    [Fact]
    public void RandomAudioSwitchesAreLogged()
    {
        var controller = scene.chapterController;
        controller.DisableRandomAudio();
        Assert.True(controller.disableRandomAudio);
        controller.EnableRandomAudio();
        Assert.False(controller.disableRandomAudio);
        Assert.Equal(["******************* DISABLE RANDOM AUDIO", "******************* ENABLE RANDOM AUDIO"],
            scene.log.lines.Where(l => l.Contains("RANDOM AUDIO", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheLoudnessWatchTellsEverySubscriberInOrder()
    {
        var heard = new List<int>();
        scene.chapterController.onVolumeThresholdReachedDelegate.Add(() => heard.Add(1));
        scene.chapterController.onVolumeThresholdReachedDelegate.Add(() => heard.Add(2));
        scene.chapterController.OnVolumeThresholdReached();
        Assert.Equal([1, 2], heard);
    }
}
