namespace Hollowmere.Engine;

/// <summary>
/// A sound in memory: <see cref="samples"/> sample frames of <see cref="channels"/> interleaved
/// channels at <see cref="frequency"/> Hz. A clip made without data is silence of that length
/// (tests and the virtual device need only its length). A sound device keeps its own copy in
/// <see cref="deviceResource"/> and looks at <see cref="version"/> to know when to upload again.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private float[]? data;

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

    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        new(name, lengthSamples, channels, frequency, new float[lengthSamples * channels]);

    /// <summary>A silent clip of a given length, with no sample memory (for scenes and tests).</summary>
    public static AudioClip Silent(string name, float seconds, int frequency = 1000) =>
        new(name, (int)MathF.Round(seconds * frequency), 1, frequency);

    public bool hasData => data is not null;

    /// <summary>The interleaved samples, empty for a clip of silence.</summary>
    public ReadOnlySpan<float> sampleData => data;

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

    /// <summary>Writes samples from sample frame <paramref name="offsetSamples"/> on, wrapping round the end.</summary>
    public bool SetData(ReadOnlySpan<float> values, int offsetSamples)
    {
        int total = samples * channels;
        if (total == 0 || isDestroyed) return false;
        data ??= new float[total];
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
    }
}
