using BenchmarkDotNet.Attributes;
using Controls;

namespace Hollowmere.Bench;

/// <summary>
/// The microphone level each frame: a 2-second loop at 48 kHz (96,000 samples) copied and
/// scanned for its peak. Each invocation first records one frame (1600 samples) so the level is
/// really measured, as it is in play.
/// </summary>
[MemoryDiagnoser]
public class AudioLevelMaxBench
{
    private World world = null!;
    private MicrophoneControls controls = null!;
    private VirtualMicrophoneDevice mic = null!;

    [GlobalSetup]
    public void Setup()
    {
        Settings.Use(new MemorySettingsStore());
        Settings.SetString(Headset.SettingKey, Headset.Yes);
        Debug.SetSinks();
        world = new World(new ManualClock());
        mic = new VirtualMicrophoneDevice { maxFrequency = 48000 };
        Microphone.Use(mic);
        controls = new GameObject("MicrophoneControls").AddComponent<MicrophoneControls>();
        controls.enabled = false;
        controls.StartRecording();
        if (controls.waveData.Length != 96000) throw new InvalidOperationException("expected a 96,000-sample loop");
        mic.FeedLevel(0.3f, 96000);
        for (int i = 0; i < 60; i++) Microphone.Poll(1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Microphone.Use(new NoMicrophoneDevice());
        world.DestroyAll();
    }

    [Benchmark(Description = "record a frame + LevelMax (96,000 samples)")]
    public float FrameWithLevelMax()
    {
        Microphone.Poll(1f / 30f);
        return controls.LevelMax();
    }

    [Benchmark(Description = "record a frame only", Baseline = true)]
    public int FrameOnly()
    {
        Microphone.Poll(1f / 30f);
        return Microphone.GetPosition(null);
    }
}
