namespace Hollowmere.App.Play;

/// <summary>`hollowmere play --headless`: the story on the manual clock, as fast as the machine computes it.</summary>
public static class HeadlessPlay
{
    public static int Run(PlayOptions options, TextWriter error)
    {
        using var playthrough = HeadlessPlaythrough.Start(options, error);
        if (playthrough is null) return ExitCodes.Failed;
        while (playthrough.StepFrame()) { }
        var report = playthrough.Finish();
        Debug.Log(report.completed
            ? $"PLAY: COMPLETE AFTER {report.gameSeconds:0.0} GAME SECONDS"
            : $"PLAY: STOPPED AFTER {report.gameSeconds:0.0} GAME SECONDS ({playthrough.stopReason}), NOT COMPLETE");
        if (!Write(options, report, error)) return ExitCodes.Failed;
        // Stopping at --until is what was asked; play that stood still is a failure to reach the end.
        return report.completed || playthrough.stopReason == "until" ? ExitCodes.Ok : ExitCodes.NotCompleted;
    }

    private static bool Write(PlayOptions options, PlayReport report, TextWriter error)
    {
        try
        {
            if (options.reportPath is { } json) report.WriteJson(json);
            if (options.timelinePath is { } png) PlayTimeline.Write(report, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"hollowmere: cannot write the report: {e.Message}");
            return false;
        }
    }
}
