using System.Diagnostics;
using Hollowmere.Platform.Audio;
using Debug = Hollowmere.Engine.Logging.Debug;

namespace Hollowmere.Platform.Tests.Audio;

/// <summary>
/// Plays through OpenAL Soft's null output, which needs no sound card. OpenAL reads its driver
/// choice from the process environment once, so it is set natively before the first device opens.
/// </summary>
public sealed class OpenAlNullOutput : IDisposable
{
    public readonly World world = new(new RealClock());
    public readonly IAudioDevice device;

    public OpenAlNullOutput()
    {
        // Must come before Install, which opens the device: a driver chosen afterwards would no
        // longer be read.
        OpenAlDrivers.UseNullOutput();
        device = DesktopAudio.Install(world);
    }

    public void Dispose()
    {
        // The objects go first, so that playing sources can let go of their voices while the
        // device still exists. The microphone device and the headset detector are static and are
        // reset for the tests that follow.
        world.DestroyAll();
        device.Dispose();
        Microphone.Use(new NoMicrophoneDevice());
        Headset.detector = null;
    }
}

public class OpenAlPlaybackTests : IClassFixture<OpenAlNullOutput>, IDisposable
{
    private readonly OpenAlNullOutput output;
    private World world => output.world;

    public OpenAlPlaybackTests(OpenAlNullOutput output)
    {
        this.output = output;
        // New objects are created in the current world, so this must happen before a test makes
        // its first GameObject.
        world.MakeCurrent();
    }

    public void Dispose() => world.DestroyAll();

    /// <summary>
    /// Samples are interleaved: the value for frame i and channel c lies at i * channels + c, and
    /// the channels all carry the same tone. 0.5 s at 22050 Hz makes 11025 frames, or twice as many
    /// values in stereo.
    /// </summary>
    private static AudioClip Tone(float seconds, int channels = 1, int rate = 22050)
    {
        int frames = (int)(seconds * rate);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) data[i * channels + c] = 0.3f * MathF.Sin(i * 440f * MathF.Tau / rate);
        return new AudioClip("tone", frames, channels, rate, data);
    }

    /// <summary>
    /// A spatialBlend of 1 places the sound in the world, and 0 plays it without regard to the
    /// listener.
    /// </summary>
    private AudioSource Source(AudioClip clip, bool positional = false)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.spatialBlend = positional ? 1f : 0f;
        return source;
    }

    /// <summary>Runs real frames until the condition holds; the seconds it took, or NaN after the limit.</summary>
    private double FramesUntil(Func<bool> condition, double limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < limit)
        {
            // A frame runs before the condition is looked at, because isPlaying may change only
            // once the world has been updated.
            world.RunFrame();
            if (condition()) return watch.Elapsed.TotalSeconds;
            // Real frames on the real sound device: the device plays in real time, and this pause is a frame's length of it.
            Thread.Sleep(5);
        }
        return double.NaN;
    }

    [Fact]
    public void TheNullOutputOpensAsARealDevice()
    {
        // Asks for the exact type, so a silent substitute device would fail here instead of
        // letting the other tests run without OpenAL.
        Assert.IsType<OpenAlAudioDevice>(output.device);
        Assert.True(output.device.isAudible);
        Assert.Same(output.device, AudioSystem.For(world).device);
    }

    [Fact]
    public void AClipPlaysAndStopsOnItsOwnAtItsEnd()
    {
        var source = Source(Tone(0.3f));
        source.Play();
        Assert.True(source.isPlaying);
        // Only the lower bound is tight: a busy machine may be late to notice the end, never early.
        double took = FramesUntil(() => !source.isPlaying, 10);
        Assert.InRange(took, 0.2, 10);
    }

    [Fact]
    public void StopPauseAndLoop()
    {
        var source = Source(Tone(0.2f, channels: 2));
        source.loop = true;
        source.Play();
        // NaN is the wanted result here: the source was still playing after 0.6 s, three times the
        // clip's length.
        Assert.True(double.IsNaN(FramesUntil(() => !source.isPlaying, 0.6))); // loops past its length
        source.Pause();
        // A paused source does not count as playing, but it keeps its device voice, which UnPause
        // then continues.
        Assert.False(source.isPlaying);
        Assert.True(source.deviceVoice!.isPaused);
        source.UnPause();
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        source.loop = false;
        // A stopped source can be started again with the same clip.
        source.Play();
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void PositionalSourcesFollowTheListenerWithoutErrors()
    {
        var camera = new GameObject("Camera");
        camera.AddComponent<AudioListener>();
        var source = Source(Tone(0.5f), positional: true);
        source.transform.position = new System.Numerics.Vector3(2, 0, 1);
        source.minDistance = 1;
        source.maxDistance = 20;
        source.Play();
        // Turns the listener in steps of 36 degrees from 0 to 324, so the source is heard from all
        // around. It stands about 2.24 units away, between the minimum and maximum distance.
        for (int i = 0; i < 10; i++)
        {
            camera.transform.rotation = Rotations.Euler(0, i * 36, 0);
            world.RunFrame();
        }
        // The frames run without a pause between them, so the half-second tone should outlast
        // them.
        Assert.True(source.isPlaying);
        Assert.Equal(Silk.NET.OpenAL.AudioError.NoError, ((OpenAlAudioDevice)output.device).LastError());
    }

    [Fact]
    public void DestroyingAPlayingSourceSilencesItAtOnceOrOverItsFadeOut()
    {
        // Without a fade-out the voice stops with its source.
        var abrupt = Source(Tone(2f));
        abrupt.fadeOutSeconds = 0f;
        abrupt.Play();
        var abruptVoice = abrupt.deviceVoice!;
        EngineObject.Destroy(abrupt.gameObject);
        Assert.False(abrupt.isPlaying);
        Assert.False(abruptVoice.isPlaying);

        // With one, the game sees it gone at once while the sound dies away, then the voice is closed.
        var source = Source(Tone(2f));
        source.Play();
        var voice = source.deviceVoice!;
        var system = AudioSystem.For(world);
        int fadingBefore = system.fadingVoices;
        // The fade counts from here: the frame after it must not take in the time spent before.
        world.RunFrame();
        EngineObject.Destroy(source.gameObject);
        Assert.False(source.isPlaying);
        Assert.True(voice.isPlaying);
        Assert.Equal(fadingBefore + 1, system.fadingVoices);
        var watch = Stopwatch.StartNew();
        while (voice.isPlaying && watch.Elapsed.TotalSeconds < 2)
        {
            world.RunFrame();
            Thread.Sleep(10);   // a real frame's length: the fade is the device's, in real time
        }
        Assert.False(voice.isPlaying);
        Assert.InRange(watch.Elapsed.TotalSeconds, AudioSource.DefaultFadeOutSeconds * 0.8, 1.5);
    }
}
