/*
 * Checks the synthetic walking signal by feeding StepSynthesiser explicit frame times and looking
 * at how far the magnitude of its output rises between frames. Rises gathers those differences,
 * and the tests compare them with the band of each walk mode at several frame rates. The last test
 * covers the conversion between a view rotation and a device attitude, which the scripted sensor
 * must follow too.
 */
using System.Numerics;

namespace Hollowmere.Engine.Tests;

public class StepSynthesiserTests
{
    /// <summary>The rises of the magnitude between frames over <paramref name="seconds"/>, after a second of settling.</summary>
    private static readonly StepBands bands = new((0.002f, 0.004f), (0.01f, 0.02f), (0.05f, 0.06f), (0.2f, 0.5f));

    private static List<(float time, float rise)> Rises(WalkMode mode, int fps, float seconds = 10f, int seed = 1)
    {
        var s = new StepSynthesiser(seed) { bands = bands };
        var list = new List<(float, float)>();
        float last = 0;
        for (int i = 0; i <= fps * seconds; i++)
        {
            // Computed from the index instead of summed, so rounding errors don't pile up. At 20
            // fps over 10 seconds there are 201 updates, of which the 180 after the first second
            // are recorded.
            float t = i / (float)fps;
            float m = s.Update(t, mode).Length();
            if (t > 1f) list.Add((t, m - last));
            // Kept up to date during settling as well, so the first recorded rise is measured
            // against the frame just before it.
            last = m;
        }
        return list;
    }

    [Theory]
    [InlineData(WalkMode.Idle)]
    [InlineData(WalkMode.Quiet)]
    [InlineData(WalkMode.Normal)]
    [InlineData(WalkMode.Run)]
    public void EveryRiseLiesInItsBandAndEveryWindowHasOne(WalkMode mode)
    {
        var (low, high) = bands.Of(mode);
        foreach (int fps in new[] { 20, 30, 60, 144 })
        {
            var rises = Rises(mode, fps);
            // Falling and flat frames are dropped here, since the bands limit rises alone.
            var peaks = rises.Where(r => r.rise > 1e-6f).ToList();
            Assert.NotEmpty(peaks);
            Assert.All(peaks, p => Assert.InRange(p.rise, low - 1e-6f, high + 1e-6f));
            // Some peak in every 0.3 s window: the activity reading holds steady.
            for (float t = 1.3f; t < 10f; t += 0.05f)
                Assert.Contains(peaks, p => p.time <= t && p.time >= t - 0.3f + 1e-3f);
        }
    }

    [Fact]
    public void TheHeadBobsOnlyWhileWalking()
    {
        var s = new StepSynthesiser();
        float most = 0;
        for (int i = 0; i < 120; i++) { s.Update(i / 60f, WalkMode.Normal); most = Math.Min(most, s.headBob); }
        Assert.InRange(most, -0.03f, -0.005f);
        // The clock runs on from the walking part. Six seconds of idling must bring the bob back
        // to nearly zero.
        for (int i = 120; i < 480; i++) s.Update(i / 60f, WalkMode.Idle);
        Assert.InRange(s.headBob, -0.001f, 0f);
    }

    [Fact]
    public void ASeededSynthesiserRepeatsItself()
    {
        Assert.Equal(Rises(WalkMode.Normal, 60, 3, seed: 9), Rises(WalkMode.Normal, 60, 3, seed: 9));
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(-25f, 135f)]
    public void TheAttitudeOfAViewTurnsBackIntoThatView(float pitch, float yaw)
    {
        // Euler takes the pitch with the opposite sign to LookAt, so LookAt(10, 0) must give the
        // same view as Euler(-10, 0, 0).
        var view = Rotations.Euler(-pitch, yaw, 0);
        var back = DeviceAttitude.ToView(DeviceAttitude.FromView(view));
        Assert.True(Rotations.Angle(view, back) < 0.01f);
        var sensor = new ScriptedMotionSensor();
        sensor.LookAt(pitch, yaw);
        Assert.True(Rotations.Angle(view, DeviceAttitude.ToView(sensor.attitude)) < 0.01f);
    }
}
