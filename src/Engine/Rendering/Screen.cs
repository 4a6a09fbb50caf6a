namespace Hollowmere.Engine.Rendering;

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The window as the game sees it: its size in pixels (set by the platform each frame). Each world has its own.</summary>
public static class Screen
{
    private sealed class State
    {
        public int width = 1280, height = 720;
        public bool fullScreen;
        public int sleepTimeout = SleepTimeout.SystemSetting;
    }

    private static State state => ServiceContainer.current.GetOrAdd<State>(static () => new State());

    public static int width => state.width;
    public static int height => state.height;
    public static bool fullScreen { get => state.fullScreen; set => state.fullScreen = value; }
    /// <summary>Whether the display may dim while playing; the desktop keeps it as a wish.</summary>
    public static int sleepTimeout { get => state.sleepTimeout; set => state.sleepTimeout = value; }

    public static void SetSize(int newWidth, int newHeight)
    {
        var s = state;
        s.width = Math.Max(1, newWidth);
        s.height = Math.Max(1, newHeight);
    }
}
