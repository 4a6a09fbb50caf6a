/*
 * Keeps playback state without making sound: CreateVoice lists a voice, the device's Advance moves
 * each listed voice on, and disposing a voice takes it off the list. AudioSystem calls Advance
 * before Update and sends the listener pose afterwards. Apart from seeks and restarts, a position
 * moves only in Advance, so that is where a clip runs out.
 */
namespace Hollowmere.Engine.Media;

/// <summary>
/// A silent sound device whose playback positions advance with the engine clock (frame delta
/// times pitch), so the clock decides when a clip has ended. Serves tests and machines where no
/// sound device opens.
/// </summary>
public sealed class VirtualAudioDevice : IAudioDevice
{
    private readonly List<VirtualAudioVoice> voiceList = new();

    public string name => "virtual";
    public bool isAudible => false;
    public AudioListenerPose listener { get; private set; } = AudioListenerPose.Default;
    public IReadOnlyList<VirtualAudioVoice> voices => voiceList;

    public IAudioVoice CreateVoice()
    {
        var v = new VirtualAudioVoice(this);
        voiceList.Add(v);
        return v;
    }

    internal void Remove(VirtualAudioVoice v) => voiceList.Remove(v);

    public void SetListener(in AudioListenerPose pose) => listener = pose;

    public void Advance(float deltaTime)
    {
        // A voice that ends here stays listed until its Dispose, so the list does not change
        // during the loop.
        foreach (var v in voiceList) v.Advance(deltaTime);
    }

    public void Dispose() => voiceList.Clear();
}

public sealed class VirtualAudioVoice : IAudioVoice
{
    private readonly VirtualAudioDevice device;
    private float position;

    internal VirtualAudioVoice(VirtualAudioDevice device) => this.device = device;

    public AudioClip? clip { get; private set; }
    public AudioVoiceParams parameters { get; private set; }
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    /// <summary>How many times a clip was started on this voice.</summary>
    public int playCount { get; private set; }

    public float time
    {
        get => position;
        // Seeking to exactly clip.length is allowed; a playing voice then ends or wraps at its
        // next Advance.
        set => position = clip is null ? 0 : Math.Clamp(value, 0, clip.length);
    }

    public void Play(AudioClip clip, in AudioVoiceParams parameters)
    {
        this.clip = clip;
        this.parameters = parameters;
        position = 0;
        isPaused = false;
        isPlaying = true;
        playCount++;
    }

    public void Stop() { isPlaying = false; isPaused = false; position = 0; }

    public void Pause()
    {
        // A stopped voice cannot become paused, so a later Resume does not start it.
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        isPlaying = true;
    }

    public void Apply(in AudioVoiceParams parameters) => this.parameters = parameters;

    internal void Advance(float deltaTime)
    {
        if (!isPlaying || clip is null) return;
        float length = clip.length;
        // A negative pitch counts as 0 and holds the position still.
        position += deltaTime * Math.Max(0f, parameters.pitch);
        if (position < length) return;
        // The overshoot carries over: at length 2, position 1.9 plus 0.2 wraps to about 0.1. A
        // zero-length clip ends even when looping, since a remainder by 0 would be NaN.
        if (parameters.loop && length > 0) position %= length;
        else { isPlaying = false; position = 0; }
    }

    public void Dispose()
    {
        isPlaying = false;
        device.Remove(this);
    }
}
