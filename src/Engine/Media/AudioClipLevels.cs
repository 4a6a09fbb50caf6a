using System.Runtime.CompilerServices;

namespace Hollowmere.Engine.Media;

/// <summary>
/// A clip's loudness along its length (RMS of every 50 ms, worked out once per version of its
/// samples), so the mixer can tell whether a sound is loud at the moment it plays: a scare that is
/// silent between its knocks does not hold the bed down.
/// </summary>
public static class AudioClipLevels
{
    public const float BlockSeconds = 0.05f;
    private sealed record Levels(int version, float[] rms);
    private static readonly ConditionalWeakTable<AudioClip, Levels> table = new();

    /// <summary>RMS (linear, 0..1) of the clip around <paramref name="seconds"/>; 0 past its end or without samples.</summary>
    public static float At(AudioClip clip, float seconds)
    {
        if (clip.samples == 0 || seconds < 0) return 0;
        // A decoded sound brought its levels along: its samples may already be the device's alone.
        var rms = clip.decodedLevels;
        if (rms is null)
        {
            if (!clip.hasData) return 0;
            if (!table.TryGetValue(clip, out var levels) || levels.version != clip.version)
            {
                levels = new Levels(clip.version, Compute(clip.sampleData, clip.samples, clip.channels, clip.frequency));
                table.AddOrUpdate(clip, levels);
            }
            rms = levels.rms;
        }
        int block = (int)(seconds / BlockSeconds);
        return block < rms.Length ? rms[block] : 0;
    }

    /// <summary>The RMS of every block of interleaved samples.</summary>
    public static float[] Compute(ReadOnlySpan<float> data, int frames, int channels, int frequency)
    {
        int per = Math.Max(1, (int)(frequency * BlockSeconds));
        int blocks = (frames + per - 1) / per;
        var rms = new float[blocks];
        for (int b = 0; b < blocks; b++)
        {
            int from = b * per * channels, to = Math.Min(data.Length, (b + 1) * per * channels);
            double sum = 0;
            for (int i = from; i < to; i++) sum += data[i] * (double)data[i];
            rms[b] = to > from ? (float)Math.Sqrt(sum / (to - from)) : 0;
        }
        return rms;
    }
}
