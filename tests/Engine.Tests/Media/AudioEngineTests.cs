/*
 * Checks audio clips, playback and recording without sound hardware. Clips are read and written
 * straight through their sample buffers. Playback and microphone tests use a world on a
 * ManualClock and virtual devices, so positions follow from the steps taken and can be compared
 * exactly. The microphone tests put their device in before starting and take it out in Dispose.
 */
using System.Numerics;

namespace Hollowmere.Engine.Tests.Media;

public class AudioClipTests
{
    [Fact]
    public void GetAndSetDataWrapRoundTheEndOfTheClip()
    {
        var clip = AudioClip.Create("loop", 5, 1, 10);
        Assert.Equal(0.5f, clip.length);
        clip.SetData(new float[] { 1, 2, 3 }, 3); // samples 3, 4, then 0
        var all = new float[5];
        clip.GetData(all, 0);
        Assert.Equal(new float[] { 3, 0, 0, 1, 2 }, all);
        var fromFour = new float[7];
        // Seven samples from offset 4 of a clip of five read indices 4, 0, 1, 2, 3, 4, 0, so a
        // read may pass the end more than once.
        clip.GetData(fromFour, 4);
        Assert.Equal(new float[] { 2, 3, 0, 0, 1, 2, 3 }, fromFour);

        var stereo = new AudioClip("st", 2, 2, 10, new float[] { 1, -1, 2, -2 });
        var frame = new float[2];
        // The offset counts frames, not floats: frame 1 of a stereo clip begins at the third
        // value.
        stereo.GetData(frame, 1);
        Assert.Equal(new float[] { 2, -2 }, frame);
    }

    [Fact]
    public void SilentClipReadsZerosAndAReleasedClipReadsNothing()
    {
        var clip = AudioClip.Silent("s", 1f, 100);
        Assert.False(clip.hasData);
        // Filled with nines so that the zeros can only come from GetData. A silent clip has no
        // data yet still reads successfully; after Destroy the call returns false.
        var buffer = new float[] { 9, 9, 9 };
        Assert.True(clip.GetData(buffer, 0));
        Assert.Equal(new float[3], buffer);
        EngineObject.Destroy(clip);
        Assert.False(clip.GetData(buffer, 0));
    }
}

public class VirtualAudioDeviceTests : IDisposable
{
    private readonly World world = new(new ManualClock(0.25f));

    public void Dispose() => world.DestroyAll();

    private AudioSource Source(float seconds)
    {
        var s = new GameObject("s").AddComponent<AudioSource>();
        s.clip = AudioClip.Silent("c", seconds);
        return s;
    }

    [Fact]
    public void PlaybackFollowsTheClockPitchPauseAndLoop()
    {
        var source = Source(1f);
        source.Play();
        world.Step(0.25f);
        Assert.Equal(0.25f, source.time);
        source.Pause();
        world.Run(1f, 0.25f);
        Assert.False(source.isPlaying);
        Assert.Equal(0.25f, source.time);
        source.UnPause();
        source.pitch = 0.5f;
        // At half pitch, 0.5 s of game time moves the clip by 0.25 s, from 0.25 to 0.5. The next
        // 0.5 s at full pitch reaches the end at 1 s, and the source stops.
        world.Step(0.5f);
        Assert.Equal(0.5f, source.time);
        source.pitch = 1f;
        world.Step(0.5f);
        Assert.False(source.isPlaying);

        var looping = Source(1f);
        looping.loop = true;
        looping.Play();
        // 2.5 s over a clip of 1 s wraps twice and leaves the position at 0.5.
        world.Run(2.5f, 0.25f);
        Assert.True(looping.isPlaying);
        Assert.Equal(0.5f, looping.time, 4);
    }

    [Fact]
    public void DisablingOrDestroyingSilencesAndPlayOnAwakeStartsOnlyWhenAsked()
    {
        var source = Source(5f);
        source.Play();
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.gameObject.SetActive(true);
        // Disabling stops the sound for good, unlike Pause: enabling the object again does not
        // resume it.
        Assert.False(source.isPlaying);
        source.Play();
        var device = (VirtualAudioDevice)AudioSystem.For(world).device;
        Assert.Single(device.voices);
        EngineObject.Destroy(source.gameObject);
        Assert.Empty(device.voices);

        var go = new GameObject("auto");
        // Inactive first, so that the clip and playOnAwake are set before the source wakes and
        // looks at them.
        go.SetActive(false);
        var auto = go.AddComponent<AudioSource>();
        auto.clip = AudioClip.Silent("c", 1f);
        auto.playOnAwake = true;
        go.SetActive(true);
        Assert.True(auto.isPlaying);
    }

    [Fact]
    public void ListenerPoseAndPositionalSourcesReachTheDevice()
    {
        var camera = new GameObject("Camera");
        camera.AddComponent<AudioListener>();
        camera.transform.position = new Vector3(1, 2, 3);
        camera.transform.rotation = Rotations.Euler(0, 90, 0);
        var source = Source(5f);
        source.spatialBlend = 1f;
        source.transform.position = new Vector3(0, 0, 10);
        source.Play();
        world.Step(0.25f);
        var device = (VirtualAudioDevice)AudioSystem.For(world).device;
        Assert.Equal(new Vector3(1, 2, 3), device.listener.position);
        // A yaw of 90 degrees turns forward to +X. The rotation leaves rounding errors, hence a
        // distance check in place of equality.
        Assert.True(Vector3.Distance(Vector3.UnitX, device.listener.forward) < 1e-4f);
        var p = ((VirtualAudioVoice)source.deviceVoice!).parameters;
        Assert.True(p.positional);
        Assert.Equal(new Vector3(0, 0, 10), p.position);
    }
}

public class MicrophoneTests : IDisposable
{
    /// <summary>
    /// The braces add to the list the device already has, so "Virtual Microphone" stays first and
    /// "second" follows.
    /// </summary>
    private readonly World world = new(new ManualClock(0.25f));
    private readonly VirtualMicrophoneDevice mic = new() { names = { "second" } };

    public MicrophoneTests() => Microphone.Use(mic);

    public void Dispose()
    {
        Microphone.Use(new NoMicrophoneDevice());
        world.DestroyAll();
    }

    [Fact]
    public void LoopingRecordingWrapsAndAOneShotEndsWhenFull()
    {
        Assert.Equal(new[] { "Virtual Microphone", "second" }, Microphone.devices);
        // One second at 8 samples a second gives a buffer of 8; a null name picks the default
        // device.
        var loop = Microphone.Start(null, true, 1, 8)!;
        Assert.Equal(8, loop.samples);
        mic.Feed(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 });
        world.Step(0.25f); // 2 samples a frame
        Assert.Equal(2, Microphone.GetPosition(null));
        world.Run(1f, 0.25f);
        Assert.Equal(2, Microphone.GetPosition(null)); // 10 samples: wrapped once
        var data = new float[8];
        loop.GetData(data, 0);
        // 1.25 s have passed, so 10 samples were written: 9 and 10 overwrote 1 and 2, and the
        // position is 10 - 8 = 2.
        Assert.Equal(new float[] { 9, 10, 3, 4, 5, 6, 7, 8 }, data);
        Microphone.End(null);
        Assert.Equal(0, Microphone.GetPosition(null));

        var once = Microphone.Start("second", false, 1, 8)!;
        // Three seconds are well past the buffer's one, so a recording that does not loop must
        // have ended without a call to End.
        world.Run(3f, 0.25f);
        Assert.False(Microphone.IsRecording("second"));
        Assert.Equal(8, once.samples);
        Assert.Null(Microphone.Start("missing", true, 1, 8));
    }
}
