using System.Runtime.InteropServices;

namespace Hollowmere.Platform.Audio;

/// <summary>
/// OpenAL Soft's loopback device (ALC_SOFT_loopback): the same mixer as the sound card's, but it
/// mixes only when asked, into memory. A headless run renders each frame's share of samples at the
/// start of the frame, so the clock, not a sound card, decides when a clip has ended.
/// </summary>
internal static unsafe partial class AlcLoopback
{
    private const string Library = "libopenal.so.1";
    public const int ALC_FREQUENCY = 0x1007;
    public const int ALC_FORMAT_CHANNELS_SOFT = 0x1990;
    public const int ALC_FORMAT_TYPE_SOFT = 0x1991;
    public const int ALC_STEREO_SOFT = 0x1501;
    public const int ALC_FLOAT_SOFT = 0x1406;
    public const int ALC_HRTF_SOFT = 0x1992;
    public const int ALC_FALSE = 0;

    [LibraryImport(Library, EntryPoint = "alcLoopbackOpenDeviceSOFT", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr OpenDevice(string? deviceName);

    [LibraryImport(Library, EntryPoint = "alcIsRenderFormatSupportedSOFT")]
    public static partial byte IsRenderFormatSupported(IntPtr device, int frequency, int channels, int type);

    [LibraryImport(Library, EntryPoint = "alcRenderSamplesSOFT")]
    public static partial void RenderSamples(IntPtr device, void* buffer, int samples);

    [LibraryImport(Library, EntryPoint = "alcSetThreadContext")]
    public static partial byte SetThreadContext(IntPtr context);
}

/// <summary>Where the loopback device's samples go: interleaved stereo floats, a frame's worth at a time.</summary>
public interface IAudioRenderSink : IDisposable
{
    void Write(ReadOnlySpan<float> interleavedStereo);
    /// <summary>A clip started at <paramref name="seconds"/> into the mix.</summary>
    void Cue(double seconds, string clip, double length, bool loop, string? group);
}

/// <summary>Renders a frame's time of the mix: the frame's delta in samples, the fraction carried to the next frame.</summary>
internal sealed unsafe class LoopbackRenderer
{
    private readonly IntPtr device;
    private readonly IAudioRenderSink sink;
    private float[] buffer = new float[4096];
    private double owed;

    public int sampleRate { get; }
    public long framesRendered { get; private set; }

    public LoopbackRenderer(IntPtr device, int sampleRate, IAudioRenderSink sink)
    {
        this.device = device;
        this.sampleRate = sampleRate;
        this.sink = sink;
    }

    public void Render(float deltaTime)
    {
        if (!(deltaTime > 0)) return;
        owed += deltaTime * (double)sampleRate;
        int frames = (int)Math.Floor(owed);
        if (frames <= 0) return;
        owed -= frames;
        if (buffer.Length < frames * 2) buffer = new float[frames * 2];
        fixed (float* p = buffer) AlcLoopback.RenderSamples(device, p, frames);
        sink.Write(buffer.AsSpan(0, frames * 2));
        framesRendered += frames;
    }

    public void Cue(string clip, double length, bool loop, string? group) => sink.Cue(framesRendered / (double)sampleRate, clip, length, loop, group);

    public void Close() => sink.Dispose();
}
