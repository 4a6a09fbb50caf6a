namespace Effects;

/// <summary>
/// A brightness shown calmly, for players who asked for "ReduceFlashing": it follows its target
/// by smooth ramps, each one change of the picture's brightness, started no sooner than its own
/// spacing after its last and only when the shared <see cref="BrightnessPace"/> allows. A target
/// that comes and goes faster than that (a strobe) is seen as a slow pulse, or not at all.
/// </summary>
public sealed class CalmLevel(float initial, float rampSeconds, float spacingSeconds)
{
    public float shown { get; private set; } = initial;
    public float target { get; set; } = initial;
    public bool isSettled => !ramping && shown == target;

    private double rampStart = double.NegativeInfinity;
    private float from, to;
    private bool ramping;

    /// <summary>Shows <paramref name="level"/> at once (nothing of it can be seen, or the calm look is left).</summary>
    public void Jump(float level)
    {
        shown = target = level;
        ramping = false;
    }

    /// <summary>The level to show at <paramref name="now"/> (game seconds).</summary>
    public float Step(double now)
    {
        if (ramping)
        {
            float t = rampSeconds <= 0f ? 1f : (float)((now - rampStart) / rampSeconds);
            if (t >= 1f)
            {
                shown = to;
                ramping = false;
            }
            else
            {
                // Smooth at both ends: one rise or fall, no step in it.
                float eased = t * t * (3f - 2f * t);
                shown = from + (to - from) * eased;
            }
        }
        if (!ramping && shown != target && now - rampStart >= spacingSeconds && BrightnessPace.TryStart(now))
        {
            from = shown;
            to = target;
            rampStart = now;
            ramping = true;
        }
        return shown;
    }
}

/// <summary>
/// The one pace of every calm change of brightness in a world (the torch, the camera image's
/// fades, the white fade, the cut to black, the glitch's dip): changes start at least
/// <see cref="SpacingSeconds"/> apart, so no second of the picture holds more than two.
/// </summary>
public static class BrightnessPace
{
    public const double SpacingSeconds = 0.55;

    private sealed class State
    {
        public double lastStart = double.NegativeInfinity;
    }

    private static State state => ServiceContainer.current.GetOrAdd<State>(static () => new State());

    /// <summary>True (and the change counted) when a change of brightness may start now.</summary>
    public static bool TryStart(double now)
    {
        var s = state;
        if (now - s.lastStart < SpacingSeconds) return false;
        s.lastStart = now;
        return true;
    }
}
