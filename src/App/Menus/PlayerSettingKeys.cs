namespace Hollowmere.App.Menus;

/// <summary>The settings screen's own keys, beside the keys the game's parts keep.</summary>
public static class PlayerSettingKeys
{
    public const string FrameCap = "FrameCap";
    public const string VSync = "VSync";
    public const string CameraVideoFile = "CameraVideoFile";
    public static readonly int[] frameCaps = [0, 30, 60, 120, 144];
    public static readonly (int width, int height)[] windowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];
}
