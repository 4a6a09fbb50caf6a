/*
 * Tests MicrophoneControls against a virtual microphone, with a fake headset detector, settings
 * held in memory and a log the tests can read. A test arms a watch with LookForVolumeThreshold,
 * queues sound on the device, then steps the world so the samples reach the recording loop and are
 * measured; Fire counts the callbacks. The level is the square of the peak amplitude, so 0.5 reads
 * as 0.25. Microphone, Headset, Settings and Debug are static, so the constructor installs the
 * fakes before it creates the controls.
 */
using Controls;

namespace Hollowmere.Game.Tests.controls;

/// <summary>Answers the headset question as a test says, or fails as a missing sound server does.</summary>
public sealed class FakeHeadsetDetector : IHeadsetDetector
{
    public bool connected = true;
    public bool fail;
    public int queries;

    public bool IsHeadsetConnected()
    {
        // Counted before the throw, so a query that fails still shows in the count.
        queries++;
        if (fail) throw new HeadsetDetectionException("sound server not running");
        return connected;
    }
}

/// <summary>
/// A virtual microphone at 1000 Hz (a 2000-sample loop), stepped 0.25 s a frame, so each frame
/// records 250 samples and the loop wraps every 8 frames.
/// </summary>
public class MicrophoneControlsTests : IDisposable
{
    private const float Frame = 0.25f;
    private readonly World world = new(new ManualClock(Frame));
    private readonly VirtualMicrophoneDevice mic = new() { minFrequency = 1000, maxFrequency = 1000 };
    private readonly FakeHeadsetDetector headset = new();
    private readonly MicrophoneControls controls;
    private readonly MemoryLogSink log = new();
    private int fired;

    public MicrophoneControlsTests()
    {
        // A fresh store leaves the headset setting unset at the start of each test, which the ""
        // case below relies on.
        Settings.Use(new MemorySettingsStore());
        Debug.SetSinks(log);
        Microphone.Use(mic);
        Headset.detector = headset;
        controls = new GameObject("MicrophoneControls").AddService<MicrophoneControls>();
    }

