namespace Hollowmere.Engine.Media;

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
        if ((long)frames * channels > interleaved.Length) throw new ArgumentException("fewer samples than the frames said", nameof(frames));
        var builder = new Builder(channels, frequency, frames);
        builder.Append(interleaved[..(frames * channels)]);
        return builder.Finish();
    }

    /// <summary>
    /// Takes a decoder's floats a block at a time into 16-bit samples and loudness, so a long sound
    /// is never held as floats whole. Only whole sample frames count; a part frame at the end is dropped.
    /// </summary>
    public sealed class Builder
    {
        private readonly int channels, frequency, blockSamples;
        private short[] pcm;
        private readonly List<float> levels = new();
        private int count;
        private double blockSum;
        private int inBlock;
        private readonly float[] carry;
        private int carried;

        /// <param name="expectedFrames">The length the stream says it has (the array grows if it said too little).</param>
        public Builder(int channels, int frequency, long expectedFrames)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
            this.channels = channels;
            this.frequency = frequency;
            blockSamples = Math.Max(1, (int)(frequency * AudioClipLevels.BlockSeconds)) * channels;
            pcm = new short[Math.Clamp(expectedFrames, 0, int.MaxValue / 2 / channels) * channels];
            carry = new float[channels];
        }

        public void Append(ReadOnlySpan<float> samples)
        {
            // A part frame waits for the rest of it.
            while (carried > 0 && samples.Length > 0)
            {
                carry[carried++] = samples[0];
                samples = samples[1..];
                if (carried == channels) { carried = 0; Take(carry); }
            }
            int whole = samples.Length / channels * channels;
            Take(samples[..whole]);
            foreach (var s in samples[whole..]) carry[carried++] = s;
        }

        private void Take(ReadOnlySpan<float> samples)
        {
            if (count + samples.Length > pcm.Length) Array.Resize(ref pcm, Math.Max(pcm.Length * 2, count + samples.Length));
            for (int i = 0; i < samples.Length; i++)
            {
                float x = samples[i];
                pcm[count++] = ToPcm16(x);
                blockSum += x * (double)x;
                if (++inBlock == blockSamples) EndBlock();
            }
        }

        private void EndBlock()
        {
            levels.Add((float)Math.Sqrt(blockSum / inBlock));
            blockSum = 0;
            inBlock = 0;
        }

        public DecodedSound Finish()
        {
            if (inBlock > 0) EndBlock();
            if (count != pcm.Length) Array.Resize(ref pcm, count);
            return new DecodedSound(count / channels, channels, frequency, pcm, levels.ToArray());
        }
    }

    /// <summary>A float sample as 16 bits, as the sound device has always been given it (clipped, truncated).</summary>
    public static short ToPcm16(float sample) => (short)Math.Clamp(sample * 32767f, -32768f, 32767f);
}
