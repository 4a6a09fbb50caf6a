namespace Hollowmere.Platform.Speech;

/// <summary>
/// Makes a recording into what the recogniser's model was trained on: one channel at 16 kHz,
/// without the DC offset, the silence around the words cut down to a short margin (a press
/// starts well before the player speaks and ends well after), and the words brought to one level
/// (a whisper and a shout reach the model alike). A recording with no sound above the noise floor
/// comes out empty.
/// </summary>
public static class RitualAudio
{
    public const int sampleRate = 16000;
    /// <summary>The words' peak after levelling.</summary>
    public const float targetPeak = 0.6f;
    /// <summary>A recording whose loudest part stays below this is silence, never recognised.</summary>
    public const float silencePeak = 0.02f;
    /// <summary>Silence kept before and after the words.</summary>
    public const float marginSeconds = 0.3f;
    /// <summary>A 20 ms frame is speech when its level is within this many dB of the loudest frame's.</summary>
    public const float speechRangeDb = 30f;

    private const int frameLength = sampleRate / 50;

    /// <summary>Interleaved samples of any channel count and rate, in -1..1, made ready for the recogniser.</summary>
    public static float[] Prepare(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "a recording has at least one channel");
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), "a recording has a positive sample rate");
        var mono = Resample(Mix(interleaved, channels), rate, sampleRate);
        RemoveOffset(mono);
        var words = Trim(mono);
        if (words.Length == 0) return words;
        float peak = Peak(words);
        if (peak < silencePeak) return Array.Empty<float>();
        float gain = targetPeak / peak;
        for (int i = 0; i < words.Length; i++) words[i] *= gain;
        return words;
    }

    public static float[] Mix(ReadOnlySpan<float> interleaved, int channels)
    {
        int frames = interleaved.Length / channels;
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++) sum += interleaved[f * channels + c];
            mono[f] = sum / channels;
        }
        return mono;
    }

    /// <summary>
    /// Band-limited resampling (a Hann-windowed sinc): going down from 44.1 or 48 kHz the band
    /// above 8 kHz is filtered out rather than folded back into the speech.
    /// </summary>
    public static float[] Resample(float[] samples, int fromRate, int toRate)
    {
        if (fromRate == toRate || samples.Length == 0) return samples;
        long count = (long)samples.Length * toRate / fromRate;
        var result = new float[count];
        double step = (double)fromRate / toRate;
        // The cut-off sits a little below the narrower of the two bands.
        double cutoff = 0.95 * Math.Min(1.0, (double)toRate / fromRate);
        const int zeroCrossings = 8;
        double halfWidth = zeroCrossings / cutoff;
        for (long i = 0; i < count; i++)
        {
            double at = i * step;
            int first = Math.Max(0, (int)Math.Ceiling(at - halfWidth));
            int last = Math.Min(samples.Length - 1, (int)Math.Floor(at + halfWidth));
            double sum = 0, weights = 0;
            for (int k = first; k <= last; k++)
            {
                double x = k - at;
                double window = 0.5 + 0.5 * Math.Cos(Math.PI * x / halfWidth);
                double arg = Math.PI * x * cutoff;
                double sinc = Math.Abs(arg) < 1e-9 ? 1.0 : Math.Sin(arg) / arg;
                double w = sinc * window;
                sum += samples[k] * w;
                weights += w;
            }
            result[i] = weights > 1e-9 ? (float)(sum / weights) : 0f;
        }
        return result;
    }

    private static void RemoveOffset(float[] samples)
    {
        if (samples.Length == 0) return;
        double mean = 0;
        foreach (var s in samples) mean += s;
        float offset = (float)(mean / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= offset;
    }

    /// <summary>From the first to the last speech frame, with <see cref="marginSeconds"/> either side.</summary>
    public static float[] Trim(float[] samples)
    {
        int frames = samples.Length / frameLength;
        if (frames == 0) return samples.Length > 0 && Peak(samples) >= silencePeak ? samples : Array.Empty<float>();
        var level = new double[frames];
        double loudest = 0;
        for (int f = 0; f < frames; f++)
        {
            double sum = 0;
            for (int i = f * frameLength; i < (f + 1) * frameLength; i++) sum += samples[i] * samples[i];
            level[f] = Math.Sqrt(sum / frameLength);
            loudest = Math.Max(loudest, level[f]);
        }
        if (loudest <= 0) return Array.Empty<float>();
        double threshold = loudest * Math.Pow(10, -speechRangeDb / 20);
        int firstFrame = Array.FindIndex(level, l => l >= threshold);
        int lastFrame = Array.FindLastIndex(level, l => l >= threshold);
        int margin = (int)(marginSeconds * sampleRate);
        int start = Math.Max(0, firstFrame * frameLength - margin);
        int end = Math.Min(samples.Length, (lastFrame + 1) * frameLength + margin);
        return samples[start..end];
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }
}
