/*
 * Records microphones through OpenAL's capture calls and hands the samples on as mono floats. The
 * native bindings also list the capture devices, and the device class passes that list and its
 * open requests on. Opening starts capture at once; from then on OpenAL gathers samples in its own
 * buffer, and the caller drains them by polling Read until Dispose stops and closes the device.
 */
using System.Runtime.InteropServices;

namespace Hollowmere.Platform.Audio;

/// <summary>OpenAL Soft's capture functions, which Silk's core binding leaves out.</summary>
internal static unsafe partial class AlcCapture
{
    private const string Library = "libopenal.so.1";
    public const int ALC_CAPTURE_DEVICE_SPECIFIER = 0x310;
    public const int ALC_CAPTURE_SAMPLES = 0x312;
    public const int AL_FORMAT_MONO16 = 0x1101;

    [LibraryImport(Library, EntryPoint = "alcCaptureOpenDevice", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr OpenDevice(string? deviceName, uint frequency, int format, int bufferSize);

    [LibraryImport(Library, EntryPoint = "alcCaptureCloseDevice")]
    public static partial byte CloseDevice(IntPtr device);

    [LibraryImport(Library, EntryPoint = "alcCaptureStart")]
    public static partial void Start(IntPtr device);

    [LibraryImport(Library, EntryPoint = "alcCaptureStop")]
    public static partial void Stop(IntPtr device);

    [LibraryImport(Library, EntryPoint = "alcCaptureSamples")]
    public static partial void Samples(IntPtr device, void* buffer, int samples);

    /// <summary>
    /// The size counts integers, not bytes, so a single value is asked for with 1.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "alcGetIntegerv")]
    public static partial void GetIntegerv(IntPtr device, int param, int size, int* values);

    [LibraryImport(Library, EntryPoint = "alcGetString")]
    public static partial IntPtr GetString(IntPtr device, int param);

    /// <summary>The capture devices: a list of names, each ended by a zero, the list by two.</summary>
    public static List<string> DeviceNames()
    {
        var names = new List<string>();
        // With no device given, this query returns the whole list rather than one device's name.
        // The memory belongs to OpenAL: names are copied out of it and it must not be freed.
        byte* p = (byte*)GetString(IntPtr.Zero, ALC_CAPTURE_DEVICE_SPECIFIER);
        if (p == null) return names;
        while (*p != 0)
        {
            int length = 0;
            while (p[length] != 0) length++;
            names.Add(System.Text.Encoding.UTF8.GetString(p, length));
            // Steps over the name and its zero: for "Mic", length is 3 and p moves 4 bytes, onto
            // the next name or the zero that ends the list.
            p += length + 1;
        }
        return names;
    }
}

/// <summary>The microphones OpenAL Soft can capture from. They take any rate, so they report none.</summary>
public sealed class OpenAlMicrophoneDevice : IMicrophoneDevice
{
    private List<string>? names;

    /// <summary>
    /// Asked once and then kept, so a microphone plugged in later does not appear in this
    /// instance's list.
    /// </summary>
    public IReadOnlyList<string> deviceNames => names ??= AlcCapture.DeviceNames();

    public void GetDeviceCaps(string deviceName, out int minFrequency, out int maxFrequency)
    {
        minFrequency = 0;
        maxFrequency = 0;
    }

    public IMicrophoneCapture? Open(string deviceName, int frequency) => OpenAlMicrophoneCapture.Open(deviceName, frequency);

    public void Dispose() { }
}

public sealed unsafe class OpenAlMicrophoneCapture : IMicrophoneCapture
{
    private IntPtr device;
    private short[] scratch = new short[4096];

    private OpenAlMicrophoneCapture(IntPtr device) => this.device = device;

    /// <summary>Total samples delivered so far.</summary>
    public long delivered { get; private set; }

    public static OpenAlMicrophoneCapture? Open(string? deviceName, int frequency)
    {
        // One second of room: the game reads every frame, so it never fills.
        var device = AlcCapture.OpenDevice(deviceName, (uint)frequency, AlcCapture.AL_FORMAT_MONO16, frequency);
        if (device == IntPtr.Zero) return null;
        AlcCapture.Start(device);
        return new OpenAlMicrophoneCapture(device);
    }

    /// <summary>
    /// Never waits: returns how many samples were written, 0 when none are ready or after Dispose.
    /// The elapsed time is not used.
    /// </summary>
    public int Read(Span<float> into, float deltaTime)
    {
        if (device == IntPtr.Zero) return 0;
        int available;
        AlcCapture.GetIntegerv(device, AlcCapture.ALC_CAPTURE_SAMPLES, 1, &available);
        // OpenAL refuses a request for more samples than it holds, and the span limits the rest.
        // With 1000 waiting and room for 600, 600 are taken and 400 stay for the next call.
        int n = Math.Min(available, into.Length);
        if (n <= 0) return 0;
        if (scratch.Length < n) scratch = new short[n];
        fixed (short* p = scratch) AlcCapture.Samples(device, p, n);
        // Scales 16-bit samples to floats from -1 up to just under 1: -32768 gives -1, 16384 gives
        // 0.5.
        for (int i = 0; i < n; i++) into[i] = scratch[i] / 32768f;
        delivered += n;
        return n;
    }

    public void Dispose()
    {
        if (device == IntPtr.Zero) return;
        AlcCapture.Stop(device);
        AlcCapture.CloseDevice(device);
        // Clearing the handle makes a second Dispose do nothing and keeps Read off the closed
        // device.
        device = IntPtr.Zero;
    }
}
