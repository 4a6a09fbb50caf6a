using System.Globalization;
using Controls;

namespace Hollowmere.App.Demo;

/// <summary>
/// Shows the view's pitch and yaw (to a tenth of a degree) and the activity state. The text is
/// made anew only when one of the shown values changes, so a still view allocates nothing.
/// </summary>
public sealed class DemoStatusText : Component
{
    public GyroControls? gyro;
    public Text? target;

    private int shownPitch = int.MinValue, shownYaw = int.MinValue;
    private GyroControls.GyroActivityState shownState = (GyroControls.GyroActivityState)(-1);

    public override void LateUpdate()
    {
        var g = gyro.Alive();
        var t = target.Alive();
        if (g is null || t is null) return;
        int pitch = Tenths(g.GetPitch()), yaw = Tenths(g.GetYaw());
        var state = g.gyroActivityState;
        if (pitch == shownPitch && yaw == shownYaw && state == shownState) return;
        shownPitch = pitch; shownYaw = yaw; shownState = state;
        t.text = Format(pitch, yaw, state);
    }

    public static string Format(int pitchTenths, int yawTenths, GyroControls.GyroActivityState state) =>
        string.Create(CultureInfo.InvariantCulture, $"pitch {pitchTenths / 10f:F1}   yaw {yawTenths / 10f:F1}\nactivity {state}");

    private static int Tenths(float degrees) => float.IsFinite(degrees) ? (int)MathF.Round(degrees * 10f) : 0;
}
