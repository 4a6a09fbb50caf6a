using Hollowmere.Platform.Speech;

namespace Hollowmere.Platform.Tests.Speech;

/// <summary>The recording made ready for the recogniser: one channel at 16 kHz, the press's silence trimmed, one level.</summary>
public class RitualAudioTests
{
    /// <summary>Silence, then a 300 Hz tone of the given amplitude for <paramref name="toneSeconds"/>, then silence; every channel alike.</summary>
    private static float[] Press(int rate, int channels, float amplitude, double before, double toneSeconds, double after)
    {
        int a = (int)(before * rate), t = (int)(toneSeconds * rate), b = (int)(after * rate);
        var samples = new float[(a + t + b) * channels];
        for (int i = 0; i < t; i++)
        {
            float v = amplitude * MathF.Sin(2 * MathF.PI * 300 * i / rate);
            for (int c = 0; c < channels; c++) samples[(a + i) * channels + c] = v;
        }
        return samples;
    }

    [Theory]
    [InlineData(16000, 1, 0.5f)]
    [InlineData(44100, 2, 0.05f)]     // a quiet player on a stereo sound card
    [InlineData(48000, 1, 0.9f)]
    [InlineData(8000, 1, 0.3f)]
    public void AnyRecordingComesOutMonoAt16kHzTrimmedAndLevelled(int rate, int channels, float amplitude)
    {
        var prepared = RitualAudio.Prepare(Press(rate, channels, amplitude, before: 1.5, toneSeconds: 1.0, after: 2.0), channels, rate);
        // The tone and the margins either side, not the two and a half seconds of silence around them.
        double seconds = prepared.Length / 16000.0;
        Assert.InRange(seconds, 1.0 + 2 * RitualAudio.marginSeconds - 0.05, 1.0 + 2 * RitualAudio.marginSeconds + 0.05);
        Assert.InRange(RitualAudio.Peak(prepared), RitualAudio.targetPeak * 0.97f, RitualAudio.targetPeak * 1.01f);
    }

    [Fact]
    public void SilenceAndRoomHumBelowTheFloorComeOutEmpty()
    {
        Assert.Empty(RitualAudio.Prepare(new float[48000], 1, 16000));
        Assert.Empty(RitualAudio.Prepare(Press(16000, 1, RitualAudio.silencePeak / 2, 0.5, 1, 0.5), 1, 16000));
        Assert.Empty(RitualAudio.Prepare(ReadOnlySpan<float>.Empty, 2, 44100));
    }

    [Fact]
    public void AnOffsetIsRemovedBeforeTheLevelIsSet()
    {
        var press = Press(16000, 1, 0.2f, 0.5, 1, 0.5);
        for (int i = 0; i < press.Length; i++) press[i] += 0.3f;
        var prepared = RitualAudio.Prepare(press, 1, 16000);
        Assert.InRange(prepared.Average(), -0.01, 0.01);
        Assert.InRange(RitualAudio.Peak(prepared), RitualAudio.targetPeak * 0.97f, RitualAudio.targetPeak * 1.01f);
    }

    [Fact]
    public void GoingDownTo16kHzFiltersOutWhatWouldFoldBackIntoTheSpeech()
    {
        // 12 kHz at 48 kHz would fold onto 4 kHz, in the middle of speech, without the filter.
        const int rate = 48000;
        var high = new float[rate];
        for (int i = 0; i < high.Length; i++) high[i] = 0.5f * MathF.Sin(2 * MathF.PI * 12000 * i / rate);
        var down = RitualAudio.Resample(high, rate, 16000);
        Assert.Equal(16000, down.Length);
        Assert.True(RitualAudio.Peak(down.AsSpan(1000, 14000)) < 0.01f, $"peak {RitualAudio.Peak(down)}");
        // A tone well inside the band passes at its level.
        for (int i = 0; i < high.Length; i++) high[i] = 0.5f * MathF.Sin(2 * MathF.PI * 1000 * i / rate);
        Assert.InRange(RitualAudio.Peak(RitualAudio.Resample(high, rate, 16000).AsSpan(1000, 14000)), 0.48f, 0.52f);
    }

    [Fact]
    public void ARecordingWithoutChannelsOrRateIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => RitualAudio.Prepare(new float[10], 0, 16000));
        Assert.Throws<ArgumentOutOfRangeException>(() => RitualAudio.Prepare(new float[10], 1, 0));
    }
}
