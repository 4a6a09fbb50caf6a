namespace Controls;

/// <summary>
/// Turns the motion sensors into the view's orientation (with its pitch and yaw) and into the
/// player's activity, classified each frame from the rises of the user acceleration over the last
/// 0.3 seconds. Sits on the camera rig, so that what is placed in the room stays put while the
/// player turns.
/// </summary>
public class GyroControls : Component
{
    /// <summary>The world's GyroControls (a view onto its services; throws naming it when the world has none).</summary>
    public static GyroControls instance => ServiceContainer.current.Get<GyroControls>();

    public const float quietPeak = 0.005f;
    public const float quietWalkPeak = 0.013f;
    public const float walkPeak = 0.03f;
    public const float noiseyPeak = 0.12f;

    /// <summary>
    /// The desktop's gaits as this reading sees them: each band of step peaks lies between the
    /// thresholds above with a margin, so idle reads as standing still, a quiet walk as walking
    /// quietly, a walk as walking normally and a run as heavy movement. Set for the engine's step
    /// synthesiser when the controls wake.
    /// </summary>
    public static readonly StepBands desktopStepBands = new(
        idle: (0.0065f, 0.0115f), quiet: (0.016f, 0.027f), normal: (0.04f, 0.11f), run: (0.15f, 0.3f));

    public float lastMagnitude;
    /// <summary>Degrees, positive when looking up, -180..180.</summary>
    public float pitch;
    /// <summary>Degrees about the vertical axis, 0 up to 360.</summary>
    public float yaw;
    public bool overrideGyroActivityState;
    public GyroActivityState gyroActivityState = GyroActivityState.NoActivity;
    /// <summary>Acceleration samples of the last 0.3 seconds, oldest first.</summary>
    public List<Sample> sampleBuffer = new();

    public enum GyroActivityState
    {
        NoActivity = 0,
        StandingStill = 1,
        WalkingQuietly = 2,
        WalkingNormally = 3,
        HeavyMovement = 4,
    }

    /// <summary>One frame's change of the user-acceleration magnitude (in g, signed) at a game time.</summary>
    public readonly record struct Sample(float time, float sample);

    private const float SampleWindowSeconds = 0.3f;

    private static readonly Quaternion worldTurn = Rotations.Euler(90f, 180f, 0f);
    private static readonly Quaternion ownZTurn = Rotations.Euler(0f, 0f, 180f);

    [NonSerialized] private bool sensorsEnabled;

    public override void Awake()
    {
        StepBands.current = desktopStepBands;
    }

    public override void Start()
    {
        var sensor = MotionSensors.current;
        if (!sensor.isAvailable) return;
        sensor.enabled = true;
        sensorsEnabled = true;
        lastMagnitude = sensor.userAcceleration.Length();
    }

    public override void Update()
    {
        var sensor = MotionSensors.current;
        bool live = sensorsEnabled && sensor.isAvailable;
        Quaternion attitude = live ? sensor.attitude : Quaternion.Identity;

        // The attitude, turned half round about its own z, then by (90, 180, 0) in world space.
        var orientation = Quaternion.Normalize(worldTurn * attitude * ownZTurn);
        transform.rotation = orientation;

        var euler = Rotations.ToEuler(orientation);
        float x = euler.X > 180f ? euler.X - 360f : euler.X;
        pitch = -x;
        yaw = euler.Y;

        if (overrideGyroActivityState) return;

        float magnitude = live ? sensor.userAcceleration.Length() : 0f;
        ProcessSample(Time.time, magnitude - lastMagnitude);
        lastMagnitude = magnitude;

        gyroActivityState = Classify();
    }

    private GyroActivityState Classify()
    {
        if (CountPeaks(noiseyPeak) > 0) return GyroActivityState.HeavyMovement;
        if (CountPeaks(walkPeak) > 0) return GyroActivityState.WalkingNormally;
        if (CountPeaks(quietWalkPeak) > 0) return GyroActivityState.WalkingQuietly;
        if (CountPeaks(quietPeak) > 0) return GyroActivityState.StandingStill;
        return GyroActivityState.NoActivity;
    }

    public GyroActivityState GetGyroActivityState() => gyroActivityState;

    public float GetPitch() => pitch;

    public float GetYaw() => yaw;

    /// <summary>Freezes the activity at a state (the debug panel); it holds until the component is made anew.</summary>
    public void OverrideGyroActivityState(GyroActivityState inGyroActivityState)
    {
        overrideGyroActivityState = true;
        gyroActivityState = inGyroActivityState;
    }

    public void ProcessSample(float time, float sample)
    {
        sampleBuffer.Add(new Sample(time, sample));
        TrimSampleBuffer(SampleWindowSeconds);
    }

    /// <summary>Drops the oldest samples while the span from the oldest to the newest is longer than <paramref name="time"/> seconds.</summary>
    public void TrimSampleBuffer(float time)
    {
        if (sampleBuffer.Count == 0) return;
        float newest = sampleBuffer[^1].time;
        int drop = 0;
        while (drop < sampleBuffer.Count - 1 && newest - sampleBuffer[drop].time > time) drop++;
        if (drop > 0) sampleBuffer.RemoveRange(0, drop);
    }

    /// <summary>How many samples rise strictly above <paramref name="minPeak"/>.</summary>
    public int CountPeaks(float minPeak)
    {
        int count = 0;
        for (int i = 0; i < sampleBuffer.Count; i++)
            if (sampleBuffer[i].sample > minPeak) count++;
        return count;
    }
}
