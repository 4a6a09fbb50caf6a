namespace Hollowmere.Engine.Media;

/// <summary>Asks the machine whether headphones are the sound's way out now. Throws when it cannot tell.</summary>
public interface IHeadsetDetector
{
    bool IsHeadsetConnected();
}

public sealed class HeadsetDetectionException : Exception
{
    public HeadsetDetectionException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Whether headphones are connected: the setting "headphones" decides when it says "yes" or
/// "no"; with "auto" (or unset) the detector asks the sound server. Without a detector the
/// answer is no.
/// </summary>
public static class Headset
{
    public const string SettingKey = "headphones";
    public const string Auto = "auto", Yes = "yes", No = "no";

    public static IHeadsetDetector? detector
    {
        get => ServiceContainer.current.Find<IHeadsetDetector>();
        set => ServiceContainer.current.Set(value);
    }

    public static bool IsConnected()
    {
        string mode = Settings.GetString(SettingKey, Auto);
        if (string.Equals(mode, Yes, StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(mode, No, StringComparison.OrdinalIgnoreCase)) return false;
        return detector?.IsHeadsetConnected() ?? false;
    }
}
