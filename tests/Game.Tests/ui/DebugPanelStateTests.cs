/*
 * Checks the two static mappings of the debug panel, from slider value to forced gyro state and
 * from state to meter colour, with no scene needed.
 */
using Controls;
using ui;
using State = Controls.GyroControls.GyroActivityState;

namespace Hollowmere.Game.Tests.ui;

public class DebugPanelStateTests
{
    /// <summary>
    /// Like 0.8, the floats 0.2, 0.4 and 0.6 lie just above their decimal values, so a strict
    /// comparison with those decimals admits them.
    /// </summary>
    [Theory]
    [InlineData(1f, State.HeavyMovement)]
    [InlineData(0.8f, State.HeavyMovement)]      // 0.8 in single precision lies just above 0.8
    [InlineData(0.7f, State.WalkingNormally)]
    [InlineData(0.6f, State.WalkingNormally)]
    [InlineData(0.5f, State.WalkingQuietly)]
    [InlineData(0.4f, State.WalkingQuietly)]
    [InlineData(0.3f, State.StandingStill)]
    [InlineData(0.2f, State.StandingStill)]
    [InlineData(0.19999f, State.NoActivity)]
    [InlineData(0f, State.NoActivity)]
    public void TheSliderForcesTheFirstStateWhoseThresholdItExceeds(float value, State state) =>
        Assert.Equal(state, DebugPanel.StateForSlider(value));

    [Fact]
    public void EachStateHasItsMeterColour()
    {
        // Colours and states pair up by position.
        Assert.Equal(
            new[] { Color.white, Color.green, new Color(1, 1, 0), new Color(1, 0, 1), Color.red },
            new[] { State.NoActivity, State.StandingStill, State.WalkingQuietly, State.WalkingNormally, State.HeavyMovement }.Select(DebugPanel.MeterColor));
    }
}
