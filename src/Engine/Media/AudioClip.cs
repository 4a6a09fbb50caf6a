namespace Hollowmere.Engine.Media;

/// <summary>
/// A sound in memory: <see cref="samples"/> sample frames of <see cref="channels"/> interleaved
/// channels at <see cref="frequency"/> Hz. A clip made without data is silence of that length
/// (tests and the virtual device need only its length). A sound device keeps its own copy in
/// <see cref="deviceResource"/> and looks at <see cref="version"/> to know when to upload again.
/// A clip made from a <see cref="DecodedSound"/> (a sound from a bundle) holds 16-bit samples,
/// which the device may take for its own (<see cref="ReleaseSamples"/>): the game's memory then
/// holds the sound once, in the sound library's buffer, and only its loudness stays here.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[]? data;
    private short[]? pcm;
    private bool released;

    /// <summary>Sample frames per channel.</summary>
    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;
    /// <summary>Bumped whenever the samples change.</summary>
    public int version { get; private set; }
    /// <summary>Whatever the sound device keeps for this clip (a buffer); released with it.</summary>
    public IDisposable? deviceResource { get; set; }

    public AudioClip(string name, int lengthSamples, int channels, int frequency, float[]? interleaved = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (interleaved is not null && interleaved.Length != lengthSamples * channels)
            throw new ArgumentException("sample data does not match the clip's size", nameof(interleaved));
        this.name = name;
        samples = lengthSamples;
        this.channels = channels;
        this.frequency = frequency;
        data = interleaved;
    }

    /// <summary>A clip of a sound decoded on a worker thread.</summary>
    public AudioClip(string name, DecodedSound sound)
    {
        this.name = name;
        samples = sound.frames;
        channels = sound.channels;
        frequency = sound.frequency;
        pcm = sound.pcm;
        decodedLevels = sound.levels;
    }

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        new(name, lengthSamples, channels, frequency, new float[lengthSamples * channels]);

    /// <summary>A silent clip of a given length, with no sample memory (for scenes and tests).</summary>
    public static AudioClip Silent(string name, float seconds, int frequency = 1000) =>
        new(name, (int)MathF.Round(seconds * frequency), 1, frequency);

    public bool hasData => data is not null || pcm is not null || released;

    /// <summary>The interleaved float samples, empty for a clip of silence or of 16-bit samples (<see cref="pcm16Data"/>).</summary>
    public ReadOnlySpan<float> sampleData => data;

    /// <summary>The interleaved 16-bit samples of a decoded sound, empty once the device holds them alone.</summary>
    public ReadOnlySpan<short> pcm16Data => pcm;

    /// <summary>True for a decoded sound whose samples are still here for a device to take.</summary>
    public bool hasPcm16 => pcm is not null;

    /// <summary>The loudness a decoded sound brought along (RMS per block), null for a clip made from floats.</summary>
    public float[]? decodedLevels { get; private set; }

    /// <summary>
    /// A sound device that has its own copy of a decoded sound lets the managed one go; what the
    /// clip reads afterwards is silence. Clips made from floats (recordings, tones) keep theirs.
    /// </summary>
    public void ReleaseSamples()
    {
        if (pcm is null) return;
        pcm = null;
        released = true;
    }

    /// <summary>
    /// Copies samples into <paramref name="buffer"/>, starting at sample frame
    /// <paramref name="offsetSamples"/> and wrapping round the end of the clip, as a looping
    /// recording is read. Makes nothing new, so it can run every frame.
    /// </summary>
    public bool GetData(float[] buffer, int offsetSamples) => GetData(buffer.AsSpan(), offsetSamples);

    public bool GetData(Span<float> buffer, int offsetSamples)
    {
        int total = samples * channels;
        if (total == 0 || isDestroyed) return false;
        if (pcm is not null) return GetPcm(buffer, offsetSamples, total);
        if (data is null) { buffer.Clear(); return true; }
        int start = (int)(((long)offsetSamples * channels % total + total) % total);
        int written = 0;
        while (written < buffer.Length)
        {
            int n = Math.Min(total - start, buffer.Length - written);
            data.AsSpan(start, n).CopyTo(buffer.Slice(written, n));
            written += n;
            start = 0;
        }
        return true;
    }

    private bool GetPcm(Span<float> buffer, int offsetSamples, int total)
    {
        int at = (int)(((long)offsetSamples * channels % total + total) % total);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = pcm![at] / 32767f;
            if (++at == total) at = 0;
        }
        return true;
    }

    /// <summary>Writes samples from sample frame <paramref name="offsetSamples"/> on, wrapping round the end.</summary>
    public bool SetData(ReadOnlySpan<float> values, int offsetSamples)
    {
        int total = samples * channels;
        if (total == 0 || isDestroyed) return false;
        if (data is null)
        {
            // A decoded sound written to becomes a float clip like any other.
            data = new float[total];
            if (pcm is not null) GetPcm(data, 0, total);
            pcm = null;
            decodedLevels = null;
        }
        int start = (int)(((long)offsetSamples * channels % total + total) % total);
        int read = 0;
        while (read < values.Length)
        {
            int n = Math.Min(total - start, values.Length - read);
            values.Slice(read, n).CopyTo(data.AsSpan(start, n));
            read += n;
            start = 0;
        }
        version++;
        return true;
    }

    public bool SetData(float[] values, int offsetSamples) => SetData(values.AsSpan(), offsetSamples);

    protected override void OnReleased()
    {
        deviceResource?.Dispose();
        deviceResource = null;
        data = null;
        pcm = null;
    }
}
