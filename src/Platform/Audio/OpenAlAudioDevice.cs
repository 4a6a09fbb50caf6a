using System.Numerics;
using Silk.NET.OpenAL;

namespace Hollowmere.Platform.Audio;

/// <summary>
/// The sound card through OpenAL Soft. Clips are uploaded as 16-bit buffers when first played
/// (again when their samples change); every source is an OpenAL source. OpenAL's frame is
/// right-handed, the engine's left-handed: z is mirrored here and nowhere else. The distance
/// model is inverse-distance clamped (gain = min distance / distance up to max distance), which
/// is the logarithmic roll-off; linear roll-off is played the same way.
/// </summary>
public sealed unsafe class OpenAlAudioDevice : IAudioDevice
{
    internal readonly AL al;
    private readonly ALContext alc;
    private Device* device;
    private Context* context;
    private readonly List<OpenAlVoice> voices = new();
    private readonly LoopbackRenderer? loopback;

    public string name { get; }
    public bool isAudible => true;
    /// <summary>Sample frames mixed into memory so far (a loopback device; 0 for a sound card).</summary>
    public long framesRendered => loopback?.framesRendered ?? 0;

    private OpenAlAudioDevice(ALContext alc, AL al, Device* device, Context* context, string name, LoopbackRenderer? loopback = null)
    {
        this.alc = alc;
        this.al = al;
        this.device = device;
        this.context = context;
        this.name = name;
        this.loopback = loopback;
        al.DistanceModel(DistanceModel.InverseDistanceClamped);
    }

