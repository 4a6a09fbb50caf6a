using Raylib_cs;

namespace Hollowmere.Platform.Tests.UI;

/// <summary>A fact that needs a display: skipped when DISPLAY is unset (the root test script starts Xvfb).</summary>
public sealed class UiDisplayFactAttribute : FactAttribute
{
    public UiDisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (DISPLAY is unset)";
    }
}

/// <summary>One small Raylib window for the interface tests, opened on first use and closed at the end.</summary>
public sealed class UiWindowFixture : IDisposable
{
    public const int Width = 320, Height = 240;
    private bool opened;

    public void Open()
    {
        if (Raylib.IsWindowReady()) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "ui test");
        opened = true;
    }

    public void Dispose()
    {
        if (!opened || !Raylib.IsWindowReady()) return;
        global::Hollowmere.Platform.UI.UiFont.Reset();
        Raylib.CloseWindow();
    }
}
