using Hollowmere.Platform.Window;

namespace Hollowmere.Platform.Tests;

/// <summary>A test that needs a display: skipped with a message when DISPLAY is unset (./test starts Xvfb).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display: DISPLAY is unset";
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display: DISPLAY is unset";
    }
}

/// <summary>One small window for the whole test run (a process opens one GL context).</summary>
public static class TestWindow
{
    public static DesktopWindow Ensure() =>
        DesktopWindow.Open(new WindowOptions { width = 320, height = 240, vsync = false, resizable = false, title = "Hollowmere tests" });
}
