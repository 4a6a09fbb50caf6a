namespace Hollowmere.App;

/// <summary>What every command's exit code means.</summary>
public static class ExitCodes
{
    /// <summary>Done as asked.</summary>
    public const int Ok = 0;
    /// <summary>A value, file, script or bundle was wrong, or the work failed: the error line says which. The parser's own errors exit with this too.</summary>
    public const int Failed = 1;
    /// <summary>No display to open the window on (a preview can run with --headless).</summary>
    public const int NoDisplay = 2;
    /// <summary>The window's picture cannot be written where --screenshot says: the window's output, like its display, cannot be had.</summary>
    public const int ScreenshotNotWritable = 2;
    /// <summary>The story or the element did not come to its end: its time-out ran out, or headless play stood still.</summary>
    public const int NotCompleted = 3;
}