    public void Dispose()
    {
        // The controls are destroyed while the virtual device is still installed; only then are
        // the device, detector and log sink replaced.
        world.DestroyAll();
        Microphone.Use(new NoMicrophoneDevice());
        Headset.detector = null;
        Debug.SetSinks(new ConsoleLogSink());
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) world.Step(Frame); }
    private void Fire() => fired++;

    [Fact]
    public void RecordsTheFirstMicrophoneIntoATwoSecondLoop()
    {
        // Inserted ahead of the names already there, so the assert on deviceName shows that the
        // first in the list is taken.
        mic.names.Insert(0, "USB Headset Mic");
        controls.LookForVolumeThreshold(0.4f, Fire);
        Assert.Same(controls, MicrophoneControls.instance);
        Assert.True(controls.isMicrophoneRecording);
        Assert.Equal("USB Headset Mic", controls.deviceName);
        Assert.Equal(2000, controls.waveData.Length);
        Assert.Equal(2000, controls.recordingAudioClip!.samples);
        Assert.Equal(1000, controls.recordingAudioClip.frequency);
        Frames(3);
        Assert.Equal(750, Microphone.GetPosition(controls.deviceName));
    }

    [Fact]
    public void DeviceThatTakesAnyRateRecordsAt48000()
    {
        // Zero for both limits stands for a device that takes any rate. Two seconds at 48000 Hz
        // make the 96000 samples.
        mic.minFrequency = mic.maxFrequency = 0;
        controls.StartRecording();
        Assert.Equal(96000, controls.waveData.Length);
        Assert.Equal(48000, controls.recordingAudioClip!.frequency);
        Assert.Equal(96000, controls.recordingAudioClip.samples);
    }

    /// <summary>
    /// Amplitudes are squared before the comparison: 0.63 gives 0.3969 and stays below 0.4, while
    /// 0.64 gives 0.4096 and fires.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0)]      // level equal to the threshold: no
    [InlineData(0.5f, 0.2499f, 1)]    // just above it: once
    [InlineData(0.63f, 0.4f, 0)]      // 0.3969 stays under the loudness failure
    [InlineData(0.64f, 0.4f, 1)]
    public void ThresholdFiresOnceOnlyWhenTheLevelIsStrictlyAbove(float amplitude, float threshold, int expected)
    {
        Settings.SetString(Headset.SettingKey, "yes");
        controls.LookForVolumeThreshold(threshold, Fire);
        Frames(1);
        mic.FeedLevel(amplitude, 100);
        // Twelve frames are 3 s. The loud samples are measured on many of them, so a count of 1
        // shows that the watch is spent once it fires.
        Frames(12); // the loud samples stay in the buffer for 2 s, then the loop overwrites them
        Assert.Equal(expected, fired);
        Assert.True(controls.isMicrophoneRecording);
    }

    [Fact]
    public void StoppedWatchNeverFiresEvenWhenRecordingStartsAgain()
    {
        Settings.SetString(Headset.SettingKey, "yes");
        controls.LookForVolumeThreshold(0.4f, Fire);
        Frames(1);
        // Ends both the recording and the watch. The later sound has a level of 0.81, over the old
        // threshold, yet calls nothing.
        controls.StopLookingForVolumeThreshold();
        Assert.False(controls.isMicrophoneRecording);
        Assert.Null(controls.deviceName);
        Assert.False(Microphone.IsRecording(null));

        controls.StartRecording();
        mic.FeedLevel(0.9f, 500);
        Frames(6);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void StopMicrophoneLeavesAnArmedWatchThatFiresAfterTheNextStart()
    {
        Settings.SetString(Headset.SettingKey, "yes");
        controls.LookForVolumeThreshold(0.4f, Fire);
        // Unlike StopLookingForVolumeThreshold, this ends only the recording and leaves the watch
        // armed. The virtual device holds the queued samples until something records again.
        controls.StopMicrophone();
        mic.FeedLevel(0.9f, 100);
        Frames(4);
        Assert.Equal(0, fired); // not recording: the queued sound is not heard
        controls.StartRecording();
        Frames(2);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void ReArmingWhileRecordingKeepsTheDeviceAndFiresAgain()
    {
        Settings.SetString(Headset.SettingKey, "yes");
        controls.LookForVolumeThreshold(0.4f, Fire);
        mic.FeedLevel(0.9f, 100);
        Frames(2);
        Assert.Equal(1, fired);
        var clip = controls.recordingAudioClip;

        int second = 0;
        // Arming again swaps in a new threshold and callback without reopening the device, so the
        // buffer survives. After four frames the position is 1000, and the loud samples at 0 to 99
        // are not yet overwritten.
        controls.LookForVolumeThreshold(0.17f, () => second++);
        Frames(2); // the loud moment is still in the 2-second buffer
        Assert.Equal(1, mic.openCount);
        Assert.Same(clip, controls.recordingAudioClip);
        Assert.Equal(1, fired);
        Assert.Equal(1, second);
    }

    [Theory]
    [InlineData("no", true, false, 0)]
    [InlineData("yes", false, false, 1)]
    [InlineData("auto", true, false, 1)]
    [InlineData("auto", false, false, 0)]
    [InlineData("auto", true, true, 0)]   // the query fails: logged, measurement skipped
    [InlineData("", true, false, 1)]      // unset means auto
    public void LevelIsHeardOnlyWithHeadphones(string setting, bool plugged, bool queryFails, int expected)
    {
        if (setting.Length > 0) Settings.SetString(Headset.SettingKey, setting);
        headset.connected = plugged;
        headset.fail = queryFails;
        controls.LookForVolumeThreshold(0.4f, Fire);
        // Full amplitude gives a level of 1, far above 0.4, so only the headset answer decides
        // whether the watch fires.
        mic.FeedLevel(1f, 1000);
        Frames(8);
        Assert.Equal(expected, fired);
        Assert.Equal(queryFails, log.entries.Any(e => e.level == LogLevel.Error && e.text.Contains("headphone")));
        // At least one query per frame over eight frames: the answer is not kept from the first,
        // so plugging in or out can be noticed while recording.
        if (setting == "auto") Assert.True(headset.queries >= 8);
    }

    [Fact]
    public void LevelIsThePeakOfTheWholeLoopAndZeroOnAWrapOrAFrameWithNothingNew()
    {
        Settings.SetString(Headset.SettingKey, "yes");
        // LevelMax remembers the position it last measured, so a call from the component's own
        // update would use up the new samples and leave the test reading 0.
        controls.enabled = false; // the test measures by hand
        controls.StartRecording();
        mic.Feed(new float[1000]);
        // At position 1000 the loud samples are still to come, so the fourth level is 0 and the
        // fifth, at 1250, is the first to read 0.25.
        mic.FeedLevel(0.5f, 10); // a loud moment at samples 1000..1009
        var levels = new List<float>();
        for (int i = 0; i < 13; i++)
        {
            world.Step(Frame);
            levels.Add(controls.LevelMax());
        }
        // Positions 250, 500 ... 1750, then 0 (wrapped), 250 ... 1000, 1250 (overwritten).
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 0.25f, 0.25f, 0.25f, 0f, 0.25f, 0.25f, 0.25f, 0.25f, 0f }, levels);
        Assert.Equal(0f, controls.LevelMax()); // nothing new since the last measurement
    }

    [Fact]
    public void WithoutAMicrophoneNothingRecordsAndNothingFires()
    {
        Microphone.Use(new NoMicrophoneDevice());
        Settings.SetString(Headset.SettingKey, "yes");
        // With a threshold of 0, any level above zero would fire, so a count of 0 means the level
        // stayed at exactly zero.
        controls.LookForVolumeThreshold(0.0f, Fire);
        Assert.Null(controls.deviceName);
        Frames(10);
        Assert.Equal(0, fired);
        Assert.Equal(0f, controls.LevelMax());
    }

    [Fact]
    public void MicrophoneThatWillNotOpenIsLoggedAndTheLevelStaysZero()
    {
        // A device is listed but refuses to open, so this failure, unlike having no microphone,
        // must also leave a log entry.
        mic.refuseToOpen = true;
        Settings.SetString(Headset.SettingKey, "yes");
        controls.LookForVolumeThreshold(0.0f, Fire);
        Frames(10);
        Assert.Equal(0, fired);
        Assert.True(log.Contains("did not open"));
    }
}
