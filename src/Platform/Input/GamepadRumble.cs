using Hollowmere.Engine;
using Raylib_cs;

namespace Hollowmere.Platform.Input;

/// <summary>The phone's vibration on the desktop: both motors of the first gamepad, when there is one.</summary>
public sealed class GamepadRumble : IVibrator
{
    public const float Strength = 0.8f;

    public void Vibrate(float seconds)
    {
        if (!Raylib.IsWindowReady() || !Raylib.IsGamepadAvailable(0)) return;
        Raylib.SetGamepadVibration(0, Strength, Strength, seconds);
    }
}
