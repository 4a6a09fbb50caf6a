using Raylib_cs;

namespace Hollowmere.Platform.Input;

/// <summary>The phone's vibration on the desktop: both motors of the first gamepad, when there is one.</summary>
public sealed class GamepadRumble : IVibrator
{
    public const float Strength = 0.8f;
    /// <summary>The player's rumble strength, 0 (off) to 1; the default is <see cref="Strength"/>.</summary>
    public const string StrengthKey = "GamepadRumble";

    public static float strength => Settings.GetFloat(StrengthKey, Strength, 0f, 1f);

    public void Vibrate(float seconds)
    {
        float s = strength;
        if (s <= 0f || !Raylib.IsWindowReady() || !Raylib.IsGamepadAvailable(0)) return;
        Raylib.SetGamepadVibration(0, s, s, seconds);
    }
}
