namespace Hollowmere.Engine.Devices;

/// <summary>Something that can buzz in the player's hands: a gamepad's motors on the desktop.</summary>
public interface IVibrator
{
    /// <summary>One short buzz; nothing happens when no such device is attached.</summary>
    void Vibrate(float seconds);
}

/// <summary>
/// The phone's default vibration. The platform sets <see cref="vibrator"/> (gamepad rumble where
/// there is a gamepad); headless runs count the requests.
/// </summary>
public static class Handheld
{
    /// <summary>How long one default vibration lasts, seconds.</summary>
    public const float DefaultVibrationSeconds = 0.4f;

    public static IVibrator? vibrator
    {
        get => State.vibrator;
        set => State.vibrator = value;
    }

    /// <summary>Vibrations asked for since the world began (tests read it).</summary>
    public static int vibrationCount => State.count;

    private sealed class VibrationState
    {
        public IVibrator? vibrator;
        public int count;
    }

    private static VibrationState State => ServiceContainer.current.GetOrAdd<VibrationState>(static () => new VibrationState());

    public static void Vibrate()
    {
        State.count++;
        try { vibrator?.Vibrate(DefaultVibrationSeconds); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
