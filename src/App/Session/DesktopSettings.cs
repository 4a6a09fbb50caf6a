namespace Hollowmere.App.Session;

/// <summary>The desktop's own setting keys (the game's keys belong to the parts that use them).</summary>
public static class DesktopSettings
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";
    public const string FieldOfViewKey = "FieldOfView";
}