    /// <summary>Opens the default output, or returns null with the reason.</summary>
    public static OpenAlAudioDevice? TryOpen(out string failure)
    {
        failure = "";
        try
        {
            var alc = ALContext.GetApi(false);
            var al = AL.GetApi(false);
            var device = alc.OpenDevice("");
            if (device == null) { failure = "no output device opened"; return null; }
            var context = alc.CreateContext(device, null);
            // On failure the steps are undone in reverse, context before device, since a device
            // cannot be closed while it still has a context.
            if (context == null || !alc.MakeContextCurrent(context))
            {
                if (context != null) alc.DestroyContext(context);
                alc.CloseDevice(device);
                failure = "no audio context";
                return null;
            }
            string name = alc.GetContextProperty(device, GetContextString.DeviceSpecifier) ?? "OpenAL";
            return new OpenAlAudioDevice(alc, al, device, context, name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or FileNotFoundException or InvalidOperationException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The same mixer rendering into memory instead of a sound card: each frame's
    /// <see cref="Advance"/> mixes that frame's time (stereo floats at <paramref name="sampleRate"/>)
    /// into <paramref name="sink"/>. Its context is the calling thread's own, so a sound card open in
    /// the same process is left alone. Null, with the reason, when the library lacks the extension.
    /// </summary>
    public static OpenAlAudioDevice? OpenLoopback(int sampleRate, IAudioRenderSink sink, out string failure)
    {
        failure = "";
        try
        {
            var alc = ALContext.GetApi(false);
            var al = AL.GetApi(false);
            IntPtr handle = AlcLoopback.OpenDevice(null);
            if (handle == IntPtr.Zero) { failure = "OpenAL has no loopback device"; return null; }
            var device = (Device*)handle;
            if (AlcLoopback.IsRenderFormatSupported(handle, sampleRate, AlcLoopback.ALC_STEREO_SOFT, AlcLoopback.ALC_FLOAT_SOFT) == 0)
            {
                alc.CloseDevice(device);
                failure = $"the loopback device cannot render {sampleRate} Hz stereo floats";
                return null;
            }
            int* attributes = stackalloc int[]
            {
                AlcLoopback.ALC_FREQUENCY, sampleRate,
                AlcLoopback.ALC_FORMAT_CHANNELS_SOFT, AlcLoopback.ALC_STEREO_SOFT,
                AlcLoopback.ALC_FORMAT_TYPE_SOFT, AlcLoopback.ALC_FLOAT_SOFT,
                AlcLoopback.ALC_HRTF_SOFT, AlcLoopback.ALC_FALSE,
                0,
            };
            var context = alc.CreateContext(device, attributes);
            if (context == null || AlcLoopback.SetThreadContext((IntPtr)context) == 0)
            {
                if (context != null) alc.DestroyContext(context);
                alc.CloseDevice(device);
                failure = "no audio context on the loopback device";
                return null;
            }
            return new OpenAlAudioDevice(alc, al, device, context, "OpenAL loopback",
                new LoopbackRenderer(handle, sampleRate, sink));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or FileNotFoundException or InvalidOperationException)
        {
            failure = e.Message;
            return null;
        }
    }

    public IAudioVoice CreateVoice()
    {
        var v = new OpenAlVoice(this);
        voices.Add(v);
        return v;
    }

    internal void Remove(OpenAlVoice v) => voices.Remove(v);

    internal void Started(AudioClip clip, in AudioVoiceParams parameters) => loopback?.Cue(clip.name, clip.length, parameters.loop, parameters.group);

    public void SetListener(in AudioListenerPose pose)
    {
        al.SetListenerProperty(ListenerVector3.Position, pose.position.X, pose.position.Y, -pose.position.Z);
        // OpenAL wants six floats, forward first and then up. An engine listener looking along (0,
        // 0, 1) is passed as (0, 0, -1).
        float* orientation = stackalloc float[6]
        {
            pose.forward.X, pose.forward.Y, -pose.forward.Z,
            pose.up.X, pose.up.Y, -pose.up.Z,
        };
        al.SetListenerProperty(ListenerFloatArray.Orientation, orientation);
    }

    /// <summary>A loopback device mixes the frame's time now; a sound card mixes on its own.</summary>
    public void Advance(float deltaTime) => loopback?.Render(deltaTime);

    /// <summary>The OpenAL error raised since the last call (tests and diagnostics).</summary>
    public AudioError LastError() => al.GetError();

    /// <summary>The OpenAL buffer of a clip, uploaded now if it is new or changed.</summary>
    internal uint BufferOf(AudioClip clip)
    {
        // A buffer made by another device is not deleted here, as its id means nothing to this
        // one; the clip's reference is simply replaced. This device's own outdated buffer is
        // disposed before the new upload.
        if (clip.deviceResource is OpenAlBuffer b && b.owner == this)
        {
            if (b.version == clip.version) return b.id;
            b.Dispose();
        }
        var buffer = new OpenAlBuffer(this, clip);
        clip.deviceResource = buffer;
        return buffer.id;
    }

    public void Dispose()
    {
        if (device == null) return;
        foreach (var v in voices.ToArray()) v.Dispose();
        if (loopback is not null) AlcLoopback.SetThreadContext(IntPtr.Zero);
        else alc.MakeContextCurrent(null);
        alc.DestroyContext(context);
        alc.CloseDevice(device);
        context = null;
        device = null;
        loopback?.Close();
    }

    internal static Vector3 ToOpenAl(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);
}

internal sealed unsafe class OpenAlBuffer : IDisposable
{
    public readonly OpenAlAudioDevice owner;
    public readonly uint id;
    public readonly int version;
    private bool released;

    public OpenAlBuffer(OpenAlAudioDevice owner, AudioClip clip)
    {
        this.owner = owner;
        version = clip.version;
        id = owner.al.GenBuffer();
        // Mono and stereo go as they are; more channels are folded to stereo's first two.
        int outChannels = clip.channels == 1 ? 1 : 2;
        var format = outChannels == 1 ? BufferFormat.Mono16 : BufferFormat.Stereo16;
        if (clip.hasPcm16 && clip.channels == outChannels)
        {
            // A decoded sound is already what OpenAL plays: it goes as it is, and OpenAL's copy is the only one kept.
            var samples = clip.pcm16Data;
            if (samples.Length == 0) samples = new short[outChannels];   // OpenAL takes no empty buffer
            fixed (short* p = samples)
                owner.al.BufferData(id, format, p, samples.Length * 2, clip.frequency);
            clip.ReleaseSamples();
            return;
        }
        var pcm = new short[Math.Max(1, clip.samples) * outChannels];
        if (clip.hasPcm16)
        {
            var data = clip.pcm16Data;
            for (int f = 0; f < clip.samples; f++)
                for (int c = 0; c < outChannels; c++)
                    pcm[f * outChannels + c] = data[f * clip.channels + c];
            clip.ReleaseSamples();
        }
        else
        {
            var data = clip.sampleData;
            if (data.Length > 0)
            {
                for (int f = 0; f < clip.samples; f++)
                    for (int c = 0; c < outChannels; c++)
                        pcm[f * outChannels + c] = DecodedSound.ToPcm16(data[f * clip.channels + c]);
            }
        }
        fixed (short* p = pcm)
            owner.al.BufferData(id, format, p, pcm.Length * 2, clip.frequency);
    }

    public void Dispose()
    {
        if (released) return;
        released = true;
        owner.al.DeleteBuffer(id);
    }
}

internal sealed class OpenAlVoice : IAudioVoice
{
    /// <summary>
    /// Source states as OpenAL reports them, compared with what State returns.
    /// </summary>
    private const int Playing = 0x1012, Paused = 0x1013;
    private readonly OpenAlAudioDevice device;
    private readonly uint source;
    private bool disposed;

    public OpenAlVoice(OpenAlAudioDevice device)
    {
        this.device = device;
        source = device.al.GenSource();
    }

    private AL al => device.al;

    private int State
    {
        get
        {
            // Zero equals neither constant, so a disposed voice is neither playing nor paused, and
            // the deleted source is not queried.
            if (disposed) return 0;
            al.GetSourceProperty(source, GetSourceInteger.SourceState, out int state);
            return state;
        }
    }

    public bool isPlaying => State == Playing;
    public bool isPaused => State == Paused;

    public float time
    {
        get
        {
            if (disposed) return 0;
            al.GetSourceProperty(source, SourceFloat.SecOffset, out float t);
            return t;
        }
        // Seconds from the clip's start; a negative time is raised to 0.
        set { if (!disposed) al.SetSourceProperty(source, SourceFloat.SecOffset, Math.Max(0, value)); }
    }

    public void Play(AudioClip clip, in AudioVoiceParams parameters)
    {
        if (disposed) return;
        al.SourceStop(source);
        al.SetSourceProperty(source, SourceInteger.Buffer, device.BufferOf(clip));
        Apply(parameters);
        al.SourcePlay(source);
        device.Started(clip, parameters);
    }

    public void Stop() { if (!disposed) al.SourceStop(source); }
    public void Pause() { if (!disposed && isPlaying) al.SourcePause(source); }
    /// <summary>
    /// The check for paused matters: SourcePlay on a playing source would restart it from the
    /// beginning, and on a stopped one would start it anew.
    /// </summary>
    public void Resume() { if (!disposed && isPaused) al.SourcePlay(source); }

    public void Apply(in AudioVoiceParams p)
    {
        if (disposed) return;
        al.SetSourceProperty(source, SourceFloat.Gain, p.gain);
        // A zero or negative pitch becomes 0.01, since OpenAL accepts only positive values.
        al.SetSourceProperty(source, SourceFloat.Pitch, Math.Clamp(p.pitch, 0.01f, 4f));
        al.SetSourceProperty(source, SourceBoolean.Looping, p.loop);
        // A non-positional sound is placed relative to the listener at distance zero with no
        // roll-off, so moving the listener changes nothing. A positional one uses world
        // coordinates.
        al.SetSourceProperty(source, SourceBoolean.SourceRelative, !p.positional);
        var at = p.positional ? OpenAlAudioDevice.ToOpenAl(p.position) : Vector3.Zero;
        al.SetSourceProperty(source, SourceVector3.Position, at.X, at.Y, at.Z);
        // With minimum distance 2 and maximum 10, a source 8 away plays at 2/8 = 0.25 of its gain,
        // and one 50 away stays at 2/10 = 0.2.
        al.SetSourceProperty(source, SourceFloat.ReferenceDistance, p.minDistance);
        al.SetSourceProperty(source, SourceFloat.MaxDistance, p.maxDistance);
        al.SetSourceProperty(source, SourceFloat.RolloffFactor, p.positional ? 1f : 0f);
    }

    public void Dispose()
    {
        if (disposed) return;
        al.SourceStop(source);
        // Detaching releases the source's hold on the clip's buffer, which OpenAL will not delete
        // while a source uses it.
        al.SetSourceProperty(source, SourceInteger.Buffer, 0);
        al.DeleteSource(source);
        disposed = true;
        device.Remove(this);
    }
}
