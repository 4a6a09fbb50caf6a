namespace Hollowmere.Engine;

/// <summary>
/// A sound decoded off the main thread, ready to become an <see cref="AudioClip"/>: 16-bit
/// interleaved samples (what the sound device plays; half the memory of floats) and the clip's
/// loudness along its length, worked out from the decoder's own float samples. Plain data, so a
/// worker thread makes it and the main thread only wraps it.
/// </summary>
public sealed class DecodedSound
{
    public int frames { get; }
    public int channels { get; }
    public int frequency { get; }
    public short[] pcm { get; }
    /// <summary>RMS of every <see cref="AudioClipLevels.BlockSeconds"/>.</summary>
    public float[] levels { get; }

    private DecodedSound(int frames, int channels, int frequency, short[] pcm, float[] levels)
    {
        this.frames = frames;
        this.channels = channels;
        this.frequency = frequency;
        this.pcm = pcm;
        this.levels = levels;
    }

    /// <summary>From interleaved floats (-1..1), of which the first <paramref name="frames"/> sample frames are taken.</summary>
    public static DecodedSound FromFloats(ReadOnlySpan<float> interleaved, int frames, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if ((long)frames * channels > interleaved.Length) throw new ArgumentException("fewer samples than the frames said", nameof(frames));
        var samples = interleaved[..(frames * channels)];
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm16(samples[i]);
        return new DecodedSound(frames, channels, frequency, pcm, AudioClipLevels.Compute(samples, frames, channels, frequency));
    }

    /// <summary>A float sample as 16 bits, as the sound device has always been given it (clipped, truncated).</summary>
    public static short ToPcm16(float sample) => (short)Math.Clamp(sample * 32767f, -32768f, 32767f);
}
