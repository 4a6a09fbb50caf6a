using System.Numerics;

namespace Hollowmere.Engine.PlayerInput;

/// <summary>How the player moves on the desktop: nothing, quietly, normally or running.</summary>
public enum WalkMode { Idle, Quiet, Normal, Run }

/// <summary>
/// Makes a phone's user acceleration out of walking input. Every step sends the magnitude up in
/// one frame to a peak drawn from the mode's band and lets it fall back within 0.1 s, so the
/// rise seen between two frames is the peak whatever the frame rate. Bumps come closer together
/// than 0.3 s, so an activity reading over a 0.3 s window holds steady while a mode holds. With
/// no input a faint tremor keeps the player reading as standing still. The peaks come from
/// <see cref="StepBands"/>: the game decides which peaks read as which activity.
/// </summary>
public sealed class StepSynthesiser
{
    /// <summary>This synthesiser's peak bands; null walks with <see cref="StepBands.current"/>.</summary>
    public StepBands? bands;

    /// <summary>The peak band (low, high) of a mode now.</summary>
    public (float low, float high) Band(WalkMode mode) => (bands ?? StepBands.current).Of(mode);

    /// <summary>Seconds between bumps; a step is two bumps (heel, then toe).</summary>
    public static (float low, float high) BumpInterval(WalkMode mode) => mode switch
    {
        WalkMode.Quiet => (0.24f, 0.24f),
        WalkMode.Normal => (0.2f, 0.2f),
        WalkMode.Run => (0.15f, 0.15f),
        _ => (0.14f, 0.24f),
    };

    private const float FallSeconds = 0.1f;

    private readonly System.Random random;
    private WalkMode mode = WalkMode.Idle;
    private float nextBump = float.NegativeInfinity;
    private float lastBumpFrame = float.NegativeInfinity;
    private float lastPeak;
    private float lastTime = float.NaN;
    private float stepPhase;
    private float bobAmplitude;
    private int bumpCount;

    public StepSynthesiser(int seed = 1) => random = new System.Random(seed);

    /// <summary>The magnitude of the last reading.</summary>
    public float magnitude { get; private set; }
    /// <summary>The vertical head offset of the last reading, in metres.</summary>
    public float headBob { get; private set; }

    /// <summary>Reads the acceleration at game time <paramref name="time"/> (call once a frame) while moving in <paramref name="newMode"/>.</summary>
    public Vector3 Update(float time, WalkMode newMode)
    {
        float dt = float.IsNaN(lastTime) ? 0f : Math.Max(0f, time - lastTime);
        lastTime = time;
        if (newMode != mode)
        {
            // A new gait starts with a step at once; tremor after walking waits a moment.
            nextBump = newMode == WalkMode.Idle ? time + Draw(BumpInterval(newMode)) : time;
            mode = newMode;
        }

        if (time >= nextBump && magnitude > 0f)
        {
            // The last bump has not fallen yet (a slow frame): fall to rest now and rise next frame,
            // so the rise seen is always the whole peak.
            magnitude = 0f;
        }
        else if (time >= nextBump)
        {
            // One bump per frame at most; the cadence stays on its own schedule.
            var interval = BumpInterval(mode);
            float next = float.IsNegativeInfinity(nextBump) ? time : nextBump;
            while (next <= time) next += Draw(interval);
            nextBump = next;
            var band = Band(mode);
            lastPeak = Draw(band);
            lastBumpFrame = time;
            magnitude = lastPeak;
            bumpCount++;
        }
        else
        {
            float since = time - lastBumpFrame;
            magnitude = since >= FallSeconds ? 0f : lastPeak * (1f - since / FallSeconds);
        }

        UpdateBob(dt);
        // Mostly vertical, swaying a little from side to side with the step.
        float sway = (bumpCount & 1) == 0 ? 0.25f : -0.25f;
        return Vector3.Normalize(new Vector3(sway, 1f, 0.15f)) * magnitude;
    }

    private void UpdateBob(float dt)
    {
        float target = mode switch { WalkMode.Quiet => 0.008f, WalkMode.Normal => 0.018f, WalkMode.Run => 0.032f, _ => 0f };
        float stepSeconds = mode == WalkMode.Idle ? 1f : BumpInterval(mode).high * 2f;
        bobAmplitude += (target - bobAmplitude) * Math.Min(1f, dt * 6f);
        stepPhase = (stepPhase + dt / stepSeconds) % 1f;
        headBob = -bobAmplitude * MathF.Abs(MathF.Sin(stepPhase * MathF.PI));
    }

    private float Draw((float low, float high) range) => range.low + (float)random.NextDouble() * (range.high - range.low);
}
