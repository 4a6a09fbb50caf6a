using System.Diagnostics;

namespace Hollowmere.App.Play;

/// <summary>
/// Times the main thread's own work in every frame of a playthrough and counts the bytes it
/// allocates; the wait for worker tasks before a frame on the manual clock is left out, so a
/// frame's figure is the hitch the player would feel. Frames over <see cref="SlowMs"/> are kept
/// with their game time, so the report and the timeline show where a hitch happens.
/// </summary>
public sealed class FrameMeter
{
    /// <summary>Half a frame at 60 fps: more game logic than this is a frame the player can feel.</summary>
    public const double SlowMs = 8;

    private readonly List<double> milliseconds = new(1 << 16);
    private readonly List<PlayReport.SlowFrame> slow = new();
    private long maxAllocated;
    private long startTicks, startBytes;

    public int count => milliseconds.Count;
    /// <summary>The last frame measured.</summary>
    public double lastMs { get; private set; }
    public long lastAllocatedBytes { get; private set; }

    public void Begin()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame begun last; <paramref name="gameSeconds"/> is its game time.</summary>
    public void End(double gameSeconds)
    {
        long ticks = Stopwatch.GetTimestamp() - startTicks;
        lastAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        lastMs = ticks * 1000.0 / Stopwatch.Frequency;
        milliseconds.Add(lastMs);
        maxAllocated = Math.Max(maxAllocated, lastAllocatedBytes);
        if (lastMs > SlowMs) slow.Add(new PlayReport.SlowFrame(gameSeconds, lastMs, lastAllocatedBytes));
    }

    public PlayReport.Frames Summary()
    {
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        return new PlayReport.Frames(sorted.Length, Quantile(sorted, 0.5), Quantile(sorted, 0.99),
            sorted.Length == 0 ? 0 : sorted[^1], maxAllocated, slow.ToList());
    }

    /// <summary>The nearest-rank quantile: the value that <paramref name="q"/> of the frames do not exceed.</summary>
    public static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
