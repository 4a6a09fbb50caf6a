/*
 * Drives GyroControls one frame at a time with a scripted sensor and a manual clock, so activity
 * states and camera angles come from exact numbers and not from real time. Most tests go through
 * Frame, which puts an acceleration on the sensor and steps the world. The buffer test calls
 * ProcessSample directly, and the desktop test feeds synthesised steps at its own frame rates.
 * What counts as activity is the rise in magnitude from one frame to the next, held for a window
 * of 0.3 s; orientation is checked separately from the attitude.
 */
using System.Numerics;
using Controls;
using State = Controls.GyroControls.GyroActivityState;

namespace Hollowmere.Game.Tests.controls;

public class GyroControlsTests : IDisposable
{
    private readonly World world = new(new ManualClock(1f / 60f));
    private readonly ScriptedMotionSensor sensor = new();
    private readonly GyroControls gyro;

    public GyroControlsTests()
    {
        // The scripted sensor is installed before the component is added, so the controls come up
        // with it already in place.
        MotionSensors.current = sensor;
        gyro = new GameObject("CameraRig").AddService<GyroControls>();
    }

    public void Dispose()
    {
        world.DestroyAll();
    }

    /// <summary>
    /// Runs one frame of 1/60 s. The acceleration lies along one axis, so its length is the given
    /// number, and a rise is simply the difference between two successive calls.
    /// </summary>
    private void Frame(float magnitude)
    {
        sensor.userAcceleration = new Vector3(0, magnitude, 0);
        world.Step(1f / 60f);
    }

    [Theory]
    [InlineData(0.004f, State.NoActivity)]
    [InlineData(0.005f, State.NoActivity)] // equal to a threshold does not count
    [InlineData(0.01f, State.StandingStill)]
    [InlineData(0.013f, State.StandingStill)]
    [InlineData(0.02f, State.WalkingQuietly)]
    [InlineData(0.031f, State.WalkingNormally)]
    [InlineData(0.12f, State.WalkingNormally)]
    [InlineData(0.2f, State.HeavyMovement)]
    public void TheLargestRiseInTheWindowSetsTheState(float rise, State expected)
    {
        // Thirty still frames last 0.5 s, longer than the window, so the one rise from 0 that
        // follows is all that can decide the state.
        for (int i = 0; i < 30; i++) Frame(0f);
        Frame(rise);
        Assert.Equal(expected, gyro.GetGyroActivityState());
        Assert.Equal(gyro.gyroActivityState, gyro.GetGyroActivityState());
    }

    [Fact]
    public void OnePeakHoldsForThreeTenthsOfASecondThenTheStateFallsBackOnItsOwn()
    {
        // The wobble ends on 0.002 (i = 29), so the step to 0.033 is a rise of 0.031, which the
        // cases above read as WalkingNormally. Holding 0.033 afterwards adds no further rise.
        for (int i = 0; i < 30; i++) Frame(0.002f * (i % 2)); // quiet wobble, rises of 0.002
        Frame(0.033f); // a rise of 0.031 or more
        float peakTime = Time.time;
        var seen = new List<(float t, State s)>();
        for (int i = 0; i < 40; i++) { Frame(0.033f); seen.Add((Time.time - peakTime, gyro.gyroActivityState)); }
        // Frames at about 0.300 and 0.317 s fall between the two checks, because float rounding
        // could put the edge of the window on either side.
        Assert.All(seen.Where(x => x.t <= 0.29f), x => Assert.Equal(State.WalkingNormally, x.s));
        Assert.All(seen.Where(x => x.t >= 0.32f), x => Assert.Equal(State.NoActivity, x.s));
    }

    [Fact]
    public void FallsAndASteadyLargeAccelerationDoNotCount()
    {
        Frame(0.5f); // the first frame after start rises from the start magnitude of 0
        // Forty frames are about 0.67 s, enough for any rise at the start to leave the window.
        for (int i = 0; i < 40; i++) Frame(0.5f);
        Assert.Equal(State.NoActivity, gyro.gyroActivityState);
        Frame(0.1f); // a fall of 0.4
        Assert.Equal(State.NoActivity, gyro.gyroActivityState);
        Assert.Equal(0, gyro.CountPeaks(GyroControls.quietPeak));
    }

    [Fact]
    public void TheStartMagnitudeIsTheFirstReference()
    {
        // The value is set before the first step. Measured against 0 it would be a rise of 0.3,
        // well into HeavyMovement, so NoActivity shows that the first reading became the
        // reference.
        sensor.userAcceleration = new Vector3(0, 0.3f, 0);
        world.Step(1f / 60f); // Start reads 0.3, then Update sees no change
        Assert.Equal(0.3f, gyro.lastMagnitude, 5);
        Assert.Equal(State.NoActivity, gyro.gyroActivityState);
    }

    [Fact]
    public void TheBufferKeepsASpanOfExactlyThreeTenthsAndNeverDropsTheNewest()
    {
        // Samples are fed by hand with their own times. A span of exactly 0.3 keeps both; at 0.31
        // the sample from time 0 is too old and goes; at 5 only the newest is left, and even a
        // trim with 0 keeps it.
        gyro.sampleBuffer.Clear();
        gyro.ProcessSample(0f, 0.01f);
        gyro.ProcessSample(0.3f, 0f);
        Assert.Equal(2, gyro.sampleBuffer.Count);
        gyro.ProcessSample(0.31f, 0f);
        Assert.Equal([0.3f, 0.31f], gyro.sampleBuffer.Select(s => s.time));
        gyro.ProcessSample(5f, 0.2f);
        Assert.Single(gyro.sampleBuffer);
        Assert.Equal(1, gyro.CountPeaks(GyroControls.noiseyPeak));
        gyro.TrimSampleBuffer(0f);
        Assert.Single(gyro.sampleBuffer);
    }

