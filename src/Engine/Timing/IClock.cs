namespace Hollowmere.Engine.Timing;

/// <summary>Where game time comes from: a real clock on the desktop, a manual one in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since the previous frame; called once at the start of each frame.</summary>
    float NextFrameDelta();
}

/// <summary>Time advances only by what the caller says, so a whole chapter can run in milliseconds.</summary>
public sealed class ManualClock : IClock
{
    private float pending;

    /// <summary>The delta a frame takes when nothing was added with <see cref="Advance"/>.</summary>
    public float stepSeconds { get; set; }

    public ManualClock(float stepSeconds = 1f / 30f) => this.stepSeconds = stepSeconds;

    public void Advance(float seconds) => pending += seconds;

    public float NextFrameDelta()
    {
        float d = pending > 0 ? pending : stepSeconds;
        pending = 0;
        return d;
    }
}

/// <summary>Wall-clock time, with one long frame (a stall, a breakpoint) capped so play stays sane.</summary>
public sealed class RealClock : IClock
{
    public const float MaximumDelta = 1f / 3f;
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    private double last;

    public float NextFrameDelta()
    {
        double now = watch.Elapsed.TotalSeconds;
        float d = (float)(now - last);
        last = now;
        return Math.Min(d, MaximumDelta);
    }
}
