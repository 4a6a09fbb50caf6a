/*
 * Checks how mouse, stick, keys and saved settings become a view direction and a gait, with no
 * window or device. Step is fed pixel deltas, stick positions and times directly, and yaw and
 * pitch build up from one call to the next, so the steps in the first test depend on their order.
 */
using System.Numerics;
using Hollowmere.Platform.Input;

namespace Hollowmere.Platform.Tests.Input;

/// <summary>The desktop motion sensor's arithmetic, headless.</summary>
public class DesktopMotionSensorTests
{
    [Fact]
    public void MouseAndStickTurnTheViewWithTheSensitivityAndInvertSettings()
    {
        var s = new DesktopMotionSensor { sensitivity = 0.1f };
        // 300 pixels at 0.1 degrees each give yaw 30; a negative y is the mouse moving up, so -100
        // gives pitch +10.
        s.Step(new Vector2(300, -100), Vector2.Zero, WalkMode.Idle, 0.1f, 0.1f); // right and up
        Assert.Equal(30f, s.yaw, 3);
        Assert.Equal(10f, s.pitch, 3);
        var view = DeviceAttitude.ToView(s.attitude);
        Assert.True(Rotations.Angle(view, Rotations.Euler(-10, 30, 0)) < 0.01f);

        s.invertY = true;
        // Inverted, the same upward move now takes 10 degrees off, bringing pitch from 10 back to
        // 0.
        s.Step(new Vector2(0, -100), Vector2.Zero, WalkMode.Idle, 0.2f, 0.1f);
        Assert.Equal(0f, s.pitch, 3);
        s.Step(Vector2.Zero, new Vector2(-1, 0), WalkMode.Idle, 1.2f, 1f); // stick full left for a second
        Assert.Equal(Rotations.Wrap360(30f - DesktopMotionSensor.StickDegreesPerSecond), s.yaw, 2);
        // Inversion is still on, so this downward move asks for 10000 degrees up and must stop at
        // the limit.
        s.Step(new Vector2(0, 100000), Vector2.Zero, WalkMode.Idle, 1.3f, 0.1f);
        Assert.Equal(DesktopMotionSensor.PitchLimit, s.pitch, 3);
    }

    [Theory]
    [InlineData(true, false, false, 0f, false, WalkMode.Normal)]
    [InlineData(true, true, false, 0f, false, WalkMode.Quiet)]
    [InlineData(true, false, true, 0f, false, WalkMode.Run)]
    [InlineData(false, false, false, 0.1f, false, WalkMode.Idle)]
    [InlineData(false, false, false, 0.4f, false, WalkMode.Quiet)]
    [InlineData(false, false, false, 0.9f, false, WalkMode.Normal)]
    [InlineData(false, false, false, 0.9f, true, WalkMode.Run)]
    public void KeysAndTheLeftStickChooseTheGait(bool moving, bool quiet, bool run, float stick, bool stickRun, WalkMode expected) =>
        Assert.Equal(expected, DesktopMotionSensor.ModeOf(moving, quiet, run, stick, stickRun));

    [Fact]
    public void SettingsOutsideTheirBoundsFallBackToTheDefault()
    {
        Settings.Use(new MemorySettingsStore());
        Settings.SetFloat(DesktopMotionSensor.SensitivityKey, 50f);
        Settings.SetInt(DesktopMotionSensor.InvertYKey, 1);
        var s = new DesktopMotionSensor();
        s.LoadSettings();
        // 50 is out of bounds and gives the default, not the nearest bound.
        Assert.Equal(DesktopMotionSensor.DefaultSensitivity, s.sensitivity);
        Assert.True(s.invertY);
        Settings.SetFloat(DesktopMotionSensor.SensitivityKey, 0.5f);
        Settings.SetInt(DesktopMotionSensor.InvertYKey, 7);
        s.LoadSettings();
        // 7 is neither 0 nor 1, so it reads as false even though the sensor held true from the
        // first load.
        Assert.Equal((0.5f, false), (s.sensitivity, s.invertY));
        Settings.DeleteAll();
    }
}