    [Fact]
    public void AnOverrideFreezesTheStateAndTheSamplesWhileTheOrientationGoesOn()
    {
        Frame(0f);
        gyro.OverrideGyroActivityState(State.WalkingNormally);
        int samples = gyro.sampleBuffer.Count;
        float last = gyro.lastMagnitude;
        sensor.LookAt(20f, 45f);
        // These swings would be rises of 0.5, and the last frame ends on 0.5 while the stored
        // magnitude is 0, so sampling that still ran would show in the asserts below.
        for (int i = 0; i < 20; i++) Frame(i % 2 == 0 ? 0f : 0.5f);
        Assert.Equal(State.WalkingNormally, gyro.gyroActivityState);
        Assert.Equal(samples, gyro.sampleBuffer.Count);
        Assert.Equal(last, gyro.lastMagnitude);
        Assert.Equal(20f, gyro.GetPitch(), 2);
        Assert.Equal(45f, gyro.GetYaw(), 2);
    }

    /// <summary>
    /// Pitch is signed, while yaw is expected in 0 to 360: 359 must not come back as -1.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(-10f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(35f, 200f)]
    [InlineData(-60f, 359f)]
    public void PitchAndYawFollowTheAttitude(float pitch, float yaw)
    {
        sensor.LookAt(pitch, yaw);
        Frame(0f);
        Assert.Equal(pitch, gyro.GetPitch(), 2);
        Assert.Equal(yaw, gyro.GetYaw(), 1);
        // The rig looks where the player looks: forward tilts up with the pitch, turns right with the yaw.
        var forward = gyro.transform.forward;
        Assert.Equal(MathF.Sin(pitch * Rotations.Deg2Rad), forward.Y, 3);
        Assert.Equal(MathF.Sin(yaw * Rotations.Deg2Rad) * MathF.Cos(pitch * Rotations.Deg2Rad), forward.X, 3);
    }

    [Fact]
    public void TheOrientationIsTheAttitudeTurnedAsThePhoneIsHeld()
    {
        var q = Rotations.Euler(12f, 34f, 56f);
        sensor.attitude = q;
        Frame(0f);
        var expected = Rotations.Euler(90, 180, 0) * q * Rotations.Euler(0, 0, 180);
        // Compared by the angle between them, since a quaternion and its negation are the same
        // rotation.
        Assert.True(Rotations.Angle(expected, gyro.transform.rotation) < 0.01f);
        // Content placed in the room stays put: its position seen from the rig turns against the player.
        var picture = new GameObject("Picture");
        picture.transform.position = new Vector3(0, 0, 2);
        sensor.LookAt(0, 90);
        Frame(0f);
        var seen = gyro.transform.InverseTransformPoint(picture.transform.position);
        // Turned 90 degrees right, the rig faces +X, so a picture 2 units along +Z is now 2 units
        // to its left.
        Assert.Equal(-2f, seen.X, 3);
    }

    [Fact]
    public void WithoutAGyroscopeTheStateStaysStillAndTheViewIsFixed()
    {
        // The constructor's rig is removed first, so that the new one starts with the sensor
        // already unavailable and becomes the instance.
        world.DestroyAll();
        sensor.isAvailable = false;
        sensor.LookAt(30, 30);
        var g = new GameObject("CameraRig").AddService<GyroControls>();
        for (int i = 0; i < 10; i++) Frame(i % 2 == 0 ? 0f : 0.5f);
        Assert.Equal(State.NoActivity, g.gyroActivityState);
        Assert.False(sensor.enabled);
        // The neutral attitude is a phone lying face up: the view looks straight down, whatever the mouse did.
        Assert.Equal(-90f, g.GetPitch(), 2);
        Assert.Same(g, GyroControls.instance);
    }

    /// <summary>
    /// The frame rate changes how far the magnitude moves between samples and how many fit in 0.3
    /// s: about 7 at 24 fps, about 43 at 144.
    /// </summary>
    [Theory]
    [InlineData(WalkMode.Idle, State.StandingStill, 60)]
    [InlineData(WalkMode.Quiet, State.WalkingQuietly, 60)]
    [InlineData(WalkMode.Normal, State.WalkingNormally, 60)]
    [InlineData(WalkMode.Run, State.HeavyMovement, 60)]
    [InlineData(WalkMode.Quiet, State.WalkingQuietly, 30)]
    [InlineData(WalkMode.Normal, State.WalkingNormally, 144)]
    [InlineData(WalkMode.Idle, State.StandingStill, 24)]
    public void TheDesktopStepsReadAsTheirActivityAtAnyFrameRate(WalkMode mode, State expected, int fps)
    {
        Assert.Same(GyroControls.desktopStepBands, StepBands.current);   // the controls gave the desktop their gait
        var steps = new StepSynthesiser(seed: 3);
        var states = new List<State>();
        for (int i = 0; i < fps * 8; i++)
        {
            sensor.userAcceleration = steps.Update(world.time, mode);
            world.Step(1f / fps);
            // The first second is left out so the window is full of steps; after it, one wrong
            // frame in the remaining seven seconds fails the test.
            if (world.time > 1f) states.Add(gyro.gyroActivityState);
        }
        Assert.All(states, s => Assert.Equal(expected, s));
    }
}
