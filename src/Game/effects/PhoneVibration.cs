namespace Effects;

/// <summary>
/// The phone's default vibration on the desktop: the device buzz (gamepad rumble where there is
/// one) and a short shake of the picture, so it is felt or at least seen.
/// </summary>
public static class PhoneVibration
{
    public static void Vibrate()
    {
        Handheld.Vibrate();
        ScreenShake.instance.Alive()?.Shake(Handheld.DefaultVibrationSeconds);
    }
}
